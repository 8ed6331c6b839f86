/*
 * Checks that an opponent given back to OpponentPool returns from Take looking like a newly made
 * one, and that its slides share a single tween. The tests use the pool directly, without starting
 * a battle, and hang its nodes under a child of the world's root. Poses are compared as flat
 * lists, and tweens are looked up by node in the world.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Anim = Engine.Animation.Animation;

namespace Game.Tests.Battles;

public class OpponentPoolTests
{
    /// <summary>
    /// Lists the nodes below the root, parents before children, each with its path, so comparing
    /// two lists compares structure and values. The root's own values are left out.
    /// </summary>
    private static List<(string, bool, Vector3, Vector3, Vector3)> Pose(Node root)
    {
        var pose = new List<(string, bool, Vector3, Vector3, Vector3)>();
        void Walk(Node n, string path)
        {
            pose.Add((path, n.ActiveSelf, n.LocalPosition, n.LocalEulerAngles, n.LocalScale));
            foreach (var c in n.Children) Walk(c, path + "/" + c.Name);
        }
        foreach (var c in root.Children) Walk(c, c.Name);
        return pose;
    }

    [Theory]
    [InlineData("prefab/10006", "death")]
    [InlineData("prefab/Effects/box", "death")]
    public void A_kept_opponent_comes_back_as_a_new_copy_would(string path, string clip)
    {
        using var s = new GameSession();
        var line = s.World.Root.CreateChild("line");
        // a copy made now, in a pool of its own
        var other = s.World.Root.CreateChild("other");
        // A new pool on each call has nothing kept, so Take has to make the copy; the separate
        // parent keeps these copies out of the line's children.
        Node Fresh() => new OpponentPool(s.World, other).Take(path)!;
        var pool = new OpponentPool(s.World, line);
        var used = pool.Take(path)!;
        Assert.Equal(Pose(Fresh()), Pose(used));

        // a life in the line: slid, struck and held, dead, taken out
        line.CreateChild("later");
        pool.SlideX(used, 7, 0.2f);
        var anim = used.GetComponent<Anim>()!;
        anim.Play(clip);
        s.Host.RunSeconds(0.1);
        anim.Speed = 0;
        used.SetActive(false);
        pool.Give(used);
        // Guards the test itself: had the clip moved nothing, the equality after the second Take
        // would hold without any reset.
        Assert.NotEqual(Pose(Fresh()), Pose(used));
        Assert.False(used.ActiveInHierarchy);
        // The 0.2 s slide was only half done when the node was given back, so it must have been
        // ended, not left to finish.
        Assert.Empty(s.World.Tweens.On(used));

        Assert.Same(used, pool.Take(path));
        Assert.Same(line, used.Parent);
        // "later" was added after this node, so being last shows that Take moves it to the end, as
        // a new child would be.
        Assert.Equal(used, line.Children[^1]);
        Assert.True(used.ActiveInHierarchy);
        Assert.Equal(Pose(Fresh()), Pose(used));
        Assert.Equal((anim.DefaultClip, 1f), (anim.CurrentState, anim.Speed));
    }

    [Fact]
    public void An_opponents_slides_follow_one_another_on_one_tween_and_end_at_the_last_place()
    {
        using var s = new GameSession();
        var pool = new OpponentPool(s.World, s.World.Root.CreateChild("line"));
        var go = pool.Take("prefab/10006")!;
        pool.SlideX(go, 10, 0.2f);
        s.Host.RunSeconds(0.1);
        float halfway = go.LocalPosition.X;
        Assert.InRange(halfway, 1, 9.99f);
        pool.SlideX(go, 4, 0.2f);
        Assert.Single(s.World.Tweens.On(go));
        // Longer than the second slide's 0.2 s, so the node must rest at 4, with no pull left
        // towards 10.
        s.Host.RunSeconds(0.3);
        Assert.Equal(4, go.LocalPosition.X, 4);
        Assert.Empty(s.World.Tweens.On(go));
    }

    [Fact]
    public void A_filled_opponents_first_slide_makes_nothing_and_slides_it_as_any()
    {
        using var s = new GameSession();
        var pool = new OpponentPool(s.World, s.World.Root.CreateChild("line"));
        pool.Fill("prefab/10006", 2);
        s.Host.RunSeconds(0.1);
        var (first, second) = (pool.Take("prefab/10006")!, pool.Take("prefab/10006")!);
        Assert.Equal((0f, 0f), (first.LocalPosition.X, second.LocalPosition.X));
        // Slid before the measurement, so anything set up once for all slides is not charged to
        // the second node.
        pool.SlideX(first, 10, 0.2f);
        // a battle may take a kept opponent for the first time late in its play, where nothing is to be made
        long before = GC.GetAllocatedBytesForCurrentThread();
        pool.SlideX(second, 4, 0.2f);
        // The counter is read while the arguments are evaluated, before the assert can allocate
        // anything itself.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        s.Host.RunSeconds(0.3);
        Assert.Equal((10f, 4f), (first.LocalPosition.X, second.LocalPosition.X));
        Assert.Empty(s.World.Tweens.On(second));
    }
}
