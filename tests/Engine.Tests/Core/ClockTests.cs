/*
 * Pins how frame time turns into fixed steps of 0.02 s. Tests drive a TestHost with chosen deltas
 * and time scales, then read either the world's step counter or the journal a Probe writes on each
 * callback.
 */
namespace Engine.Tests.Core;

public class ClockTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do through a second
    /// using variable.
    /// </summary>
    private static (TestHost, List<string>) Counting()
    {
        var t = new TestHost();
        var journal = new List<string>();
        t.World.CreateNode("n").AddComponent(new Probe { Journal = journal });
        return (t, journal);
    }

    /// <summary>
    /// Expected is delta times frames over 0.02: 216,000 frames at 1/60 s are 3600 s, so 180,000
    /// steps, and 1000 frames of 0.033 s are 33 s, so 1650.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 60 * 60 * 60, 180_000)] // an hour at 60 fps
    [InlineData(1.0 / 144, 144 * 600, 30_000)]     // ten minutes at 144 fps
    [InlineData(0.02, 1000, 1000)]
    [InlineData(0.033, 1000, 1650)]
    public void Fixed_steps_follow_game_time_without_drift(double delta, int frames, long expected)
    {
        using var t = new TestHost();
        t.Host.StepFrames(frames, delta);
        Assert.Equal(expected, t.World.Time.FixedSteps);
    }

    [Fact]
    public void A_long_frame_is_clamped()
    {
        var (t, journal) = Counting();
        using var _ = t;
        t.Host.Frame(5.0);
        Assert.Equal(5, journal.Count(s => s == "p.fixed")); // 0.1 s at most, five steps
    }

    [Fact]
    public void Time_scale_zero_freezes_fixed_steps_but_not_frames()
    {
        var (t, journal) = Counting();
        using var _ = t;
        t.World.Time.TimeScale = 0;
        t.Host.StepFrames(10);
        Assert.Equal(0, journal.Count(s => s == "p.fixed"));
        Assert.Equal(10, journal.Count(s => s == "p.update"));
        t.World.Time.TimeScale = 1;
        t.Host.RunFixedSteps(3);
        Assert.Equal(3, journal.Count(s => s == "p.fixed"));
    }

    [Fact]
    public void Half_time_scale_halves_the_fixed_steps()
    {
        using var t = new TestHost();
        t.World.Time.TimeScale = 0.5f;
        t.Host.StepFrames(100);
        // Two default frames fill one step at half scale.
        Assert.Equal(50, t.World.Time.FixedSteps);
    }
}
