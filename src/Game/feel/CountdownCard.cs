using Engine;
using Engine.UI;
using Game.Battle;

namespace Game.Feel;

/// <summary>
/// A small card on the empty track while the countdown runs: "ENEMY: ATTACK" and "BOX: JUMP",
/// each in its control's colour with the key that control names now. It goes as play begins.
/// </summary>
public class CountdownCard : Component
{
    private Node? _card;
    private Node? _countdown;
    private KeyPrompt? _attackKey, _jumpKey;
    private string? _attackShown, _jumpShown;

    protected override void Awake()
    {
        _card = Node.Find("card");
        var hud = Node.Parent?.Parent;
        _countdown = hud?.Find("message");
        _attackKey = FirstBattleHint.KeyOn(hud, "attack");
        _jumpKey = FirstBattleHint.KeyOn(hud, "miss");
        _card?.SetActive(false);
    }

    /// <summary>Writes a line again when the key its control names changed (a binding, or the pad taken up).</summary>
    private void Label(string path, string lesson, KeyPrompt? prompt, ref string? shown)
    {
        var key = prompt?.Shown ?? "";
        if (key == shown) return;
        shown = key;
        if (Node.Find(path)?.GetComponent<Text>() is { } text) text.Value = key.Length > 0 ? lesson + "  (" + key + ")" : lesson;
    }

    /// <summary>True while the card shows.</summary>
    public bool IsShowing => _card is { ActiveSelf: true };

    protected override void Update()
    {
        if (_card == null) return;
        bool show = _countdown is { IsDestroyed: false, ActiveSelf: true } && BattleMgr.instance is { isgaming: false };
        if (show)
        {
            Label("card/enemy", AnswerTally.EnemyLesson, _attackKey, ref _attackShown);
            Label("card/box", AnswerTally.BoxLesson, _jumpKey, ref _jumpShown);
        }
        if (show != _card.ActiveSelf) _card.SetActive(show);
    }
}
