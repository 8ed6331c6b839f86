/*
 * Follows coroutines by the strings they add to a list as they go. A routine is started on a
 * `Probe` component, which becomes its owner, and `StepFrames` then carries it from wait to wait.
 * The frame counts rest on a frame of 0.02 s of game time: 50 frames make a second, and 5 make a
 * delay of 0.1 s. Later tests stop the owner, destroy it or switch it off, and check which
 * routines went on.
 */
using System.Collections;

namespace Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>What a routine yields to wait one frame.</summary>
    private const object? Frame = null;

    /// <summary>
    /// Logs once before the first wait and once after each, so n waits give n + 1 entries and the
    /// list's length tells how far the routine came.
    /// </summary>
    private static IEnumerator Steps(List<string> log, params object?[] waits)
    {
        log.Add("step0");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add("step" + (i + 1));
        }
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_a_routine_without_waits_completes_there()
    {
        using var t = new TestHost();
        var owner = t.World.CreateNode("n").AddComponent(new Probe());
        var log = new List<string>();
        // An iterator's body doesn't run until it is first advanced. No frame is stepped here, so
        // the start call has to do that.
        var r = owner.StartCoroutine(Steps(log));
        Assert.Equal(["step0"], log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Waits_count_game_time_and_a_frame_wait_resumes_on_the_next_frame()
    {
        using var t = new TestHost();
        var owner = t.World.CreateNode("n").AddComponent(new Probe());
        var log = new List<string>();
        owner.StartCoroutine(Steps(log, Frame, new WaitForSeconds(1f)));
        t.Host.StepFrames(1);
        Assert.Equal(["step0", "step1"], log);
        t.Host.StepFrames(49);
        Assert.Equal(2, log.Count);           // 0.98 s of the second wait
        t.World.Time.TimeScale = 0;
        t.Host.StepFrames(100);
        Assert.Equal(2, log.Count);           // frozen while time stands still
        t.World.Time.TimeScale = 1;
        // The frozen frames added nothing to the 0.98 s, so this one frame brings the wait to its
        // full second.
        t.Host.StepFrames(1);
        Assert.Equal(["step0", "step1", "step2"], log);
    }

    [Fact]
    public void A_delay_started_over_waits_its_full_time_again_whether_it_ended_was_stopped_or_still_runs()
    {
        using var t = new TestHost();
        var owner = t.World.CreateNode("n").AddComponent(new Probe());
        int calls = 0;
        var run = owner.StartCoroutine(new Delay(0.1f, () => calls++));
        t.Host.StepFrames(5);
        Assert.Equal((1, false), (calls, run.IsRunning));

        // ended: runs again, on the same routine, with no garbage
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The zero below covers this whole statement, so anything added between the two readings
        // must not allocate either.
        Assert.Same(run, owner.RestartCoroutine(run));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        t.Host.StepFrames(4);
        Assert.Equal(1, calls);
        t.Host.StepFrames(1);
        Assert.Equal(2, calls);

        // still running: starts over, and calls back once
        owner.RestartCoroutine(run);
        t.Host.StepFrames(3);
        owner.RestartCoroutine(run);
        // Seven frames since the first start but four since the second: a delay that kept its old
        // time would have called back by now.
        t.Host.StepFrames(4);
        Assert.Equal(2, calls);
        t.Host.StepFrames(1);
        Assert.Equal(3, calls);

        // stopped: runs again
        owner.RestartCoroutine(run);
        owner.StopAllCoroutines();
        // Twice the length of the delay, so a routine that was merely late would show.
        t.Host.StepFrames(10);
        Assert.Equal(3, calls);
        owner.RestartCoroutine(run);
        t.Host.StepFrames(5);
        Assert.Equal(4, calls);

        var other = t.World.CreateNode("m").AddComponent(new Probe());
        // A routine can be restarted by the component that started it and by no other.
        Assert.Throws<ArgumentException>(() => other.RestartCoroutine(run));
    }

    [Fact]
    public void Stopping_ends_only_the_owner_routines()
    {
        using var t = new TestHost();
        var a = t.World.CreateNode("a").AddComponent(new Probe());
        var b = t.World.CreateNode("b").AddComponent(new Probe());
        var la = new List<string>();
        var lb = new List<string>();
        a.StartCoroutine(Steps(la, Frame, Frame));
        a.StartCoroutine(Steps(la, Frame));
        b.StartCoroutine(Steps(lb, Frame));
        a.StopAllCoroutines();
        t.Host.StepFrames(3);
        // Both routines of `a` share the list and logged their first step inside the start call;
        // neither got further.
        Assert.Equal(["step0", "step0"], la);
        Assert.Equal(["step0", "step1"], lb);
    }

    [Theory]
    [InlineData("destroy component")]
    [InlineData("destroy node")]
    [InlineData("deactivate parent")]
    public void Routines_end_with_their_component_or_when_the_node_goes_inactive(string how)
    {
        using var t = new TestHost();
        var parent = t.World.CreateNode("parent");
        var owner = parent.CreateChild("n").AddComponent(new Probe());
        var log = new List<string>();
        var r = owner.StartCoroutine(Steps(log, Frame));
        switch (how)
        {
            case "destroy component": owner.DestroySelf(); break;
            case "destroy node": owner.Node.Destroy(); break;
            default: parent.SetActive(false); break;
        }
        t.Host.StepFrames(2);
        // Waking the parent again shows that a routine ended by the inactive node is gone for good
        // and doesn't resume where it paused.
        parent.SetActive(true);
        t.Host.StepFrames(2);
        Assert.Equal(["step0"], log);
        Assert.False(r.IsRunning);
    }

    private static IEnumerator Throws(List<string> log)
    {
        log.Add("before");
        // This wait puts the exception into a later frame, outside the start call, where the
        // caller couldn't catch it.
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    [Fact]
    public void An_exception_is_logged_and_ends_only_that_routine()
    {
        using var t = new TestHost();
        var owner = t.World.CreateNode("n").AddComponent(new Probe());
        var bad = new List<string>();
        var good = new List<string>();
        owner.StartCoroutine(Throws(bad));
        owner.StartCoroutine(Steps(good, Frame, Frame));
        // One frame more than the good routine needs, so it has to finish although the other broke
        // along the way.
        t.Host.StepFrames(3);
        Assert.Equal(["before"], bad);
        Assert.Equal(["step0", "step1", "step2"], good);
        Assert.Single(t.Errors, e => e.Contains("routine broke"));
    }

    [Fact]
    public void A_component_destroyed_stops_its_routines_at_once_after_earlier_ones_ended_and_were_swept()
    {
        using var t = new TestHost();
        var owner = t.World.CreateNode("n").AddComponent(new Probe());
        var bystander = t.World.CreateNode("m").AddComponent(new Probe());
        var log = new List<string>();
        owner.StartCoroutine(Steps(log, Frame));
        // The wait ends in the first frame; the others give the finished routine time to be
        // cleared away before new ones are added.
        t.Host.StepFrames(3);
        var waiting = owner.StartCoroutine(Steps(log, new WaitForSeconds(5)));
        var other = bystander.StartCoroutine(Steps(log, new WaitForSeconds(5)));
        owner.DestroySelf();
        // No frame has passed since `DestroySelf`, so the stop can't be left to the next sweep.
        // The bystander's routine shows that clearing the ended one didn't mix up whose routines
        // are whose.
        Assert.False(waiting.IsRunning);
        Assert.True(other.IsRunning);
    }
}
