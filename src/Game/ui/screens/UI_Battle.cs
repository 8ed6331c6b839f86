using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Battle;
using Game.Data;
using Game.Feel;
using Game.Replays;
using Game.Services;

namespace Game.UI;

/// <summary>
/// The battle screen over the arena: the three answers (attack, jump, skill), the score and best
/// score, the health and skill bars, the pause menu "stop", floating messages, the rank board, and
/// the game-over panel "gameover" that ends every battle. It changes the battle only through the
/// battle manager's own calls.
/// </summary>
public class UI_Battle : Component
{
    public float m_oldx;
    public float m_oldy;
    public Node? m_Player;
    /// <summary>The score label "time"; the refresh finds it again by path each step.</summary>
    public Text? m_timelb;
    /// <summary>The riders on the rank board.</summary>
    public List<Entity> entitylist = new();
    public Node?[] ranklist = new Node?[4];
    public Node? m_infoObj;
    public Node? m_TipObj;
    /// <summary>Per registered rider, its [info marker, tip].</summary>
    public Dictionary<Node, List<Node>> m_InfoDic = new();
    public Camera? m_maincam;
    public Camera? uicam;
    public Node? m_GameOver;
    public Node[]? GameOverranklist;
    public int selfrank;
    /// <summary>The "message" template: copied for floating messages, and the countdown's own text.</summary>
    public Node? m_MessageObj;

    private static readonly Color White = new(1, 1, 1, 1);
    private static readonly Color Yellow = new(1, 0.92156863f, 0.015686275f, 1);
    // The health bar runs from a deep red when nearly empty to a light green when full: it darkens
    // as well as reddens, so it reads without telling red from green.
    private static readonly Color HealthLow = new(0.78f, 0.16f, 0.12f);
    private static readonly Color HealthHigh = new(0.56f, 0.9f, 0.36f);

    protected override void Awake()
    {
        m_MessageObj = Hide("message");
        Hide("Fireworks");
        m_GameOver = Hide("gameover");
        m_infoObj = Hide("enemyinfo");
        m_TipObj = Hide("tip");
        uicam = World.Find("UICamera")?.GetComponent<Camera>();
        var battle = BattleMgr.instance;
        // The lens may sit on a child of "Main Camera", so the slide moves it without turning it.
        m_maincam = battle?.Node.Find("Main Camera")?.GetComponentInChildren<Camera>();
        m_timelb = Node.Find("time")?.GetComponent<Text>();
        m_Player = battle?.m_Player;
        ranklist = [Node.Find("rank/rank1"), Node.Find("rank/rank2"), Node.Find("rank/rank3"), Node.Find("rank/rank4")];

        Wire("stop/Button1", OnQuit);
        Wire("stop/Button2", OnResume);
        Wire("Button", OnPause);
        Wire("miss", _ => BattleMgr.instance?.Miss());
        Wire("attack", _ => BattleMgr.instance?.Attack());
        Wire("skill", _ => BattleMgr.instance?.Skill());
        Wire("gameover/doublebtn", OnDouble);
        Wire("gameover/leavebtn", OnLeave);
        // The pause menu's own play control sits where the pause control was, so one key pauses and resumes.
        Wire("stop/resume", OnResume);

        StartCoroutine(playbganim());
        SetLabel(Node, "score", "best:" + Decimal(GameLocalData.s_PlayerData?.Score ?? 0));
    }

    // The score last written on "time": it is written again only when it changes, from texts
    // kept across battles for the scores a player reaches.
    private int m_scoreShown = int.MinValue;
    private const int ScoresKept = 10000;

    protected override void FixedUpdate() => SetTime();

    /// <summary>The battle screen closing ends the battle's replay.</summary>
    protected override void OnDestroy() => BattleReplay.End();

    /// <summary>Shows the score and the two bars, and offers the skill alone once the gauge is full.</summary>
    public void SetTime()
    {
        var battle = BattleMgr.instance;
        if (battle == null) return;
        if (battle.score != m_scoreShown)
        {
            m_scoreShown = battle.score;
            SetLabel(Node, "time", GameContext.Current.ScoreTexts.Get(battle.score, ScoresKept));
        }
        float hp = battle.hpprogress;
        float mp = battle.mpprogress;
        if (m_hp.In(Node)?.GetComponent<Slider>() is { } hpBar)
        {
            hpBar.Value = hp;
            hpBar.FillColor = Blend(HealthLow, HealthHigh, hpBar.Value);
        }
        if (m_mp.In(Node)?.GetComponent<Slider>() is { } mpBar) mpBar.Value = mp;
        bool full = mp >= 1.0f; // not a number counts as below full
        m_attack.In(Node)?.SetActive(!full);
        m_miss.In(Node)?.SetActive(!full);
        m_skill.In(Node)?.SetActive(full);
        m_mpglow.In(Node)?.SetActive(full);
    }

