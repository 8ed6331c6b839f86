using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Data;
using Game.Feel;
using Game.Replays;
using Game.Services;
using Game.Services.Online;
using Game.UI;
using Anim = Engine.Animation.Animation;
using Text = Engine.UI.Text;

namespace Game.Battle;

/// <summary>
/// The battle manager on the node that holds the field: every battle from its countdown to its
/// end, the clock that drains health, grows the damage and pays coins, the line of eight opponents
/// and the player's three answers, the relive, and the arena map.
/// </summary>
public class BattleMgr : Component
{
    public static BattleMgr? instance { get => GameContext.Current.BattleMgr; set => GameContext.Current.BattleMgr = value; }
    /// <summary>Names of the arena map templates under "prefab/".</summary>
    public string[] m_Maps = ["KF_Combat_Scenario"];
    /// <summary>Seconds of play since the last drain.</summary>
    public float m_BattleTime;
    /// <summary>Seconds of play since the last damage step.</summary>
    public float m_BattleTime2;
    /// <summary>Seconds between damage steps, read at the battle's first step and kept: parsing the constant's text every step showed in a replay check.</summary>
    private float? m_DamageEvery;
    public Node? m_Player;
    public Node? m_Map;
    /// <summary>True while play runs: the clock drains, the answers count, the death test watches.</summary>
    public bool isgaming;
    /// <summary>The profile's boost as the battle started: a full skill gauge.</summary>
    public bool isaddaniam;
    /// <summary>The eight slots of the line, front first.</summary>
    public Node[] m_FirePos = new Node[8];
    public int relivetimes;
    /// <summary>Coins earned in this battle.</summary>
    public int m_coin;
    /// <summary>Set while a right attack or the skill resolves; answers are ignored meanwhile.</summary>
    public bool islock;
    /// <summary>Number of the next attack animation, 1 to 5, carried from battle to battle.</summary>
    public int attackindex = 1;
    public float maxHp;
    public float maxMp;
    public float curhp;
    public float curmp;
    public int score;
    /// <summary>Number of the run animation of the next advance, 1 or 2, carried from battle to battle.</summary>
    public int runindex = 1;
    /// <summary>Health lost per drain.</summary>
    public float damage;
    /// <summary>The opponent line, front first.</summary>
    public List<Node> m_enemyobj = new();
    public List<Node> routelist = new();

    /// <summary>Fixed steps of play in this battle: its seconds, for the replay's result.</summary>
    public int PlaySteps { get; private set; }

    // The relive burst on the rider while it lasts, so that ending the battle removes it too.
    private Node? m_reliveEffect;
    // Templates already reported missing, so a missing opponent is reported once, not per answer.
    private readonly HashSet<string> m_missing = new(StringComparer.Ordinal);
    // Opponents that left the line, for the next ones (made with the manager's node).
    private OpponentPool m_pool = null!;
    // The two waits that come back all through play, made once: a right attack's 0.2 s while the
    // front dies, and the skill's 0.3 s while the line does. Each keeps its routine to start over.
    // All are made with the manager's node, so a copy of it gets its own.
    private Delay m_frontDeath = null!;
    private Delay m_lineDeath = null!;
    private Routine? m_frontDeathRun;
    private Routine? m_lineDeathRun;
    private Node? m_dying;

    private const string EnemyPath = "prefab/10006";
    private const string BoxPath = "prefab/Effects/box";
    private static readonly string[] s_attackAnims = ["", "attack1", "attack2", "attack3", "attack4", "attack5"];

    /// <summary>Health bar fraction; 0 when the capacity is 0.</summary>
    public float hpprogress => maxHp == 0 ? 0 : curhp / maxHp;

    /// <summary>Skill gauge fraction, 1 or more when the skill is ready; 0 when the capacity is 0.</summary>
    public float mpprogress => maxMp == 0 ? 0 : curmp / maxMp;

    private Entity? Rider => m_Player?.GetComponent<Entity>();

    private Node? MainCamera => Node.Find("Main Camera");

