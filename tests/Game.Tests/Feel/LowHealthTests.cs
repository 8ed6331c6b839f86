using Engine.UI;
using Game.UI;
using static Game.Tests.Screens.HudPlay;

namespace Game.Tests.Feel;

/// <summary>Low health is seen at the screen's edges, where the player looks, and heard on small speakers.</summary>
public class LowHealthTests
{
    private const string Vignette = Hud + "hpalarm/vignette";

    /// <summary>The darkest and lightest the edges get over a few beats at a fifth of the bar.</summary>
    private static (float Low, float High) EdgeAlphas(bool shake)
    {
        using var s = Session();
        UI_Main.isshake = shake;
        s.Play();
        Manager.curhp = Manager.maxHp * 0.5f;
        s.Host.StepFrames(2);
        Assert.False(s.Shown(Vignette));
        var top = s.Node(Vignette + "/top").GetComponent<Graphic>()!;
        float low = 1, high = 0;
        for (int i = 0; i < 60; i++)
        {
            Manager.curhp = Manager.maxHp * 0.2f;
            s.Host.StepFrames(1);
            Assert.True(s.Shown(Vignette));
            low = MathF.Min(low, top.Alpha);
            high = MathF.Max(high, top.Alpha);
        }
        Manager.curhp = Manager.maxHp;
        s.Host.StepFrames(2);
        Assert.False(s.Shown(Vignette));
        return (low, high);
    }

    [Fact]
    public void Below_a_quarter_the_edges_darken_and_pulse_and_hold_still_with_the_shake_setting_off()
    {
        var (low, high) = EdgeAlphas(shake: true);
        Assert.True(high - low > 0.2f, $"the edges pulse from {low:0.00} to {high:0.00}");
        var (stillLow, stillHigh) = EdgeAlphas(shake: false);
        Assert.True(stillLow > 0.3f && stillHigh - stillLow < 0.01f, $"still edges from {stillLow:0.00} to {stillHigh:0.00}");
    }

    [Fact]
    public void The_heartbeat_carries_much_of_its_energy_above_150_hz_for_laptop_speakers()
    {
        var (samples, rate) = Loudness.Read(Path.Combine(GameSession.Content, "Sound", "heart.wav"));
        // a one-pole high-pass at 150 Hz: what a small speaker still plays
        double rc = 1 / (2 * Math.PI * 150), a = rc / (rc + 1.0 / rate), y = 0, all = 0, high = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            y = a * (y + samples[i] - samples[i - 1]);
            all += samples[i] * samples[i];
            high += y * y;
        }
        Assert.True(high / all > 0.3, $"{100 * high / all:0}% of the heartbeat's energy above 150 Hz");
    }
}
