using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Game;
using Game.Battle;
using Game.UI;

namespace Bench;

/// <summary>
/// Battles played by the autoplayer on the shipped content in the headless host. "battle" prints
/// simulated seconds per wall-clock second (unseen, as a replay check plays, and posed), the managed bytes a fixed step of play allocates and
/// those of a frame while the skill's sparks fly (beside the same frames without them);
/// "balance" prints the seconds of play a battle lasts at several answer rates and mistake shares.
/// </summary>
public static class BattleBench
{
    private sealed class Run : IDisposable
    {
        // in memory where the system has it: a disk's rename of a replaced file waits for its blocks
        private readonly string _data = Game.Replays.ReplayPlayback.ThrowAwayFolder(Environment.GetEnvironmentVariable, "bench");

        public Run(float rate, float mistakes, int seed, bool relive = false, bool unseen = false)
        {
            var content = GameContent() ?? throw new InvalidOperationException("no game content folder above the bench build");
            Host = new HeadlessHost(new HostOptions { ContentRoot = content, DataPath = _data, ThrowAwayData = true, Seed = seed, RegisterGame = GameModule.Register, Unseen = unseen });
            if (!Host.LoadScene(GameModule.ScenePath)) throw new InvalidOperationException("the scene did not load");
            Host.StepFrames(2);
            Player = Host.World.Find("BattleMgr")!.AddComponent(new AutoPlayer { rate = rate, mistakes = mistakes, seed = seed, relive = relive });
        }

        public HeadlessHost Host { get; }
        public AutoPlayer Player { get; }
        public static BattleMgr Battle => BattleMgr.instance!;

        /// <summary>Plays one battle from its start to its end (capped), returning its seconds of play.</summary>
        public float PlayOne(float capSeconds, double delta = HeadlessHost.DefaultDelta)
        {
            Battle.InitBattle();
            float before = Player.playSeconds;
            // the countdown is three seconds: a battle still not started after ten is a fault, not a figure
            for (int f = 0; !Battle.isgaming; f++)
            {
                if (f * delta > 10) throw new InvalidOperationException("a battle never left its countdown");
                Host.Frame(delta);
            }
            while (Battle.isgaming || UIManager.instance!.FindUI<UI_Relive>(EUIid.UI_Relive) != null)
            {
                Host.Frame(delta);
                if (Player.playSeconds - before >= capSeconds)
                {
                    // ended as running out of health would: an offer left open would be answered
                    // by the next battle's first step, ending that battle in its countdown
                    UIManager.instance!.DestoryUI(EUIid.UI_Relive);
                    Battle.isgaming = false;
                    Battle.SetGameOver();
                    break;
                }
            }
            return Player.playSeconds - before;
        }

        public void Dispose()
        {
            Host.Dispose();
            try { Directory.Delete(_data, true); } catch (IOException) { }
        }
    }

