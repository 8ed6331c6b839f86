/*
 * Pins when components get their callbacks and what happens when nodes are switched off, moved or
 * destroyed around them. Probes write "tag.callback" entries into a shared journal, and the tests
 * step frames and compare that journal with an exact or filtered list. Creation and destruction
 * take effect inside the call, while start, fixed and update need a frame, so where StepFrames
 * stands in a test matters.
 */
namespace Engine.Tests.Core;

public class ComponentLifecycleTests
{
    [Fact]
    public void Callbacks_come_in_the_frame_order()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var node = t.World.CreateNode("n");
        node.AddComponent(new Probe { Journal = journal });
        Assert.Equal(["p.awake"], journal); // creation runs inside AddComponent

        t.Host.StepFrames(1);
        Assert.Equal(["p.awake", "p.start", "p.fixed", "p.update"], journal);

        // Cleared so the second list begins at pause. No frame is stepped from here on, so no
        // update or fixed entry may appear among the four.
        journal.Clear();
        t.Host.Pause();
        t.Host.Resume();
        t.Host.Quit();
        node.Destroy();
        Assert.Equal(["p.pause", "p.resume", "p.quit", "p.destroy"], journal);
    }

    [Fact]
    public void Inactive_nodes_get_no_frame_or_fixed_calls_and_start_waits_for_activation()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var parent = t.World.CreateNode("parent");
        var child = parent.CreateChild("child");
        child.AddComponent(new Probe { Journal = journal });
        // Switching off the parent leaves the child's own flag true; only the state worked out
        // through its parents turns false.
        parent.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        t.Host.StepFrames(3);
        Assert.Equal(["p.awake"], journal);

        // The three frames spent inactive are not made up for: the first active frame gives one
        // start, one fixed and one update.
        parent.SetActive(true);
        t.Host.StepFrames(1);
        Assert.Equal(["p.awake", "p.start", "p.fixed", "p.update"], journal);
    }

    /// <summary>
    /// Runs a test's action from inside Start, so the world can be changed while the frame is still
    /// handing out starts.
    /// </summary>
    private sealed class Waker : Component
    {
        public Action? OnStart { get; set; }
        protected internal override void Start() => OnStart?.Invoke();
    }

    [Fact]
    public void A_waiting_start_runs_once_woken_by_a_start_handler_or_a_move_and_activity_follows_flags_parents_and_destruction()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var parked = t.World.CreateNode("parked");
        parked.SetActive(false);
        // Awake runs at once even though the node is already inactive. Only the start is held
        // back, as the journal check after two frames shows.
        parked.AddComponent(new Probe { Journal = journal, Tag = "early" });
        var shelf = t.World.CreateNode("shelf");
        shelf.SetActive(false);
        var moved = shelf.CreateChild("moved");
        moved.AddComponent(new Probe { Journal = journal, Tag = "moved" });
        t.Host.StepFrames(2);
        Assert.Equal(["early.awake", "moved.awake"], journal);

        // made after the one waiting, so the sweep has passed it when this wakes its node
        t.World.CreateNode("waker").AddComponent(new Waker { OnStart = () => parked.SetActive(true) });
        // A single frame, so the start of "early" has to come in the same frame in which the waker
        // switches its node on.
        t.Host.StepFrames(1);
        Assert.Contains("early.start", journal);

        // The node's own flag was never off; it was inactive only through shelf. Moving it under
        // the root makes it active without any SetActive call, and that too must release its
        // waiting start.
        moved.SetParent(t.World.Root);
        t.Host.StepFrames(1);
        Assert.Contains("moved.start", journal);
        Assert.True(moved.ActiveInHierarchy);
        Assert.False(shelf.ActiveInHierarchy);

        // a node made under an inactive one, and the children of a destroyed one, are not active
        Assert.False(shelf.CreateChild("late").ActiveInHierarchy);
        var kid = moved.CreateChild("kid");
        Assert.True(kid.ActiveInHierarchy);
        // The kid's own flag is not touched, so its inactive state comes from the destruction of
        // its parent.
        moved.Destroy();
        Assert.False(kid.ActiveInHierarchy);
    }

    [Fact]
    public void A_handler_may_destroy_other_nodes_or_itself_in_the_middle_of_a_frame()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var a = t.World.CreateNode("a");
        var b = t.World.CreateNode("b");
        var c = t.World.CreateNode("c");
        // Destroys b, which comes later in the update order, and then its own node while its
        // handler is still running. The frame must survive both.
        a.AddComponent(new Probe { Journal = journal, Tag = "a", OnUpdate = p => { b.Destroy(); p.Node.Destroy(); } });
        b.AddComponent(new Probe { Journal = journal, Tag = "b" });
        c.AddComponent(new Probe { Journal = journal, Tag = "c", OnUpdate = _ => t.World.CreateNode("late").AddComponent(new Probe { Journal = journal, Tag = "late" }) });
        t.Host.StepFrames(1);
        // Leaves only update and destroy entries. The awake of "late", made during c's update, is
        // dropped here too, so only a late.update could give it away in this frame.
        journal.RemoveAll(s => s.EndsWith(".awake") || s.EndsWith(".start") || s.EndsWith(".fixed"));

        // b was destroyed before its turn, a destroyed itself; c still ran; the new node waits for the next frame.
        Assert.Equal(["a.update", "b.destroy", "a.destroy", "c.update"], journal);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        Assert.Empty(t.Errors);

        journal.Clear();
        t.Host.StepFrames(1);
        Assert.Contains("late.start", journal);
        Assert.DoesNotContain(journal, s => s.StartsWith("a.") || s.StartsWith("b."));
    }

    [Fact]
    public void A_destroyed_node_ignores_calls_and_its_subtree_is_gone_at_once()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var root = t.World.CreateNode("root");
        var child = root.CreateChild("child");
        child.AddComponent(new Probe { Journal = journal });
        // No frame is stepped in this test, so the child's destroyed flag, its callback and the
        // failed lookup must all come from this call.
        root.Destroy();

        Assert.True(child.IsDestroyed);
        Assert.Contains("p.destroy", journal);
        Assert.Null(t.World.Find("root"));
        // Calls on a destroyed node must not throw: a write leaves the position at zero, lookups
        // give null, and the second Destroy at the end passes quietly.
        root.SetActive(false);
        root.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        Assert.Equal(System.Numerics.Vector3.Zero, root.LocalPosition);
        Assert.Null(root.Find("child"));
        Assert.Null(root.GetComponent<Probe>());
        root.Destroy();
    }

    [Fact]
    public void An_exception_in_a_handler_is_logged_and_the_frame_goes_on()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        t.World.CreateNode("bad").AddComponent(new Probe { Journal = journal, Tag = "bad", OnUpdate = _ => throw new InvalidOperationException("boom") });
        t.World.CreateNode("good").AddComponent(new Probe { Journal = journal, Tag = "good" });
        t.Host.StepFrames(2);
        // "good" was made after "bad", so its two updates show each frame going on past the throw.
        // The two errors below show that the failing component is still called in the next frame.
        Assert.Equal(2, journal.Count(s => s == "good.update"));
        // with its stack, on one line: the log files stay one entry a line
        Assert.Equal(2, t.Errors.Count(e => e.Contains("boom | at ") && !e.Contains('\n')));
    }

    [Fact]
    public void Starts_keep_creation_order_while_some_wait_and_nodes_switched_off_elsewhere_wake_none()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var parked = t.World.CreateNode("parked");
        parked.SetActive(false);
        parked.AddComponent(new Probe { Journal = journal, Tag = "a" });
        t.Host.StepFrames(1);

        // switching another node off, and components made meanwhile, leave the waiting one waiting
        var busy = t.World.CreateNode("busy");
        busy.AddComponent(new Probe { Journal = journal, Tag = "b" });
        t.World.CreateNode("other").SetActive(false);
        parked.AddComponent(new Probe { Journal = journal, Tag = "c" });
        var gone = t.World.CreateNode("gone");
        gone.SetActive(false);
        gone.AddComponent(new Probe { Journal = journal, Tag = "d" });
        t.Host.StepFrames(1);
        // Four components have been made, but a and c sit on parked and d on gone, both switched
        // off. Only b may start.
        Assert.Equal(["b.start"], journal.Where(e => e.EndsWith(".start")));

        // Destroyed while d is still waiting, so d must drop out of the waiting starts; no d.start
        // appears in the final list.
        gone.Destroy();
        busy.AddComponent(new Probe { Journal = journal, Tag = "e" });
        t.Host.StepFrames(1);
        parked.SetActive(true);
        t.Host.StepFrames(1);
        // e started a frame before parked was switched on, so it precedes a although it was made
        // later. Within the last frame a comes before c, by creation order.
        Assert.Equal(["b.start", "e.start", "a.start", "c.start"], journal.Where(e => e.EndsWith(".start")));
    }

    [Fact]
    public void Destroying_a_young_then_an_old_component_in_one_frame_drops_both_and_the_rest_keep_their_order()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var probes = Enumerable.Range(0, 6).Select(i => t.World.CreateNode("n" + i).AddComponent(new Probe { Journal = journal, Tag = "p" + i })).ToList();
        t.Host.StepFrames(1);
        // The later component goes first and the earlier one second, so the removals arrive
        // against creation order. One goes with its node, the other alone through DestroySelf, and
        // both must leave the same list.
        probes[4].Node.Destroy();
        probes[1].DestroySelf();
        journal.Clear();
        t.Host.StepFrames(1);
        // The first two characters are the tag, "p0" out of "p0.update", which holds while the
        // indexes have one digit.
        Assert.Equal(["p0", "p2", "p3", "p5"], journal.Where(e => e.EndsWith(".update")).Select(e => e[..2]));
        Assert.Equal(4, t.World.Components.OfType<Probe>().Count());
    }
}
