using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Game;
using Game.Battle;
using Game.UI;

namespace Bench;

/// <summary>
/// Battles played by the autoplayer on the shipped content in the headless host. "battle" prints
/// simulated seconds per wall-clock second and the managed bytes a fixed step of play allocates;
/// "balance" prints the seconds of play a battle lasts at several answer rates and mistake shares.
/// </summary>
public static class BattleBench
{
    private sealed class Run : IDisposable
    {
        private readonly string _data = Path.Combine(Path.GetTempPath(), "rr-bench-" + Guid.NewGuid().ToString("N"));

        public Run(float rate, float mistakes, int seed, bool relive = false)
        {
            Directory.CreateDirectory(_data);
            var content = GameContent() ?? throw new InvalidOperationException("no game content folder above the bench build");
            Host = new HeadlessHost(new HostOptions { ContentRoot = content, DataPath = _data, Seed = seed, RegisterGame = GameModule.Register });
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
            while (!Battle.isgaming) Host.Frame(delta);
            while (Battle.isgaming || UIManager.instance!.FindUI<UI_Relive>(EUIid.UI_Relive) != null)
            {
                Host.Frame(delta);
                if (Player.playSeconds - before >= capSeconds) { Battle.SetGameOver(); break; }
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
    private static string? GameContent()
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
        using var run = new Run(3, 0.02f, 7);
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
            Console.WriteLine($"{label}_battles {battles}");
            Console.WriteLine($"{label}_simulated_s {simulated:F0}");
            Console.WriteLine($"{label}_speed_x_realtime {simulated / sw.Elapsed.TotalSeconds:F0}");
        }

        // Allocation during play: a long battle with a steady right answer, measured away from its start.
        var battle = Run.Battle;
        run.Player.mistakes = 0;
        battle.InitBattle();
        while (!battle.isgaming) run.Host.Frame(HeadlessHost.DefaultDelta);
        run.Host.StepFrames(100);
        const int measured = 20_000;
        int gc0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long s0 = run.Host.World.Time.FixedSteps;
        for (int i = 0; i < measured && battle.isgaming; i++) run.Host.Frame(HeadlessHost.DefaultDelta);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long steps = run.Host.World.Time.FixedSteps - s0;
        Console.WriteLine($"play_steps_measured {steps}");
        Console.WriteLine($"bytes_per_fixed_step {(double)allocated / steps:F1}");
        Console.WriteLine($"gen0_collections {GC.CollectionCount(0) - gc0}");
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
