using System.Numerics;
using Engine;
using Engine.UI;
using Game.Battle;
using Game.Data;

namespace Game.Feel;

/// <summary>
/// Teaches the first battle: while the profile has never finished one, a badge over the front
/// opponent says what it wants ("ATTACK" for a soldier, "JUMP" for a crate) with the key shown on
/// that control and in that control's colour. It names each kind until the player has answered one
/// of that kind right and has given <see cref="Lessons"/> right answers in all, whatever order the
/// line comes in; "SKILL" shows whenever the gauge is full until the skill has been fired once.
/// Once a battle has been played it never shows again.
/// </summary>
public class FirstBattleHint : Component
{
    /// <summary>Right answers after which a kind already answered right is no longer named.</summary>
    public const int Lessons = 3;

    // the controls' own colours, darkened to read on the badge's cream
    private static readonly Color AttackInk = new(0.66f, 0.16f, 0.13f);
    private static readonly Color JumpInk = new(0.14f, 0.38f, 0.66f);
    private static readonly Color SkillInk = new(0.52f, 0.37f, 0.04f);
    // the arrow wears the controls' colours as they are
    private static readonly Color AttackColour = new(0.91f, 0.28f, 0.23f);
    private static readonly Color JumpColour = new(0.23f, 0.56f, 0.91f);
    private static readonly Color SkillColour = new(1f, 0.78f, 0.16f);

    private Node? _badge;
    private Text? _word;
    private Text? _key;
    private Image? _arrow;
    private Vector3 _home;
    private float _clock;
    private KeyPrompt? _attackKey, _jumpKey, _skillKey;

    protected override void Awake()
    {
        _badge = Node.Find("badge");
        _word = Node.Find("badge/word")?.GetComponent<Text>();
        _key = Node.Find("badge/key")?.GetComponent<Text>();
        _arrow = Node.Find("badge/arrow")?.GetComponent<Image>();
        if (_badge != null) _home = _badge.LocalPosition;
        _badge?.SetActive(false);
        // the keys as the controls name them, bindings and pad included, so the hint and the controls never disagree
        var hud = Node.Parent?.Parent;
        _attackKey = KeyOn(hud, "attack");
        _jumpKey = KeyOn(hud, "miss");
        _skillKey = KeyOn(hud, "skill");
    }

    /// <summary>The prompt on a control of the battle screen <paramref name="hud"/>, or none when it has none.</summary>
    internal static KeyPrompt? KeyOn(Node? hud, string control) => hud?.Find(control + "/key")?.GetComponent<KeyPrompt>();

    /// <summary>What the hint says now, or none while it is hidden.</summary>
    public string? Showing => _badge is { ActiveSelf: true } ? _word?.Value : null;

    protected override void Update()
    {
        if (_badge == null) return;
        var context = GameContext.Of(World);
        var battle = context.BattleMgr;
        var profile = context.Data.s_PlayerData;
        var tally = context.GameFeel?.Tally;
        var front = battle != null && battle.m_enemyobj.Count > 0 ? battle.m_enemyobj[0] : null;
        bool play = battle is { isgaming: true } && profile is { BattleTimes: 0 } && tally != null
            && front is { IsDestroyed: false, ActiveSelf: true };
        bool shown = false;
        if (play)
        {
            bool soldier = front!.Name == "0";
            if (battle!.mpprogress >= 1) shown = tally!.Skills == 0 && Say("SKILL", _skillKey, SkillInk, SkillColour);
            else if (soldier) shown = (tally!.Soldiers == 0 || tally.Right < Lessons) && Say("ATTACK", _attackKey, AttackInk, AttackColour);
            else shown = (tally!.Crates == 0 || tally.Right < Lessons) && Say("JUMP", _jumpKey, JumpInk, JumpColour);
        }
        if (!shown)
        {
            if (_badge.ActiveSelf) _badge.SetActive(false);
            return;
        }
        if (!_badge.ActiveSelf) _badge.SetActive(true);
        // a gentle bob draws the eye without hiding the opponent
        _clock += World.Time.DeltaTime;
        _badge.LocalPosition = _home + new Vector3(0, 14 * MathF.Sin(_clock * 7f), 0);
    }

    private bool Say(string word, KeyPrompt? prompt, Color ink, Color colour)
    {
        var key = prompt?.Shown ?? "";
        if (_word != null && _word.Value != word)
        {
            _word.Value = word;
            _word.Color = ink;
        }
        if (_key != null && _key.Value != key) _key.Value = key;
        if (_arrow != null) _arrow.Color = colour;
        return true;
    }
}