    // the controls the clock updates every step, each found once while the screen's children stay as they are
    private ChildByName m_hp = new("hp"), m_mp = new("mp"), m_attack = new("attack"), m_miss = new("miss"), m_skill = new("skill"), m_mpglow = new("mpglow");

    public void ShowMessage(string str) => StartCoroutine(showMessage(str));

    /// <summary>A copy of "message" showing <paramref name="str"/> that rises and fades, gone 0.6 s after it appeared.</summary>
    public IEnumerator showMessage(string str)
    {
        if (m_MessageObj == null || m_MessageObj.IsDestroyed) yield break;
        var copy = World.Instantiate(m_MessageObj, Node);
        copy.SetActive(true);
        var label = copy.GetComponent<Text>();
        if (label != null) label.Value = str;
        yield return new WaitForSeconds(0.1f);
        World.Tweens.LocalMoveY(copy, 500, 0.5f);
        if (label != null) World.Tweens.Fade(label, 0, 0.5f);
        yield return new WaitForSeconds(0.5f);
        copy.Destroy();
    }

    public void SetGameOver() => StartCoroutine(setGameOver());

    /// <summary>
    /// Opens the game-over panel: the battle's score, the best before it, a mark for a new best and
    /// the battle's coins; the best score and battle count are saved; leaving is offered after 3 s.
    /// </summary>
    public IEnumerator setGameOver()
    {
        var battle = BattleMgr.instance;
        var profile = GameLocalData.s_PlayerData;
        if (battle == null || profile == null || m_GameOver == null) yield break;
        SetLabel(m_GameOver, "rank/time2", Decimal(profile.Score));
        bool newBest = false;
        if (profile.Score < battle.score)
        {
            profile.Score = battle.score;
            newBest = true;
            GameFeel.Raise(FeelEvent.NewBest);
        }
        profile.BattleTimes = Counter.Add(profile.BattleTimes, 1);
        GameLocalData.SavePlayerData();
        SetLabel(m_GameOver, "coin/text", "x" + Decimal(battle.m_coin));
        SetLabel(m_GameOver, "rank/time1", Decimal(battle.score));
        m_GameOver.Find("rank/new")?.SetActive(newBest);
        var leave = m_GameOver.Find("leavebtn");
        leave?.SetActive(false);
        m_GameOver.SetActive(true);
        yield return new WaitForSeconds(3);
        leave?.SetActive(true);
        VideoAds.OnStart(EUIid.UI_Gameover);
    }

    /// <summary>Pulses the double-reward control for as long as the screen exists.</summary>
    public IEnumerator playbganim()
    {
        var button = Node.Find("gameover/doublebtn");
        var wait = new WaitForSeconds(1);
        var pulse = new Pulse();
        while (true)
        {
            if (button != null) pulse.Beat(World, button);
            yield return wait;
        }
    }

    /// <summary>Fills the rank board from <see cref="entitylist"/>, strongest first; the leader wears the crown.</summary>
    public void SetRank()
    {
        // Strongest first; riders of equal power come in no fixed order.
        entitylist.Sort((a, b) => b.m_Power.CompareTo(a.m_Power));
        for (int i = 0; i < entitylist.Count; i++)
        {
            var rider = entitylist[i];
            rider.Node.Find("Crown")?.SetActive(i == 0);
            var slot = i < ranklist.Length ? ranklist[i] : null;
            if (slot == null) continue;
            var colour = rider is PlayerCtr ? White : Yellow;
            var power = slot.Find("power");
            if (slot.GetComponent<Text>() is { } name)
            {
                name.Color = colour;
                name.Value = Decimal(i + 1) + "." + rider.m_name;
            }
            if (power?.GetComponent<Text>() is { } value)
            {
                value.Color = colour;
                value.Value = Decimal(rider.m_Power);
            }
        }
    }