    protected override void Awake()
    {
        instance = this;
        m_pool = new OpponentPool(World, Node);
        m_frontDeath = new Delay(0.2f, () => { if (m_dying is { } front) Resolve(front); });
        m_lineDeath = new Delay(0.3f, LineDied);
        (m_frontDeathRun, m_lineDeathRun, m_dying) = (null, null, null);
        for (int i = 0; i < m_FirePos.Length; i++)
        {
            var slot = Node.Find("pos" + (i + 1));
            if (slot == null)
            {
                // Content lacks a slot: an empty one at the origin keeps the line whole.
                World.Log.Error($"{Node.Name} has no slot pos{i + 1}");
                slot = Node.CreateChild("pos" + (i + 1));
            }
            m_FirePos[i] = slot;
        }
        m_Player = Node.Find("Player");
        if (m_Player != null)
        {
            m_Player.Position = Vector3.Zero;
            m_Player.SetActive(true);
        }
        m_Player?.GetComponent<PlayerCtr>()?.InitPlayer();
        StartCoroutine(CreateMap());
        UIManager.instance?.ShowUI<UI_Main>(EUIid.UI_Main, Vector3.Zero);
        maxHp = GameLocalData.GetConstantValueI(Constant.Hp);
        maxMp = GameLocalData.GetConstantValueF(Constant.Mp);
    }

    /// <summary>Starts a battle: camera to the line, the HUD instead of the menu, fresh counters, the countdown.</summary>
    public void InitBattle()
    {
        BattleReplay.Begin(this);
        AnswerTiming.Begin(this);
        GameFeel.NewBattle();
        m_pool.Clear();
        // a line is at most eight of a kind: play takes every opponent from the pool
        m_pool.Fill(EnemyPath, m_FirePos.Length);
        m_pool.Fill(BoxPath, m_FirePos.Length);
        PlaySteps = 0;
        if (MainCamera is { } cam) World.Tweens.LocalMoveX(cam, 18.8f, 0.2f);
        isaddaniam = GameLocalData.s_PlayerData?.isAddAnimal ?? false;
        UIManager.instance?.DestoryUI(EUIid.UI_Main);
        UIManager.instance?.ShowUI<UI_Battle>(EUIid.UI_Battle, Vector3.Zero);
        m_BattleTime = 0;
        m_BattleTime2 = 0;
        m_DamageEvery = null;
        relivetimes = 0;
        m_coin = 0;
        curhp = maxHp;
        curmp = isaddaniam ? maxMp : 0;
        score = 0;
        islock = false;
        damage = Element1(Constant.Damage);
        if (m_Player != null)
        {
            m_Player.Position = Vector3.Zero;
            m_Player.SetActive(true);
            var rider = m_Player.GetComponent<PlayerCtr>();
            rider?.InitPlayer();
            if (rider != null) rider.m_name = GameLocalData.s_PlayerData?.name;
            rider?.PlayRiderAnim("idle02");
        }
        StartCoroutine(start());
    }

    /// <summary>The countdown "3", "2", "1" in the HUD's "message", one second each; then play begins.</summary>
    public IEnumerator start()
    {
        var hud = UIManager.instance?.FindUI<UI_Battle>(EUIid.UI_Battle);
        for (int i = 0; i < 3; i++)
        {
            // A HUD gone meanwhile (the player quit) ends the countdown: play does not start.
            var message = hud is { IsDestroyed: false } ? hud.Node.Find("message") : null;
            if (message == null) yield break;
            message.SetActive(true);
            SetLabel(message, (3 - i).ToString(CultureInfo.InvariantCulture));
            GameFeel.Raise(FeelEvent.CountdownTick);
            yield return new WaitForSeconds(1);
        }
        var last = hud is { IsDestroyed: false } ? hud.Node.Find("message") : null;
        if (last == null) yield break;
        last.SetActive(false);
        GameFeel.Raise(FeelEvent.Go);
        isgaming = true;
        BattleReplay.PlayBegins(this);
        // the countdown gave the ticket its time: without one the battle says so, and never waits
        hud?.Node.Find("unranked")?.SetActive(LocalLeaderboard.PlaysUnranked);
        initEnemy();
    }

    /// <summary>The one place the battle writes a text label.</summary>
    private static void SetLabel(Node node, string text)
    {
        if (node.GetComponent<Text>() is { } label) label.Value = text;
    }

    /// <summary>The battle clock; the free-gold cooldown runs on every step, in battle or not.</summary>
    protected override void FixedUpdate()
    {
        var profile = GameLocalData.s_PlayerData;
        if (profile != null && profile.AddCoinCD > 0) profile.AddCoinCD -= GameTime.FixedDeltaTime;
        if (!isgaming) return;
        PlaySteps++;
        m_BattleTime += GameTime.FixedDeltaTime;
        m_BattleTime2 += GameTime.FixedDeltaTime;
        m_DamageEvery ??= GameLocalData.GetConstantValueF(Constant.TimeDamage);
        if (m_BattleTime2 >= m_DamageEvery)
        {
            damage += 1;
            int reward = (int)Element1(Constant.reward);
            m_coin = Counter.Add(m_coin, reward);
            if (reward > 0) GameFeel.Raise(FeelEvent.Coins);
            int cap = GameLocalData.GetConstantValueI(Constant.MaxDamage);
            if ((int)damage >= cap) damage = cap;
            m_BattleTime2 = 0;
        }
        if (m_BattleTime >= 0.1f)
        {
            m_BattleTime = 0;
            curhp -= damage;
        }
        if (curhp <= 0)
        {
            isgaming = false;
            SetGameOver();
        }
    }

