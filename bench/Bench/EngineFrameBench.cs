/*
 * Measures how long the headless host takes to run a frame, and what it allocates, on a world
 * built in code. Run grows the node trees, attaches a Busy to every fourth node, steps the host
 * past its start-up work, then times a plain loop of frames. The figures go to the console as name
 * and value lines.
 */
using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Physics;

namespace Bench;

/// <summary>
/// The cost of one frame holding one fixed step, in a scene of 2,000 nodes with 500 components
/// that take every callback, and the managed bytes a steady frame allocates.
/// </summary>
public static class EngineFrameBench
{
    /// <summary>
    /// Each callback only bumps a counter, adding little work of its own to the engine's dispatch.
    /// </summary>
    private sealed class Busy : Component
    {
        public int Count;
        protected override void Awake() => Count++;
        protected override void Start() => Count++;
        protected override void Update() => Count++;
        protected override void FixedUpdate() => Count++;
        protected override void OnTriggerEnter(Collider other) => Count++;
        protected override void OnApplicationPause(bool paused) => Count++;
        protected override void OnApplicationQuit() => Count++;
        protected override void OnDestroy() => Count++;
    }

    public static void Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 20_000;
        var dir = Path.Combine(Path.GetTempPath(), "rr-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var host = new HeadlessHost(new HostOptions { ContentRoot = dir, DataPath = Path.Combine(dir, "data") });
        var world = host.World;

        // 40 branches of 50 nodes, each a four-way tree about four levels deep, like screens and models.
        var nodes = new List<Node>();
        for (int b = 0; b < 40; b++)
        {
            var branch = new List<Node> { world.CreateNode("branch" + b) };
            // Integer division picks the parent: nodes 1 to 4 go under node 0, 5 to 8 under node
            // 1, and 49 under node 12, so the parent is already in the list.
            for (int i = 1; i < 50; i++) branch.Add(branch[(i - 1) / 4].CreateChild("n" + i));
            nodes.AddRange(branch);
        }
        // The last index is 499 * 4 = 1996, inside the 2,000 nodes; keep it so if either count
        // changes.
        for (int i = 0; i < 500; i++) nodes[i * 4].AddComponent(new Busy());

        host.StepFrames(200);
        var sw = Stopwatch.StartNew();
        // Counts this thread's allocations only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++) host.Frame(HeadlessHost.DefaultDelta);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        sw.Stop();

        Console.WriteLine($"nodes {nodes.Count}");
        Console.WriteLine($"components 500");
        Console.WriteLine($"frames {frames}");
        Console.WriteLine($"frame_us {sw.Elapsed.TotalMilliseconds * 1000 / frames:F2}");
        // Uses the world's own totals, so the 200 warm-up frames are included here.
        Console.WriteLine($"fixed_steps_per_frame {(double)world.Time.FixedSteps / world.Time.Frames:F2}");
        Console.WriteLine($"bytes_per_frame {(double)allocated / frames:F1}");
        Console.WriteLine($"gen0_collections {GC.CollectionCount(0) - gc0}");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