    /// <summary>Makes an info marker and a tip for a rider under "tippos"; a rider is registered once.</summary>
    public void CreateInfo(Node entity)
    {
        if (entity == null || m_InfoDic.ContainsKey(entity) || m_infoObj == null || m_TipObj == null) return;
        var parent = Node.Find("tippos");
        if (parent == null) return;
        var info = World.Instantiate(m_infoObj, parent);
        info.LocalScale = Vector3.One;
        var tip = World.Instantiate(m_TipObj, parent);
        m_InfoDic[entity] = [info, tip];
    }

    /// <summary>Pulses "selfbg": up to twice its size and back.</summary>
    public void PlayPowerAnim()
    {
        var bg = Node.Find("selfbg");
        if (bg == null) return;
        World.Tweens.Scale(bg, 2f, 0.3f).OnComplete(() => World.Tweens.Scale(bg, 1f, 0.2f));
    }

    public void SetSelfPower() { }

    private void OnPause(Node _)
    {
        World.Time.TimeScale = 0;
        Node.Find("stop")?.SetActive(true);
    }

    /// <summary>
    /// The host's pause (the window lost the focus) during a battle or its countdown opens the
    /// pause menu, as the pause control does, so nothing drains while the player is away; only the
    /// player resumes it. The host's resume does nothing here.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PauseOnFocusLoss();
    }

    /// <summary>Opens the pause menu when a battle or its countdown runs and nothing else holds it.</summary>
    public void PauseOnFocusLoss()
    {
        var battle = BattleMgr.instance;
        bool countingDown = m_MessageObj is { IsDestroyed: false, ActiveSelf: true };
        if (battle == null || !(battle.isgaming || countingDown)) return;
        if (Node.Find("stop") is not { } menu || menu.ActiveSelf || m_GameOver is { ActiveSelf: true }) return;
        OnPause(Node);
    }

    private void OnResume(Node _)
    {
        World.Time.TimeScale = 1;
        Node.Find("stop")?.SetActive(false);
    }

    /// <summary>Leaves the battle from the pause menu: nothing is paid and nothing saved.</summary>
    private void OnQuit(Node _)
    {
        World.Time.TimeScale = 1;
        var battle = BattleMgr.instance;
        battle?.ClearData();
        if (battle != null) battle.isgaming = false;
        UIManager.instance?.DestoryUI(EUIid.UI_Battle);
        UIManager.instance?.ShowUI<UI_Main>(EUIid.UI_Main, Vector3.Zero);
    }

    /// <summary>Watches a video to pay the battle's coins a second time, then back to the main menu.</summary>
    private void OnDouble(Node _)
    {
        VideoAds.instance?.ShowRewardVideo(result =>
        {
            if (result is not (ShowResult.Skipped or ShowResult.Finished)) return;
            var battle = BattleMgr.instance;
            if (GameLocalData.s_PlayerData is { } profile && battle != null) profile.Coin = Counter.Add(profile.Coin, battle.m_coin);
            GameLocalData.SavePlayerData();
            UIManager.instance?.DestoryUI(EUIid.UI_Battle);
            UIManager.instance?.ShowUI<UI_Main>(EUIid.UI_Main, Vector3.Zero);
            battle?.m_Player?.SetActive(true);
        }, false);
    }

    /// <summary>Back to the main menu whatever the video answers; no coins are added.</summary>
    private void OnLeave(Node _)
    {
        VideoAds.instance?.ShowRewardVideo(_ =>
        {
            UIManager.instance?.DestoryUI(EUIid.UI_Battle);
            UIManager.instance?.ShowUI<UI_Main>(EUIid.UI_Main, Vector3.Zero);
            var battle = BattleMgr.instance;
            if (battle?.m_Player is { } player)
            {
                player.SetActive(true);
                player.LocalPosition = Vector3.Zero;
            }
            if (battle != null) battle.isgaming = false;
        }, false);
    }

    private Node? Hide(string path)
    {
        var node = Node.Find(path);
        node?.SetActive(false);
        return node;
    }

    private void Wire(string path, UiClickEventListener.VoidDelegate handler)
    {
        if (Node.Find(path) is { } control) UiEventListener.Get(control, 0, true).onClick = handler;
    }

    private static void SetLabel(Node root, string path, string text)
    {
        if (root.Find(path)?.GetComponent<Text>() is { } label) label.Value = text;
    }

    internal static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static Color Blend(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