    /// <summary>The death test: a rider node gone inactive during play opens the relive offer.</summary>
    protected override void Update()
    {
        BattleReplay.Sample(this);
        if (!isgaming || m_Player == null || m_Player.ActiveSelf) return;
        isgaming = false;
        GameFeel.Raise(FeelEvent.RiderFall, m_Player);
        int baseCost = GameLocalData.GetConstantValueI(Constant.ReliveCosts);
        int cost = relivetimes <= 0 ? baseCost : baseCost * GameLocalData.GetConstantValueI(Constant.ReliveCostTimesChange) * relivetimes;
        var offer = UIManager.instance?.ShowUI<UI_Relive>(EUIid.UI_Relive, Vector3.Zero);
        // Without an offer to answer the battle could never go on, so it ends.
        if (offer == null)
        {
            SetGameOver();
            return;
        }
        offer.Init(cost, yes =>
        {
            if (yes)
            {
                relive();
                relivetimes = Counter.Add(relivetimes, 1);
            }
            else
            {
                SetGameOver();
                isgaming = false;
            }
        });
    }

    /// <summary>Back into play where the rider died: health, gauge, damage, timers, score, coins and line stay as they were.</summary>
    public void relive()
    {
        isgaming = true;
        if (m_Player != null)
        {
            m_Player.Position = Vector3.Zero;
            m_Player.SetActive(true);
            if (Rider is { } rider) rider.isdeath = false;
            m_reliveEffect?.Destroy();
            var effect = Spawn("prefab/Effects/texiao01", m_Player);
            m_reliveEffect = effect;
            GameFeel.Raise(FeelEvent.Relive, m_Player);
            StartCoroutine(waitTime(1, () => effect?.Destroy()));
        }
    }

