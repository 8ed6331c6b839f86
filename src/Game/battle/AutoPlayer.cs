using Engine;
using Engine.UI;
using Game.UI;

namespace Game.Battle;

/// <summary>
/// Plays battles by itself, for balance runs, benchmarks and tests: answers the front opponent at
/// a steady rate, with a given share of wrong answers, uses the skill when the gauge is full, and
/// answers relive offers at once. It presses what the HUD's controls press, on fixed steps; with
/// <see cref="clicks"/> it clicks the controls themselves through the pointer, as a player's
/// clicks that a replay records, at most one a frame.
/// </summary>
public class AutoPlayer : Component
{
    /// <summary>Answers per second of play.</summary>
    public float rate = 3;
    /// <summary>Share of answers that are wrong on purpose, 0 to 1.</summary>
    public float mistakes;
    public bool useSkill = true;
    /// <summary>The answer given to a relive offer.</summary>
    public bool relive;
    public int seed = 1;
    /// <summary>Click the controls at their centres instead of calling the battle.</summary>
    public bool clicks;

    /// <summary>Answers given, and how many of them were wrong on purpose.</summary>
    public int answers;
    public int wrong;
    /// <summary>Seconds of play seen, across battles.</summary>
    public float playSeconds;

    private Random? m_random;
    private float m_wait;
    private long m_clickFrame = -1;

    protected override void Awake() => m_random = new Random(seed);

    protected override void FixedUpdate()
    {
        var battle = BattleMgr.instance;
        if (battle == null) return;
        var offer = UIManager.instance?.FindUI<UI_Relive>(EUIid.UI_Relive);
        if (offer?.m_callback is { } answer)
        {
            if (clicks) Click(offer.Node, relive ? "pop/Button" : "pop/Button (2)");
            else
            {
                UIManager.instance!.DestoryUI(EUIid.UI_Relive);
                answer(relive);
            }
            return;
        }
        if (!battle.isgaming) return;
        playSeconds += GameTime.FixedDeltaTime;
        if (rate <= 0) return;
        // The wait runs on through a lock, but never banks more than one answer.
        m_wait = MathF.Min(m_wait + GameTime.FixedDeltaTime, 1 / rate);
        if (m_wait < 1 / rate - 0.001f) return;
        if (battle.m_Player is not { ActiveSelf: true } || battle.islock || battle.m_enemyobj.Count == 0) return;
        m_wait -= 1 / rate;
        answers++;
        if (useSkill && battle.mpprogress >= 1)
        {
            Press(battle, "skill");
            return;
        }
        bool right = m_random!.NextDouble() >= mistakes;
        if (!right) wrong++;
        bool enemy = battle.m_enemyobj[0].Name == "0";
        Press(battle, enemy == right ? "attack" : "miss");
    }

    /// <summary>The control's action called, or (with <see cref="clicks"/>) the control clicked; no delegate made for it, as answers come every few steps.</summary>
    private void Press(BattleMgr battle, string control)
    {
        if (!clicks)
        {
            if (control == "skill") battle.Skill();
            else if (control == "attack") battle.Attack();
            else battle.Miss();
        }
        else if (UIManager.instance?.FindUI<UI_Battle>(EUIid.UI_Battle) is { } hud) Click(hud.Node, control);
    }

    /// <summary>A click at the centre of the control under <paramref name="screen"/>, once a frame; nothing when it is not showing.</summary>
    private void Click(Node screen, string path)
    {
        if (m_clickFrame == World.Time.Frames || World.Input is not EventSystem events) return;
        if (screen.Find(path) is not { ActiveInHierarchy: true } control || EventSystem.CentreOf(control) is not { } at) return;
        m_clickFrame = World.Time.Frames;
        events.QueueClick(at);
    }
}
