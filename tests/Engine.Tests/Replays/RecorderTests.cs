/*
 * Runs frames in a UI scene with a ReplayRecorder attached to the world and compares what Finish
 * returns with what was fed in. Begin is called once from inside a frame, by a click handler, and
 * elsewhere between frames, since the two differ in which frame becomes frame 0.
 */
using System.Numerics;
using Engine.Replays;
using Engine.Tests.UI;
using static Engine.Tests.UI.UIScene;

namespace Engine.Tests.Replays;

public class RecorderTests
{
    [Fact]
    public void A_recording_begun_by_a_click_starts_with_that_whole_frame_and_hears_what_follows()
    {
        using var scene = new UIScene();
        // The test records four frames and six events, more than the sizes given here, so those
        // sizes must not act as limits.
        var recorder = scene.World.Recorder = new ReplayRecorder(frames: 2, events: 2, marks: 1);
        var button = scene.Add(Box("start", 0, 0, 200, 200, components: """{"type": "Probe"}""")).GetComponent<Probe>()!;
        button.Then = kind => { if (kind == "click") recorder.Begin(); };

        scene.Host.StepFrames(3, 0.016);
        scene.Events.QueueClick(scene.RectOf("start").Center);
        scene.Host.Frame(1 / 60.0);
        // Pause and Resume come between frames and are stamped with the frame that follows, which
        // is 1.
        scene.Host.Pause();
        scene.Host.Resume();
        scene.Host.Frame(0.5);
        scene.Host.Frame(double.NaN);
        // Three frames have been recorded by now, so the mark belongs to the coming frame, 3.
        recorder.Mark(3, 42);
        scene.Events.QueueText("hi");
        scene.Host.Frame(-1);

        var (ticks, events, marks, clock) = recorder.Finish();
        // 1/60 s rounded to ticks; a stall taken as the longest frame; not a number and below zero as none
        Assert.Equal([166667L, 1_000_000, 0, 0], ticks);
        Assert.Equal(
            [(0, InputKind.PointerMove), (0, InputKind.PointerDown), (0, InputKind.PointerUp), (1, InputKind.Pause), (1, InputKind.Resume), (3, InputKind.Text)],
            events.Select(e => (e.Frame, e.Input.Kind)));
        Assert.Equal([new ReplayMark(3, 3, 42)], marks);
        // three frames of 16 ms left 8 ms towards the next fixed step when the click's frame began
        Assert.Equal(new ClockPhase(80_000, 0, 1), clock with { Carry = 0 });
        Assert.False(recorder.IsRecording);
    }

    [Fact]
    public void Between_recordings_nothing_is_kept_and_a_second_begin_starts_afresh()
    {
        using var scene = new UIScene();
        var recorder = scene.World.Recorder = new ReplayRecorder();
        scene.Events.QueuePointerMove(new Vector2(10, 10));
        scene.Host.StepFrames(5);
        recorder.Begin();
        scene.Host.StepFrames(4);
        recorder.Mark(0, 1);
        scene.Events.QueuePointerMove(new Vector2(20, 20));
        scene.Host.StepFrames(1);
        // begun again between frames: the next frame is the first
        recorder.Begin();
        scene.Host.StepFrames(2, 0.05);
        var (ticks, events, marks, _) = recorder.Finish();
        // Only the two frames of 0.05 s remain, at 500,000 ticks each; the five frames, the mark
        // and the pointer move before the second Begin are dropped.
        Assert.Equal([500_000L, 500_000], ticks);
        Assert.Empty(events);
        Assert.Empty(marks);
    }
}