    /// <summary>Ends the battle: pays its coins into the profile, saves, clears the field and opens the game-over panel.</summary>
    public void SetGameOver()
    {
        StopAllCoroutines();
        BattleReplay.NoteGameOver();
        World.Log.Error("SetGameOver");
        GameFeel.Raise(FeelEvent.GameOver);
        if (GameLocalData.s_PlayerData is { } profile) profile.Coin = Counter.Add(profile.Coin, m_coin);
        GameLocalData.SavePlayerData();
        GameCenter.instance?.SetScore(score, LocalLeaderboard.BattleBoard);
        ClearData();
        var hud = UIManager.instance?.FindUI<UI_Battle>(EUIid.UI_Battle);
        hud?.StartCoroutine(hud.setGameOver());
        if (m_Player != null) m_Player.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// Clears the field: rider to "idle02", camera back, opponents and obstacles destroyed, a relive
    /// offer closed. It also stops this manager's routines, so a battle left from the pause menu cannot bring a line or
    /// a death back onto the menu when a routine of it ends.
    /// </summary>
    public void ClearData()
    {
        StopAllCoroutines();
        // An offer still open belongs to the battle being cleared: answered later, it would end the next one.
        UIManager.instance?.DestoryUI(EUIid.UI_Relive);
        Rider?.PlayRiderAnim("idle02");
        if (MainCamera is { } cam) World.Tweens.LocalMoveX(cam, 0, 0.2f);
        m_reliveEffect?.Destroy();
        m_reliveEffect = null;
        foreach (var n in routelist) n.Destroy();
        foreach (var n in m_enemyobj) m_pool.Give(n);
        routelist.Clear();
        m_enemyobj.Clear();
    }

    public IEnumerator waitTime(float waittime, Action callback)
    {
        yield return new WaitForSeconds(waittime);
        callback();
    }

    protected override void OnApplicationQuit()
    {
        BattleReplay.Quit();
        GameLocalData.SavePlayerData();
    }

    /// <summary>Element 1 of an array constant; 0 when the table lacks it (the hub has reported why).</summary>
    private static float Element1(Constant co) => GameLocalData.GetConstantElement(co, 1) ?? 0;

    /// <summary>A copy of a template under <paramref name="parent"/>; none when it is missing, reported once per path.</summary>
    private Node? Spawn(string path, Node parent)
    {
        var template = World.Resources.LoadTemplate(path);
        if (template != null) return World.Instantiate(template, parent);
        if (m_missing.Add(path)) World.Log.Error($"template {path} is missing");
        return null;
    }

    // ---- The line and the answers ----

    /// <summary>Fills the empty line: eight new opponents slide from "pos8" to their slots.</summary>
    public void initEnemy()
    {
        for (int i = 0; i < m_FirePos.Length; i++) createenemy(i);
        AnswerTiming.Front(this);
    }

    /// <summary>A new enemy ("0") or box ("1"), drawn at even odds, at "pos8" sliding to slot <paramref name="index"/>.</summary>
    public void createenemy(int index)
    {
        int kind = World.Platform.Random.Range(0, 2);
        // A missing template still gives an opponent of the right kind, so the line stays whole.
        var go = Opponent(kind == 0 ? EnemyPath : BoxPath);
        go.Name = kind == 0 ? "0" : "1";
        if (index == 0) AnimOf(go)?.Play("attack01");
        go.EulerAngles = new Vector3(0, 90, 0);
        go.LocalPosition = m_FirePos[7].LocalPosition;
        m_pool.SlideX(go, m_FirePos[index].LocalPosition.X, 0.2f);
        m_enemyobj.Add(go);
    }

    /// <summary>An opponent from the pool; a missing template is reported once and still gives one, so the line stays whole.</summary>
    private Node Opponent(string path)
    {
        if (m_pool.Take(path) is { } go) return go;
        if (m_missing.Add(path)) World.Log.Error($"template {path} is missing");
        return Node.CreateChild("");
    }

    /// <summary>
    /// After an answer: a front still active means the answer was wrong and the rider dies;
    /// a front gone inactive is removed and the line advances by one.
    /// </summary>
    public void RefreshEnemy()
    {
        if (m_enemyobj.Count == 0) return;
        var front = m_enemyobj[0];
        if (front.ActiveSelf)
        {
            var model = Rider?.m_Rider;
            Action die = () => m_Player?.SetActive(false);
            GameFeel.Raise(FeelEvent.Wrong, front);
            StartCoroutine(front.Name == "0" ? death(model, die, true) : death2(model, die));
            return;
        }
        GameFeel.Raise(front.Name == "0" ? FeelEvent.SoldierDown : FeelEvent.CrateCleared, front);
        m_pool.Give(front);
        m_enemyobj.RemoveAt(0);
        createenemy(7);
        AnswerTiming.Front(this);
        var run = runindex == 1 ? "run01" : "run02";
        for (int i = 0; i < m_enemyobj.Count && i < m_FirePos.Length; i++)
        {
            var go = m_enemyobj[i];
            m_pool.SlideX(go, m_FirePos[i].LocalPosition.X, 0.2f);
            var anim = AnimOf(go);
            anim?.Play(run);
            if (i == 0) anim?.Play("attack01");
        }
        runindex += 1;
        if (runindex > 2) runindex = 1;
    }

    /// <summary>Answers the front as an enemy.</summary>
    public void Attack()
    {
        if (islock || !isgaming || m_enemyobj.Count == 0) return;
        AnswerTiming.Answer(this);
        var front = m_enemyobj[0];
        if (front.Name != "0")
        {
            RefreshEnemy();
            return;
        }
        islock = true;
        if (attackindex >= 6) attackindex = 1;
        AddHp();
        AddMp();
        score = Counter.Add(score, 1);
        Rider?.PlayRiderAnim(s_attackAnims[attackindex]);
        GameFeel.Raise(FeelEvent.AttackHit, front);
        attackindex += 1;
        if (mpprogress >= 1) Rider?.PlayRiderAnim("skill01");
        // as death(front, resolve, true) does, on a wait that is made once
        AnimOf(front)?.Play("death");
        m_dying = front;
        m_frontDeathRun = Again(m_frontDeathRun, m_frontDeath);
    }

    /// <summary>Starts a kept wait over, or for the first time.</summary>
    private Routine Again(Routine? run, Delay body) => run != null ? RestartCoroutine(run) : StartCoroutine(body);

    /// <summary>Answers the front as a box: the jump. A right jump resolves within this call.</summary>
    public void Miss()
    {
        if (islock || !isgaming || m_enemyobj.Count == 0) return;
        AnswerTiming.Answer(this);
        var front = m_enemyobj[0];
        if (front.Name != "1")
        {
            RefreshEnemy();
            return;
        }
        islock = true;
        AddHp();
        AddMp();
        score = Counter.Add(score, 1);
        Rider?.PlayRiderAnim("jump");
        GameFeel.Raise(FeelEvent.Jump, front);
        // death(front, resolve, false): the callback at once
        Resolve(front);
    }

    /// <summary>The end of a right answer: the front goes, the line advances, answers count again.</summary>
    private void Resolve(Node front)
    {
        front.SetActive(false);
        RefreshEnemy();
        islock = false;
    }

    /// <summary>With a full gauge: clears the whole line for four heals and four points.</summary>
    public void Skill()
    {
        if (islock || !isgaming || curmp < maxMp) return;
        AnswerTiming.Answer(this);
        for (int i = 0; i < 4; i++)
        {
            AddHp();
            score = Counter.Add(score, 1);
        }
        curmp = 0;
        Rider?.PlayRiderAnim("skill02");
        GameFeel.Raise(FeelEvent.SkillFired, m_Player);
        islock = true;
        foreach (var go in m_enemyobj) AnimOf(go)?.Play("death");
        m_lineDeathRun = Again(m_lineDeathRun, m_lineDeath);
    }

    public void AddHp()
    {
        float sum = curhp + GameLocalData.GetConstantValueI(Constant.AddHp);
        curhp = sum < maxHp ? sum : maxHp;
    }

    public void AddMp()
    {
        bool wasFull = curmp >= maxMp;
        float sum = curmp + GameLocalData.GetConstantValueI(Constant.AddMp);
        curmp = sum < maxMp ? sum : maxMp;
        if (!wasFull && curmp >= maxMp) GameFeel.Raise(FeelEvent.GaugeFull);
    }

    /// <summary>Plays "death" on <paramref name="go"/> and calls back 0.2 s later; without <paramref name="isplay"/> calls back at once.</summary>
    public IEnumerator death(Node? go, Action callback, bool isplay)
    {
        if (!isplay)
        {
            callback();
            yield break;
        }
        if (go != null) AnimOf(go)?.Play("death");
        yield return new WaitForSeconds(0.2f);
        callback();
    }

    public IEnumerator death2(Node? go, Action callback)
    {
        if (go != null) AnimOf(go)?.Play("death2");
        yield return new WaitForSeconds(0.2f);
        callback();
    }

    /// <summary>The end of the skill's clear-all, 0.3 s after every opponent began "death": the line is gone, a new one slides in, answers count again.</summary>
    private void LineDied()
    {
        foreach (var go in m_enemyobj) m_pool.Give(go);
        m_enemyobj.Clear();
        initEnemy();
        islock = false;
    }

    private static Anim? AnimOf(Node go) => go.IsDestroyed ? null : go.GetComponent<Anim>();

    // ---- The arena ----

    /// <summary>Builds the arena map from a template picked from <see cref="m_Maps"/>.</summary>
    public IEnumerator CreateMap()
    {
        m_Map?.Destroy();
        int index = World.Platform.Random.Range(0, m_Maps.Length);
        // the arena's scenery (a third of the scene's nodes, meshes and a banner's flutter) only ever
        // shows: where nothing is drawn, a replay check, it is not built
        m_Map = m_Maps.Length > 0 && !World.Unseen ? Spawn("prefab/" + m_Maps[index], Node) : null;
        yield return null;
    }

    /// <summary>
    /// Places the obstacles of a random route. A point without a model name, or that is not two
    /// numbers "x,z", is left out with one error line for the route.
    /// </summary>
    public void Createroute()
    {
        var route = GameLocalData.GetRoute();
        if (route == null) return;
        var points = (route.obstacle_points ?? "").Split(';');
        var models = (route.model ?? "").Split(';');
        int skipped = 0;
        for (int i = 0; i < points.Length; i++)
        {
            var xz = points[i].Split(',');
            if (i >= models.Length || models[i].Length == 0 || xz.Length != 2
                || !float.TryParse(xz[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                || !float.TryParse(xz[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var z))
            {
                skipped++;
                continue;
            }
            var obstacle = Spawn("prefab/" + models[i], Node);
            if (obstacle == null) continue;
            obstacle.Position = new Vector3(x, 0, z);
            routelist.Add(obstacle);
        }
        if (skipped > 0) World.Log.Error($"route {route.id}: {skipped} of its {points.Length} points have no model or are not \"x,z\"; left out");
    }
}
