/*
 * Covers the node tree: lookup by name and path, transforms through parents, sibling order,
 * component search and the cached lookup of ChildByName. Each tree is built in a fresh TestHost
 * world and read back straight after a change, without stepping a frame, so changes must show at
 * once. The Euler test needs no world.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class NodeTests
{
    /// <summary>
    /// Rotations go through float sines and cosines, so exact equality would fail on rounding. A
    /// distance under 0.001 counts as equal.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Paths_and_names_find_nodes()
    {
        using var t = new TestHost();
        var a = t.World.CreateNode("a");
        var b = a.CreateChild("b");
        var c = b.CreateChild("Button (1)");
        Assert.Same(c, a.Find("b/Button (1)"));
        Assert.Same(c, t.World.FindPath("a/b/Button (1)"));
        Assert.Null(a.Find("b/missing"));
        // An empty part between two slashes is not skipped: it matches no child, so the whole path
        // fails.
        Assert.Null(a.Find("b//Button (1)"));
        // World.Find takes a bare name and reaches a node two levels below the root, while
        // FindPath needs the full path from the root.
        Assert.Same(c, t.World.Find("Button (1)"));
        Assert.Equal("a/b/Button (1)", c.PathFromRoot);
    }

    [Fact]
    public void World_position_and_angles_compose_through_parents_and_can_be_set()
    {
        using var t = new TestHost();
        var parent = t.World.CreateNode("p");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2);
        var child = parent.CreateChild("c");
        child.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(12, 0, 0), child.Position); // +z turned to +x, doubled
        // Forward stays a unit vector although the parent's scale is 2.
        Near(new Vector3(1, 0, 0), child.Forward);

        // The setter takes world angles and stores what remains after the parent's 90 degrees: 90
        // gives a local 0, and 180 gives a local 90.
        child.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.Zero, child.LocalEulerAngles);
        child.EulerAngles = new Vector3(0, 180, 0);
        Near(new Vector3(0, 90, 0), child.LocalEulerAngles);
        Near(new Vector3(0, 180, 0), child.EulerAngles);

        // The world origin lies (-10, 0, 0) from the parent. Turning back by 90 degrees makes that
        // (0, 0, -10), and dividing by the scale of 2 gives (0, 0, -5).
        child.Position = Vector3.Zero;
        Near(Vector3.Zero, child.Position);
        Near(new Vector3(0, 0, -5), child.LocalPosition);
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-20, 200, 75)]
    [InlineData(80, 10, 300)]
    public void Euler_angles_survive_a_round_trip(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(new Vector3(x, y, z));
        var back = Euler.ToQuaternion(Euler.FromQuaternion(q));
        // Rotations are compared, not angles, because different angles can name one rotation, such
        // as -20 and 340. Abs is needed since q and -q are the same rotation; 0.9999 allows about
        // 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Sibling_order_and_components_in_children()
    {
        using var t = new TestHost();
        var root = t.World.CreateNode("root");
        var first = root.CreateChild("first");
        var second = root.CreateChild("second");
        second.SetSiblingIndex(0);
        Assert.Equal(["second", "first"], root.Children.Select(c => c.Name));
        var probe = first.AddComponent(new Probe());
        Assert.Same(probe, root.GetComponentInChildren<Probe>());
        first.SetActive(false);
        // A component on an inactive node is passed over unless the caller asks for inactive ones.
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
    }

    [Fact]
    public void A_child_kept_by_name_is_found_anew_after_every_change_a_look_up_depends_on()
    {
        using var t = new TestHost();
        var screen = t.World.CreateNode("screen");
        var other = t.World.CreateNode("other");
        var hp = screen.CreateChild("hp");
        // One instance serves both parents below, so what it keeps must be checked against the
        // parent passed in, not only the name.
        var kept = new ChildByName("hp");
        Assert.Same(hp, kept.In(screen));
        // Nothing changed since the last call, so this asks for the kept answer rather than a
        // first lookup.
        Assert.Same(hp, kept.In(screen));

        // a sibling of the same name moved in front takes over; renamed, destroyed or moved away, each in turn gives way
        var front = other.CreateChild("hp");
        front.SetParent(screen);
        // With two children named "hp" the first in sibling order wins, so a reorder alone can
        // change the answer.
        front.SetSiblingIndex(0);
        Assert.Same(front, kept.In(screen));
        front.Name = "front";
        Assert.Same(hp, kept.In(screen));
        hp.SetParent(other);
        Assert.Null(kept.In(screen));
        Assert.Same(hp, kept.In(other));
        var late = screen.CreateChild("hp");
        Assert.Same(late, kept.In(screen));
        late.Destroy();
        Assert.Null(kept.In(screen));
        hp.SetParent(screen);
        Assert.Same(hp, kept.In(screen));
        // The node hp still sat under screen, yet a destroyed parent must give null, not the child
        // found before.
        screen.Destroy();
        Assert.Null(kept.In(screen));

        // a path is looked up every time
        var bar = new ChildByName("panel/bar");
        var panel = other.CreateChild("panel");
        // A miss must not be kept: the same instance finds "bar" once it is made two lines on.
        Assert.Null(bar.In(other));
        var made = panel.CreateChild("bar");
        Assert.Same(made, bar.In(other));
    }
}
