using Engine;
using Engine.UI;
using Game.Battle;

namespace Game.Feel;

/// <summary>
/// A small card on the empty track while the countdown runs: "ENEMY: ATTACK" and "BOX: JUMP",
/// each in its control's colour with the key that control shows. It goes as play begins.
/// </summary>
public class CountdownCard : Component
{
    private Node? _card;
    private Node? _countdown;

    protected override void Awake()
    {
        _card = Node.Find("card");
        var hud = Node.Parent?.Parent;
        _countdown = hud?.Find("message");
        Label("card/enemy", AnswerTally.EnemyLesson, FirstBattleHint.KeyOn(hud, "attack"));
        Label("card/box", AnswerTally.BoxLesson, FirstBattleHint.KeyOn(hud, "miss"));
        _card?.SetActive(false);
    }

    private void Label(string path, string lesson, string key)
    {
        if (Node.Find(path)?.GetComponent<Text>() is { } text) text.Value = key.Length > 0 ? lesson + "  (" + key + ")" : lesson;
    }

    /// <summary>True while the card shows.</summary>
    public bool IsShowing => _card is { ActiveSelf: true };

    protected override void Update()
    {
        if (_card == null) return;
        bool show = _countdown is { IsDestroyed: false, ActiveSelf: true } && BattleMgr.instance is { isgaming: false };
        if (show != _card.ActiveSelf) _card.SetActive(show);
    }
}
