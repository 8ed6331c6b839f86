using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;

namespace Bench;

/// <summary>
/// The engine's bulk paths from 1k to 64k: components started in one frame, siblings destroyed
/// one by one, and a fixed step of trigger colliders in a row. Linear work shows as a flat
/// per-item figure down the series.
/// </summary>
public static class ScalingBench
{
    private sealed class Starter : Component
    {
        public int Starts;
        protected override void Start() => Starts++;
    }

    public static void Run(string[] args)
    {
        var sizes = args.Length > 0 ? args.Select(int.Parse).ToArray() : [1_000, 4_000, 16_000, 64_000];
        // A path run a few times stays in the JIT's first tier, which swamps the series: compile fully.
        if (Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") != "0")
            Console.WriteLine("# for steady figures run with DOTNET_TieredCompilation=0 (bench/run-desktop.sh does)");
        Console.WriteLine("# n, then ms and ns per item for: start n components in one frame; destroy n siblings one by one; one fixed step of n colliders");
        foreach (var n in sizes)
        {
            var start = Best(() => StartMany(n));
            var destroy = Best(() => DestroySiblings(n));
            var triggers = Best(() => TriggerStep(n));
            Console.WriteLine($"scale n={n} start_ms {start:F2} start_ns_per {start * 1e6 / n:F0} destroy_ms {destroy:F2} destroy_ns_per {destroy * 1e6 / n:F0} trigger_step_ms {triggers:F2} trigger_ns_per {triggers * 1e6 / n:F0}");
        }
    }

    // the best of three, so another program's burst on a shared machine does not land in the figure
    private static double Best(Func<double> run) => Enumerable.Range(0, 3).Select(_ => run()).Min();

    private static HeadlessHost NewHost(out string dir)
    {
        dir = Path.Combine(Path.GetTempPath(), "rr-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return new HeadlessHost(new HostOptions { ContentRoot = dir, DataPath = Path.Combine(dir, "data") });
    }

    private static double Timed(Action setUp, Action run, HeadlessHost host, string dir)
    {
        try
        {
            setUp();
            var sw = Stopwatch.StartNew();
            run();
            return sw.Elapsed.TotalMilliseconds;
        }
        finally
        {
            host.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static double StartMany(int n)
    {
        var host = NewHost(out var dir);
        return Timed(() =>
        {
            var holder = host.World.CreateNode("holder");
            for (int i = 0; i < n; i++) holder.CreateChild("c").AddComponent(new Starter());
        }, () => host.Frame(HeadlessHost.DefaultDelta), host, dir);
    }

    private static double DestroySiblings(int n)
    {
        var host = NewHost(out var dir);
        var children = new List<Node>();
        return Timed(() =>
        {
            var parent = host.World.CreateNode("parent");
            for (int i = 0; i < n; i++) children.Add(parent.CreateChild("c"));
        }, () =>
        {
            foreach (var c in children) c.Destroy();
            host.Frame(HeadlessHost.DefaultDelta);
        }, host, dir);
    }

    private static double TriggerStep(int n)
    {
        var host = NewHost(out var dir);
        return Timed(() =>
        {
            for (int i = 0; i < n; i++)
            {
                var node = host.World.CreateNode("s");
                node.LocalPosition = new Vector3(i * 0.8f, i % 3, 0);
                node.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = i % 2 == 0 });
            }
            host.Frame(HeadlessHost.DefaultDelta);
        }, () => host.Frame(HeadlessHost.DefaultDelta), host, dir);
    }
}
