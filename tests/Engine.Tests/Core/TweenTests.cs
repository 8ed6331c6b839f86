/*
 * Starts tweens on nodes through World.Tweens, steps frames and checks where the node ends, how
 * often the callback ran and which tweens are still listed. A tween moves only as frames are
 * stepped, so each test picks its frame count to land either in the middle of a run or well past
 * its end. Restarting and destroying targets are tested at both of those moments.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class TweenTests
{
    [Fact]
    public void A_tween_reaches_its_target_on_game_time_and_calls_back_once()
    {
        using var t = new TestHost();
        var n = t.World.CreateNode("n");
        int done = 0;
        t.World.Tweens.LocalMoveX(n, 10, 0.2f).OnComplete(() => done++);
        t.Host.StepFrames(5);
        Assert.InRange(n.LocalPosition.X, 0.1f, 9.9f);
        // With the time scale at 0 the frames still run but game time stands still, so the tween
        // must neither move nor finish.
        t.World.Time.TimeScale = 0;
        var frozen = n.LocalPosition.X;
        t.Host.StepFrames(20);
        Assert.Equal(frozen, n.LocalPosition.X);
        t.World.Time.TimeScale = 1;
        t.Host.StepFrames(20);
        Assert.Equal(10, n.LocalPosition.X);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Several_tweens_run_side_by_side_on_one_target()
    {
        using var t = new TestHost();
        var n = t.World.CreateNode("n");
        t.World.Tweens.LocalMoveX(n, 4, 0.1f);
        t.World.Tweens.LocalMoveY(n, -2, 0.3f);
        t.World.Tweens.Scale(n, 2, 0.2f);
        t.Host.StepFrames(20);
        Assert.Equal(new Vector3(4, -2, 0), n.LocalPosition);
        Assert.Equal(new Vector3(2), n.LocalScale);
    }

    [Fact]
    public void The_later_of_two_scale_tweens_decides_where_the_node_rests()
    {
        using var t = new TestHost();
        var n = t.World.CreateNode("n");
        t.World.Tweens.Scale(n, 1.2f, 0.05f);
        t.Host.StepFrames(1);
        // Both tweens last 0.05 s and this one starts a frame later, so it is the last to end and
        // its target of 1 must remain.
        t.World.Tweens.Scale(n, 1f, 0.05f);
        t.Host.StepFrames(10);
        Assert.Equal(Vector3.One, n.LocalScale);
    }

    [Fact]
    public void Tweens_on_a_destroyed_target_are_dropped_without_callback()
    {
        using var t = new TestHost();
        var parent = t.World.CreateNode("parent");
        var n = parent.CreateChild("n");
        bool called = false;
        t.World.Tweens.LocalMoveY(n, 5, 0.2f).OnComplete(() => called = true);
        // Two frames leave the 0.2 s tween unfinished, so the destroy hits it while it is running.
        t.Host.StepFrames(2);
        parent.Destroy();
        t.Host.StepFrames(20);
        Assert.False(called);
        Assert.Equal(0, t.World.Tweens.Count);
    }

    [Fact]
    public void A_restarted_tween_runs_again_from_where_its_target_is_and_calls_back_again()
    {
        using var t = new TestHost();
        var n = t.World.CreateNode("n");
        int done = 0;
        var grow = t.World.Tweens.Scale(n, 2, 0.1f).OnComplete(() => done++);
        t.Host.StepFrames(10);
        // Moving the node away from the finished value gives the restart a different place to
        // begin from.
        n.LocalScale = new Vector3(0.5f);

        Assert.Same(grow, t.World.Tweens.Restart(grow));
        t.Host.StepFrames(1);
        t.World.Tweens.Restart(grow); // running already: it begins again, listed once
        Assert.InRange(n.LocalScale.X, 0.51f, 1.99f);
        Assert.Single(t.World.Tweens.On(n));
        t.Host.StepFrames(10);
        Assert.Equal(new Vector3(2), n.LocalScale);
        // Three starts give two callbacks: the run cut off by the second restart never completed.
        Assert.Equal(2, done);

        n.Destroy();
        Assert.False(t.World.Tweens.Restart(grow).IsRunning);
        Assert.Equal(0, t.World.Tweens.Count);
    }

    [Fact]
    public void A_node_destroyed_stops_its_tweens_at_once_after_earlier_ones_ended_and_were_swept()
    {
        using var t = new TestHost();
        var n = t.World.CreateNode("n");
        var other = t.World.CreateNode("other");
        var first = t.World.Tweens.LocalMoveX(n, 1, 0.02f);
        t.Host.StepFrames(3);
        Assert.False(first.IsRunning);
        // Another node's tween is added ahead of the two on n, so stopping n's tweens must pick by
        // target and leave this one running.
        var moving = t.World.Tweens.LocalMoveX(other, 3, 1f);
        var again = t.World.Tweens.Restart(first);
        var second = t.World.Tweens.Scale(n, 2, 1f);
        n.Destroy();
        // No frame is stepped after the destroy, so the stop has to happen within Destroy.
        Assert.False(again.IsRunning);
        Assert.False(second.IsRunning);
        Assert.True(moving.IsRunning);
    }
}