    /// <summary>The shipped content: the first "content" folder upwards that holds the game's scene (bench/content holds other scenes).</summary>
    internal static string? GameContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, GameModule.ScenePath + ".scene.json"))) return candidate;
        }
        return null;
    }

    public static void Speed(string[] args)
    {
        double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        // The battles as a replay check plays them, unseen (nothing posed, no bits flying), and
        // "posed_" as a drawn game works them out; the bytes and the feel are the drawn game's.
        using (var unseen = new Run(3, 0.02f, 7, unseen: true)) Speeds(unseen, "", seconds);
        using var run = new Run(3, 0.02f, 7);
        Speeds(run, "posed_", seconds);
        Allocation(run);
    }

    private static void Speeds(Run run, string mode, double seconds)
    {
        // Two ways to run the same battles: one fixed step per frame, as a test steps them, and
        // frames of 0.1 s (the clock's clamp, five fixed steps each), as a fast-forward would.
        foreach (var (label, delta) in new[] { ("step_frames", 0.02), ("fast_frames", 0.1) })
        {
            // Warm up for a wall-clock second, so the measure sees compiled code rather than the first tier.
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 1) run.PlayOne(30, delta);
            long steps0 = run.Host.World.Time.FixedSteps;
            int battles = 0;
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < seconds)
            {
                run.PlayOne(120, delta);
                battles++;
            }
            sw.Stop();
            double simulated = (run.Host.World.Time.FixedSteps - steps0) * 0.02;
            Console.WriteLine($"{mode}{label}_battles {battles}");
            Console.WriteLine($"{mode}{label}_simulated_s {simulated:F0}");
            Console.WriteLine($"{mode}{label}_speed_x_realtime {simulated / sw.Elapsed.TotalSeconds:F0}");
        }
    }

    private static void Allocation(Run run)
    {

        // Allocation during play: long battles with a steady right answer, measured away from their
        // start. The first is also the first time its scores are shown (each score's text is made
        // once and kept); the second, as long, shows the ones a player has seen before.
        var battle = Run.Battle;
        run.Player.mistakes = 0;
        const int measured = 20_000;
        foreach (var pass in new[] { "first_", "" })
        {
            battle.InitBattle();
            while (!battle.isgaming) run.Host.Frame(HeadlessHost.DefaultDelta);
            run.Host.StepFrames(100);
            // the headless host keeps every log line (the screen report's, every 5 s) for tests to
            // read; the window does not: emptied, its list has the room of the earlier battles
            run.Host.Memory.Clear();
            int gc0 = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long s0 = run.Host.World.Time.FixedSteps;
            for (int i = 0; i < measured && battle.isgaming; i++) run.Host.Frame(HeadlessHost.DefaultDelta);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            long steps = run.Host.World.Time.FixedSteps - s0;
            Console.WriteLine($"{pass}play_steps_measured {steps}");
            Console.WriteLine($"{pass}bytes_per_fixed_step {(double)allocated / steps:F1}");
            Console.WriteLine($"{pass}gen0_collections {GC.CollectionCount(0) - gc0}");
            if (battle.isgaming) { battle.isgaming = false; battle.SetGameOver(); }
        }

        // The feel at its peak: the skill on a line of eight, sparks on each and the big shake,
        // measured over the frames the bits fly before the new line comes in (a first skill warms up).
        var bits = run.Host.World.FindPath("Feel/Bits")?.GetComponent<Engine.Particles.ParticleSystem>();
        run.Player.rate = 0;
        long feelBytes = 0, idleBytes = 0;
        int feelFrames = 0, peakBits = 0;
        for (int round = 0; round < 2; round++)
        {
            if (!battle.isgaming) { battle.InitBattle(); while (!battle.isgaming) run.Host.Frame(HeadlessHost.DefaultDelta); }
            while (battle.m_enemyobj.Count < 8 || battle.islock) run.Host.Frame(HeadlessHost.DefaultDelta);
            battle.curhp = battle.maxHp;
            long i0 = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 12; f++) run.Host.Frame(HeadlessHost.DefaultDelta);
            if (round == 1) idleBytes = GC.GetAllocatedBytesForCurrentThread() - i0;
            battle.curmp = battle.maxMp;
            battle.Skill();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 12; f++) run.Host.Frame(HeadlessHost.DefaultDelta);
            peakBits = Math.Max(peakBits, bits?.Alive ?? 0);
            if (round == 1) { feelBytes = GC.GetAllocatedBytesForCurrentThread() - b0; feelFrames = 12; }
        }
        Console.WriteLine($"feel_peak_bits {peakBits}");
        Console.WriteLine($"feel_peak_bytes_per_frame {(double)feelBytes / feelFrames:F1}");
        Console.WriteLine($"same_frames_without_skill_bytes_per_frame {(double)idleBytes / feelFrames:F1}");
        // the bits alone: a full pool flying, against the same frames once they are gone
        if (bits != null)
        {
            var burst = new Engine.Particles.ParticleBurst(bits.Capacity, Engine.Color.White, 1, 20, System.Numerics.Vector3.UnitY, 1, 0, 1.5f);
            while (battle.m_enemyobj.Count < 8 || battle.islock) run.Host.Frame(HeadlessHost.DefaultDelta);
            run.Host.StepFrames(30);
            battle.curhp = battle.maxHp;
            bits.Emit(burst, new System.Numerics.Vector3(0, 50, 0));
            run.Host.Frame(HeadlessHost.DefaultDelta);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 20; f++) run.Host.Frame(HeadlessHost.DefaultDelta);
            long flying = GC.GetAllocatedBytesForCurrentThread() - b0;
            int alive = bits.Alive;
            while (bits.Alive > 0) run.Host.Frame(HeadlessHost.DefaultDelta);
            battle.curhp = battle.maxHp;
            b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 20; f++) run.Host.Frame(HeadlessHost.DefaultDelta);
            long gone = GC.GetAllocatedBytesForCurrentThread() - b0;
            Console.WriteLine($"feel_bits_flying {alive}");
            Console.WriteLine($"feel_bits_flying_bytes_per_frame {flying / 20.0:F1}");
            Console.WriteLine($"feel_bits_gone_bytes_per_frame {gone / 20.0:F1}");
        }
    }

    public static void Balance(string[] args)
    {
        int battles = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        const float cap = 300;
        float[] rates = [0.5f, 1, 1.5f, 2, 2.5f, 3, 4];
        float[] shares = [0, 0.02f, 0.05f, 0.1f];
        Console.WriteLine($"# mean seconds of play per battle over {battles} battles (cap {cap:F0} s); a mistake ends the battle unless the relive is taken");
        foreach (var relive in new[] { false, true })
        foreach (var share in relive ? [0.05f, 0.1f] : shares)
        foreach (var rate in rates)
        {
            using var run = new Run(rate, share, 11, relive);
            var lengths = new List<float>();
            int coins0 = Game.Data.GameLocalData.s_PlayerData!.Coin;
            for (int i = 0; i < battles; i++) lengths.Add(run.PlayOne(cap));
            lengths.Sort();
            int coins = Game.Data.GameLocalData.s_PlayerData!.Coin - coins0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rate {rate:F1} mistakes {share:F2} relive {(relive ? "yes" : "no")} mean_s {lengths.Average():F1} median_s {lengths[lengths.Count / 2]:F1} min_s {lengths[0]:F1} max_s {lengths[^1]:F1} coins_per_battle {(double)coins / battles:F0}"));
        }
    }
}
