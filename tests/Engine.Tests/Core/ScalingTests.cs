/*
 * Measures work by counters kept in `World.Work`, not by time, so the results don't hang on the
 * machine's speed. `Linear` runs a scene at two sizes and compares the steps per item; the scene's
 * function builds its own world, checks that the outcome is right, and returns how far its counter
 * moved. Other tests check what such shortcuts could break: the order of starts and contacts, and
 * lists that change while they are walked. `Row` builds the spheres for the two collision tests.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Core;

/// <summary>
/// The engine's bulk paths on scenes large enough that all-pairs or shifting work would show:
/// the steps taken per component stay the same from a small scene to one sixteen times larger.
/// </summary>
public class ScalingTests
{
    private const int Small = 1_000;
    private const int Large = 16_000;

    /// <summary>
    /// Notes its place in the order of starts, in a list shared by the components of one scene.
    /// </summary>
    private sealed class Counted(List<Counted> startOrder) : Component
    {
        /// <summary>
        /// Stays at -1 until `Start` runs.
        /// </summary>
        public int Order = -1;

        protected internal override void Start()
        {
            // Read before adding, so the first to start gets 0.
            Order = startOrder.Count;
            startOrder.Add(this);
        }
    }

    /// <summary>
    /// Fails when the larger scene costs clearly more per item. One step each at 1,000 allows up to
    /// 2.5 each at 16,000, while all-pairs work would go from about 1,000 each to 16,000. The added
    /// 1 keeps a very small first figure from making the limit too tight.
    /// </summary>
    private static void Linear(Func<int, long> stepsFor)
    {
        double small = stepsFor(Small) / (double)Small;
        double large = stepsFor(Large) / (double)Large;
        Assert.True(large <= small * 1.5 + 1, $"{small:F2} steps per item at {Small}, {large:F2} at {Large}");
    }

    [Fact]
    public void Starting_many_components_in_one_frame_takes_a_step_each_and_keeps_their_order()
    {
        Linear(n =>
        {
            using var t = new TestHost();
            var holder = t.World.CreateNode("holder");
            var parked = t.World.CreateNode("parked");
            parked.SetActive(false);
            var started = new List<Counted>();
            var all = new List<Counted>();
            var waiting = new List<Counted>();
            // Every tenth component goes to the inactive node, in between the others, so the queue
            // has to step over some that can't start yet.
            for (int i = 0; i < n; i++)
            {
                var c = (i % 10 == 0 ? parked : holder).AddComponent(new Counted(started));
                (i % 10 == 0 ? waiting : all).Add(c);
            }
            long before = t.World.Work.StartQueueVisits;
            t.Host.StepFrames(1);
            // Read before the parked node wakes, so the second frame isn't in the figure.
            long steps = t.World.Work.StartQueueVisits - before;
            Assert.All(all, c => Assert.True(c.Started));
            // The list is in the order of creation, so sorting the numbers must change nothing.
            Assert.Equal(all.Select(c => c.Order).Order(), all.Select(c => c.Order));
            Assert.All(waiting, c => Assert.False(c.Started));

            parked.SetActive(true); // the ones that waited start next frame, in the order they were made
            t.Host.StepFrames(1);
            Assert.Equal(waiting.Select(c => c.Order).Order(), waiting.Select(c => c.Order));
            Assert.True(waiting.Min(c => c.Order) > all.Max(c => c.Order));
            return steps;
        });
    }

    /// <summary>Nothing of its own to run: a mesh, a collider, a marker.</summary>
    private sealed class Plain : Component;

    [Fact]
    public void Parked_components_with_nothing_to_run_cost_the_start_queue_nothing_when_other_nodes_wake()
    {
        using var t = new TestHost();
        var parked = t.World.CreateNode("parked");
        parked.SetActive(false);
        for (int i = 0; i < Small; i++) parked.CreateChild("part" + i).AddComponent(new Plain());
        // The one component here with a `Start` to run. It has to stay queued while its node
        // sleeps, which gives the queue something to look at.
        var waiting = parked.AddComponent(new Counted([]));
        var blinking = t.World.CreateNode("blinking");
        t.Host.StepFrames(1);
        long before = t.World.Work.StartQueueVisits;
        for (int i = 0; i < 20; i++)
        {
            // a node switched on or moved makes the queue look at what waits again
            blinking.SetActive(i % 2 == 0);
            t.Host.StepFrames(1);
        }
        // Twenty rounds with one component waiting allow two visits a round. If the thousand plain
        // ones were queued as well, the count would run to about 20,000. The lower bound shows
        // that the counter moved at all.
        Assert.InRange(t.World.Work.StartQueueVisits - before, 1, 40);
        Assert.False(waiting.Started);
        parked.SetActive(true);
        t.Host.StepFrames(1);
        Assert.True(waiting.Started);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_many_siblings_one_by_one_sweeps_their_list_once(bool firstToLast)
    {
        Linear(n =>
        {
            using var t = new TestHost();
            var parent = t.World.CreateNode("parent");
            var children = Enumerable.Range(0, n).Select(i => parent.CreateChild("c" + i)).ToList();
            // Three in four go: of 1,000 children 250 stay, spread evenly, so gaps open all along
            // the list. Both sizes divide by four, which keeps `n / 4` exact.
            var doomed = children.Where((_, i) => i % 4 != 0).ToList();
            // Removal by shifting costs most from the front and little from the back, so both
            // directions are tried.
            if (!firstToLast) doomed.Reverse();
            long before = t.World.Work.ChildSweepVisits;
            foreach (var c in doomed) c.Destroy();
            Assert.Equal(n / 4, parent.Children.Count); // gone as soon as anyone looks
            t.Host.StepFrames(1);
            Assert.Equal(children.Where((_, i) => i % 4 == 0), parent.Children);
            Assert.Same(children[4], parent.Children[1]);
            // The fifth child is now second, and its own index has to agree with its place in the
            // list.
            Assert.Equal(1, children[4].SiblingIndex);
            return t.World.Work.ChildSweepVisits - before;
        });
    }

    [Fact]
    public void A_child_destroyed_while_its_siblings_are_walked_is_skipped_and_a_destroyed_node_has_no_children()
    {
        using var t = new TestHost();
        var parent = t.World.CreateNode("parent");
        var kids = Enumerable.Range(0, 4).Select(i => parent.CreateChild("c" + i)).ToList();
        var seen = new List<string>();
        foreach (var c in parent.Children)
        {
            seen.Add(c.Name);
            // The walk stands at c1, so c2 is taken away just before it would be reached. The loop
            // must neither throw nor hand out the destroyed node.
            if (c.Name == "c1") kids[2].Destroy();
        }
        Assert.Equal(["c0", "c1", "c3"], seen);
        Assert.Null(parent.Find("c2"));
        parent.Destroy();
        Assert.Empty(parent.Children);
        Assert.True(kids[3].IsDestroyed);
    }

    /// <summary>A row of spheres with a trigger now and then: neighbours touch, nothing else does.</summary>
    private static (TestHost Host, List<Probe> Probes, List<SphereCollider> Spheres) Row(int n, int seed)
    {
        // The caller has to dispose this host.
        var t = new TestHost();
        var random = new Random(seed);
        var probes = new List<Probe>();
        var spheres = new List<SphereCollider>();
        for (int i = 0; i < n; i++)
        {
            var node = t.World.CreateNode("s" + i);
            node.LocalPosition = new Vector3(i * 1.0f + (float)random.NextDouble() * 0.3f, (float)random.NextDouble() * 2, 0);
            // Spheres two places apart are at least 1.7 apart in x, and two radii add up to less
            // than 1.6, so contacts are between neighbours alone and grow with the row. Every
            // third is a trigger.
            spheres.Add(node.AddComponent(new SphereCollider { Radius = 0.3f + (float)random.NextDouble() * 0.5f, IsTrigger = i % 3 == 0 }));
            probes.Add(node.AddComponent(new Probe { Tag = "s" + i }));
        }
        return (t, probes, spheres);
    }

    [Fact]
    public void Trigger_pairs_tested_grow_with_the_colliders_not_with_their_pairs()
    {
        Linear(n =>
        {
            var (t, _, _) = Row(n, seed: 7);
            using var _ = t;
            // Lets the components start before the count begins, so that the figure is for the
            // fixed step alone.
            t.Host.StepFrames(1);
            long before = t.World.Work.TriggerPairTests;
            t.Host.RunFixedSteps(1);
            return t.World.Work.TriggerPairTests - before;
        });
    }

    [Fact]
    public void The_sweep_finds_every_contact_a_test_of_all_pairs_finds_in_the_same_order()
    {
        var (t, probes, spheres) = Row(600, seed: 3);
        using var _ = t;
        // shuffle the x order against the creation order, so sorting matters
        var random = new Random(5);
        foreach (var s in spheres) s.Node.LocalPosition = s.Node.LocalPosition with { X = (float)random.NextDouble() * 300 };
        var journal = new List<string>();
        // One list for all the probes, so calls on different nodes can be compared in the order
        // they came.
        foreach (var p in probes) p.Journal = journal;
        t.Host.RunFixedSteps(1);

        var expected = new List<string>();
        // The plain answer to compare with: pairs in order of creation, each reported to the
        // earlier sphere first. A sweep along x meets them in another order and has to put them
        // right.
        for (int i = 0; i < spheres.Count; i++)
            for (int j = i + 1; j < spheres.Count; j++)
            {
                var (a, b) = (spheres[i], spheres[j]);
                if (!a.IsTrigger && !b.IsTrigger) continue;
                float r = a.Radius + b.Radius;
                // Squares are compared, which spares the root; spheres that exactly touch count as
                // a contact.
                if (Vector3.DistanceSquared(a.Node.Position, b.Node.Position) > r * r) continue;
                expected.Add($"{a.Node.Name}.trigger:{b.Node.Name}");
                expected.Add($"{b.Node.Name}.trigger:{a.Node.Name}");
            }
        // Keeps the comparison from passing on two nearly empty lists.
        Assert.True(expected.Count > 50, $"only {expected.Count} contacts: the scene shows little");
        // The probes' journal can hold other calls too, so the trigger entries are picked out.
        Assert.Equal(expected, journal.Where(s => s.Contains("trigger")));
    }
}
