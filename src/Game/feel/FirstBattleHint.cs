using System.Numerics;
using Engine;
using Engine.UI;
using Game.Battle;
using Game.Data;

namespace Game.Feel;

/// <summary>
/// Teaches the first battle: while the profile has never finished one, a badge over the front
/// opponent says what it wants ("ATTACK" for a soldier, "JUMP" for a crate, "SKILL" when the
/// gauge is full) with the key shown on that control, until <see cref="Lessons"/> right answers
/// have been given. Once a battle has been played it never shows again.
/// </summary>
public class FirstBattleHint : Component
{
    /// <summary>Right answers after which the hint has done its work.</summary>
    public const int Lessons = 3;

    private Node? _badge;
    private Text? _word;
    private Text? _key;
    private Vector3 _home;
    private float _clock;
    private string _attackKey = "", _jumpKey = "", _skillKey = "";

    protected override void Awake()
    {
        _badge = Node.Find("badge");
        _word = Node.Find("badge/word")?.GetComponent<Text>();
        _key = Node.Find("badge/key")?.GetComponent<Text>();
        if (_badge != null) _home = _badge.LocalPosition;
        _badge?.SetActive(false);
        // the keys as the controls show them, so the hint and the controls never disagree
        var hud = Node.Parent?.Parent;
        _attackKey = KeyOn(hud, "attack");
        _jumpKey = KeyOn(hud, "miss");
        _skillKey = KeyOn(hud, "skill");
    }

    private static string KeyOn(Node? hud, string control) => hud?.Find(control + "/key")?.GetComponent<Text>()?.Value ?? "";

    /// <summary>What the hint says now, or none while it is hidden.</summary>
    public string? Showing => _badge is { ActiveSelf: true } ? _word?.Value : null;

    protected override void Update()
    {
        if (_badge == null) return;
        var battle = BattleMgr.instance;
        var profile = GameLocalData.s_PlayerData;
        var front = battle != null && battle.m_enemyobj.Count > 0 ? battle.m_enemyobj[0] : null;
        bool show = battle is { isgaming: true } && profile is { BattleTimes: 0 } && battle.score < Lessons
            && front is { IsDestroyed: false, ActiveSelf: true };
        if (!show)
        {
            if (_badge.ActiveSelf) _badge.SetActive(false);
            return;
        }
        bool skill = battle!.mpprogress >= 1;
        if (skill) Say("SKILL", _skillKey);
        else if (front!.Name == "0") Say("ATTACK", _attackKey);
        else Say("JUMP", _jumpKey);
        if (!_badge.ActiveSelf) _badge.SetActive(true);
        // a gentle bob draws the eye without hiding the opponent
        _clock += World.Time.DeltaTime;
        _badge.LocalPosition = _home + new Vector3(0, 14 * MathF.Sin(_clock * 7f), 0);
    }

    private void Say(string word, string key)
    {
        if (_word != null && _word.Value != word) _word.Value = word;
        if (_key != null && _key.Value != key) _key.Value = key;
    }
}
