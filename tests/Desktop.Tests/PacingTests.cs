/*
 * Checks how the desktop app paces, skips and scales its frames, from the stored settings to the
 * picture in the window. The settings tests go through the Read helper, which gives each case its
 * own store and log so that its warnings can be counted alone. The FramePacer tests run on a fake
 * clock: a captured tick count that the test moves forward and that the sleep callback sets to the
 * requested time, so nothing really waits. The RedrawPolicy tests pass in their own times in
 * seconds, and one policy carries its state from call to call, so the order of the asserts
 * matters. The last two tests start the real program and judge its output, log, settings file and
 * screenshot.
 */
using System.Diagnostics;
using System.Numerics;
using Desktop.App;
using Desktop.Render;
using Desktop.Tests.Support;
using Engine.Platform;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>The frame cap, idle drawing, antialiasing and render size: settings read, decisions made, and what the window then does.</summary>
public class PacingTests
{
    /// <summary>
    /// The memory sink is added before the settings are filled and read, so a warning from either
    /// step lands in the returned list. With no pairs given, the store stays unset and the defaults
    /// come back.
    /// </summary>
    private static (RenderSettings Read, List<string> Warnings) Read(params (string Key, string Value)[] values)
    {
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(memory);
        var settings = new Settings(null, log);
        foreach (var (k, v) in values) settings.SetString(k, v);
        return (RenderSettings.Read(settings, log), memory.At(LogLevel.Warning).ToList());
    }

    /// <summary>
    /// A null value means the key is not set at all, which is no mistake, while an empty string is
    /// a set value and earns a warning. A null cap stands for vsync and 0 for the automatic choice,
    /// which is also what a bad value falls back to. " VSync " shows that case and outer spaces are
    /// ignored; "60.5" shows that only whole numbers count.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false)]
    [InlineData("auto", 0, false)]
    [InlineData(" VSync ", null, false)]
    [InlineData("30", 30, false)]
    [InlineData("144", 144, false)]
    [InlineData("5", 0, true)]
    [InlineData("fast", 0, true)]
    [InlineData("60.5", 0, true)]
    [InlineData("", 0, true)]
    public void The_frame_cap_comes_from_the_settings_store_and_a_bad_value_falls_back_with_one_warning(string? value, int? cap, bool warned)
    {
        var (read, warnings) = value is null ? Read() : Read((RenderSettings.FrameCapKey, value));
        Assert.Equal(cap, read.FrameCap);
        Assert.Equal(warned ? 1 : 0, warnings.Count);
        if (warned) Assert.Contains(RenderSettings.FrameCapKey, warnings[0]);
    }

    [Fact]
    public void Antialiasing_and_render_scale_are_read_and_bad_values_fall_back_one_warning_each()
    {
        Assert.Null(Read().Read.Antialiasing);
        Assert.True(Read((RenderSettings.AntialiasingKey, "on")).Read.Antialiasing);
        Assert.False(Read((RenderSettings.AntialiasingKey, "OFF")).Read.Antialiasing);
        // The scale is applied to a full height of 1920 rows: 0.5 gives 960, and the unset scale
        // of 1 gives all 1920.
        Assert.Equal(960, Read((RenderSettings.RenderScaleKey, "0.5")).Read.MaxRenderHeight);
        Assert.Equal(1920, Read().Read.MaxRenderHeight);

        // Two bad values and one good one in the same store: "4x" and "2" fall back to null and 1
        // with a warning each, while "vsync" is still honoured, so one bad setting does not spoil
        // the others.
        var (read, warnings) = Read((RenderSettings.AntialiasingKey, "4x"), (RenderSettings.RenderScaleKey, "2"), (RenderSettings.FrameCapKey, "vsync"));
        Assert.Equal((null, 1f, (int?)null), (read.Antialiasing, read.RenderScale, read.FrameCap));
        Assert.Equal(2, warnings.Count);
    }

    /// <summary>
    /// The AMD name holds "LLVM" as well, though it is a hardware driver, so that word alone must
    /// not decide. A null name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData(null, false)]
    public void A_software_renderer_is_told_from_its_name(string? renderer, bool software) =>
        Assert.Equal(software, GlRenderer.IsSoftware(renderer));

    [Fact]
    public void Before_the_window_opens_the_renderer_is_guessed_from_the_last_run_then_from_the_machine()
    {
        // The three arguments are the renderer's name from the last run, a lookup of environment
        // variables and a test for whether a path exists. A remembered name settles it: the Intel
        // case stays hardware even though its path test finds nothing. Only with a null name do
        // the variables and then the device path count.
        static string? NoEnv(string _) => null;
        Assert.True(GlRenderer.LikelySoftware("llvmpipe (LLVM 15)", NoEnv, _ => true));
        Assert.False(GlRenderer.LikelySoftware("Mesa Intel(R) Xe Graphics", NoEnv, _ => false));
        Assert.False(GlRenderer.LikelySoftware(null, NoEnv, _ => true));
        Assert.True(GlRenderer.LikelySoftware(null, v => v == "LIBGL_ALWAYS_SOFTWARE" ? "1" : null, _ => true));
        Assert.True(GlRenderer.LikelySoftware(null, v => v == "GALLIUM_DRIVER" ? "llvmpipe" : null, _ => true));
        Assert.Equal(OperatingSystem.IsLinux(), GlRenderer.LikelySoftware(null, NoEnv, _ => false)); // no /dev/dri
    }

    [Fact]
    public void The_pacer_sleeps_to_each_frame_s_due_time_and_never_bursts_after_a_stall()
    {
        long now = 0;
        var sleeps = new List<long>();
        // Sleeping records the due time and jumps the clock straight to it, so the list holds when
        // each wait ended, not how long it lasted.
        var pacer = new FramePacer(() => now, until => { sleeps.Add(until); now = until; });
        var period = Stopwatch.Frequency / 50;
        pacer.Wait(50); // the first frame sets the beat
        for (int i = 0; i < 5; i++)
        {
            now += period / 4; // a frame costing a quarter of the period
            pacer.Wait(50);
        }
        // The first beat is at 0. Each frame then ends a quarter into its period and sleeps to the
        // next multiple, giving 1, 2, 3, 4 and 5 periods; a pacer that slept a full period after
        // the work would drift to 1.25, 2.5 and so on.
        Assert.Equal(Enumerable.Range(1, 5).Select(i => i * period), sleeps);

        // From 5 periods the clock goes to 6.5, past the due time of 6, so there is no sleep. The
        // following frame ends at 6.75 and sleeps to 7, not 7.5, because the beat is still counted
        // from 6.
        now += period + period / 2; // a frame half a period late: no sleep, and the beat holds
        pacer.Wait(50);
        Assert.Equal(5, sleeps.Count);
        now += period / 4;
        pacer.Wait(50);
        Assert.Equal(7 * period, sleeps[^1]);

        now += 10 * period; // a stall: the count starts again from now, no run of frames to catch up
        pacer.Wait(50);
        // Read after the wait, this is the time from which the next due time is counted, one
        // period on.
        var restart = now;
        now += period / 4;
        pacer.Wait(50);
        Assert.Equal(restart + period, sleeps[^1]);
    }

    [Fact]
    public void Frames_slower_than_the_cap_start_on_whole_beats_so_their_deltas_are_few()
    {
        long now = 0;
        var pacer = new FramePacer(() => now, until => now = until);
        var period = Stopwatch.Frequency / 1000;
        var beats = new List<long> { pacer.Wait(1000) };
        var random = new Random(5);
        for (int i = 0; i < 200; i++)
        {
            // The work adds 2 periods up to just under 3. If the clock goes from 2.4 to 4.7
            // periods, the beats are 2 and 4 and the delta is 2; if it goes on to 7.5, the beat is
            // 7 and the delta 3. The fixed seed keeps the run repeatable.
            now += period * 2 + random.Next((int)period); // frames of 2 to 3 periods, never on time
            var beat = pacer.Wait(1000);
            Assert.InRange(beat, beats[^1] + period, now); // never after now, never on the last beat
            beats.Add(beat);
        }
        var deltas = beats.Zip(beats.Skip(1), (a, b) => b - a).Distinct().Order().ToList();
        Assert.Equal([2 * period, 3 * period], deltas);
    }

    [Fact]
    public void A_minute_of_uneven_frames_at_a_thousand_frame_cap_keeps_within_20_KB_of_replay()
    {
        long now = 0;
        var pacer = new FramePacer(() => now, until => now = until);
        var period = Stopwatch.Frequency / 1000;
        long last = pacer.Wait(1000);
        var ticks = new List<long>();
        var random = new Random(9);
        while (Engine.Replays.Replay.SecondsOf(ticks.Sum()) < 60)
        {
            // Work shorter than a period makes the pacer sleep to the next beat, while longer work
            // lands on a beat already passed, so both paths feed the replay.
            now += random.Next((int)(period / 3), (int)(period * 4)); // on time, late, or a few beats late, as a loaded window's frames come
            var beat = pacer.Wait(1000);
            // The delta is taken between the returned beats, not between clock readings, which
            // would differ on nearly every frame.
            ticks.Add(Engine.Replays.Replay.TicksOf(Stopwatch.GetElapsedTime(last, beat).TotalSeconds));
            last = beat;
        }
        var replay = new Engine.Replays.Replay { GameVersion = "1", Seed = 1, FrameTicks = ticks };
        Assert.InRange(Engine.Replays.ReplayFile.Write(replay).Length, 0, 20 * 1024);
        Assert.InRange(ticks.Distinct().Count(), 1, 5); // whole beats: 1 to 4 periods
    }

    [Fact]
    public void Drawing_stops_while_minimised_unfocused_or_paused_without_input_and_resumes_at_once()
    {
        var policy = new RedrawPolicy();
        Assert.True(policy.ShouldDraw(0.00, focused: true, minimized: false, paused: false, changed: false));
        Assert.False(policy.Idle);
        Assert.True(policy.ShouldDraw(0.02, true, false, paused: true, changed: true)); // the click that paused shows
        // The last change was at 0.02, so 0.30 still draws while 0.60 does not: drawing runs on
        // for a short while after input before the pause turns idle.
        Assert.True(policy.ShouldDraw(0.30, true, false, true, false));
        Assert.False(policy.ShouldDraw(0.60, true, false, true, false));
        Assert.True(policy.Idle);
        Assert.False(policy.ShouldDraw(2.00, true, false, true, false));
        // The slow redraw is timed from the last frame drawn, at 0.30, and not from the refused
        // calls at 0.60 and 2.00. The refusal at 2.00 therefore needs IdleRedrawSeconds to stay
        // above 1.7.
        Assert.True(policy.ShouldDraw(0.30 + RedrawPolicy.IdleRedrawSeconds, true, false, true, false)); // now and then, for the picture
        Assert.True(policy.ShouldDraw(6.00, true, false, true, changed: true)); // the pointer moves: drawing again
        Assert.True(policy.ShouldDraw(6.02, true, false, paused: false, changed: false));
        Assert.False(policy.Idle);

        // the frame that finds the focus gone shows the pause it opens, once
        Assert.True(policy.ShouldDraw(6.04, focused: false, minimized: false, paused: true, changed: true));
        Assert.True(policy.Idle);
        // Without the focus even a change draws nothing more, unlike the paused but focused case
        // above.
        Assert.False(policy.ShouldDraw(6.06, focused: false, minimized: false, paused: true, changed: true));
        Assert.True(policy.Idle);
        // Being minimised outweighs the rest: the window is focused, not paused and long undrawn,
        // and still gets no frame.
        Assert.False(policy.ShouldDraw(20.0, true, minimized: true, paused: false, changed: false));
        Assert.True(policy.Idle);
    }

    [Fact]
    public void A_quiet_picture_is_drawn_every_third_frame_a_second_after_input_and_at_the_full_rate_again_on_input()
    {
        var policy = new RedrawPolicy();
        // Frame numbers become times at 60 a second, so frames 0 to 59 make up the second after
        // the input at frame 0.
        bool Frame(int n, bool quiet = true, bool input = false) => policy.ShouldDraw(n / 60.0, true, false, false, input, quiet);

        // The filter changes the policy as it runs, so ToList must run it once, here and in order;
        // a lazy query would call the policy again each time it is read.
        var drawn = Enumerable.Range(0, 60).Where(n => Frame(n, input: n == 0)).ToList();
        Assert.Equal(60, drawn.Count); // the second after input: every frame
        drawn = Enumerable.Range(60, 60).Where(n => Frame(n)).ToList();
        Assert.Equal(20, drawn.Count); // then every third one, evenly
        Assert.All(drawn.Zip(drawn.Skip(1)), p => Assert.Equal(3, p.Second - p.First));
        Assert.False(policy.Idle);
        // Twenty frames three apart within 60 to 119 end at 117, 118 or 119; a skipped 120 rules
        // out 117.
        Assert.False(Frame(120));
        Assert.True(policy.Skipped); // said, so the pacer waits in the swap's place

        // The single & calls the policy for each frame even after a false, so it sees the whole
        // sequence.
        Assert.True(Frame(130, input: true) & Frame(131) & Frame(132)); // input: every frame at once
        Assert.True(Frame(300, quiet: false) & Frame(301, quiet: false)); // much moving: every frame
    }

    /// <summary>
    /// Returns the folder it was given, so that a new folder can be made and filled in one
    /// expression.
    /// </summary>
    private static string Settings(string data, string json)
    {
        File.WriteAllText(Path.Combine(data, "settings.json"), json);
        return data;
    }

    [WindowFact]
    public void Under_a_software_renderer_antialiasing_is_off_unless_the_setting_turns_it_on()
    {
        var plain = Fixture.TempFolder("rr-aa");
        var on = Settings(Fixture.TempFolder("rr-aa"), """{ "Antialiasing": "on" }""");
        // Both runs differ only in the stored setting. The test expects a machine whose window is
        // drawn by llvmpipe, since that name is looked for in the settings file below.
        var off = DesktopProcess.Run("--content", Fixture.Content, "--data-dir", plain, "--window", "540x960", "--bench", "--frames", "3");
        var forced = DesktopProcess.Run("--content", Fixture.Content, "--data-dir", on, "--window", "540x960", "--bench", "--frames", "3");
        Assert.Contains("antialiasing off\n", off.Output);
        Assert.Contains("antialiasing msaa4x\n", forced.Output);
        // the renderer seen is remembered, so the next start need not guess
        Assert.Contains("llvmpipe", File.ReadAllText(Path.Combine(plain, "settings.json")));
        Directory.Delete(plain, true);
        Directory.Delete(on, true);
    }

    [WindowFact]
    public void A_scene_drawn_at_a_capped_height_is_scaled_into_the_window_in_place()
    {
        // A scale of 0.25 draws 480 rows, half the window's 960, so the picture is enlarged
        // twofold. The bad cap must leave one warning in the log without stopping the run.
        var data = Settings(Fixture.TempFolder("rr-scale"), """{ "RenderScale": "0.25", "FrameCap": "often" }""");
        var shot = Path.Combine(data, "shot.png");
        var log = Path.Combine(data, "run.log");
        var run = DesktopProcess.Run("--content", Fixture.Content, "--data-dir", data, "--window", "540x960",
            "--frames", "5", "--screenshot", shot, "--log", log);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Single(File.ReadAllLines(log), l => l.StartsWith("warning setting FrameCap \"often\"", StringComparison.Ordinal));

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            var box = new Letterbox(540, 960);
            // Takes a point in canvas units and reads the window pixel it lands on, so the
            // expected points do not depend on the window's size.
            Color At(float x, float y)
            {
                var p = box.CanvasToWindow(new Vector2(x, y));
                return Raylib.GetImageColor(image, (int)p.X, (int)p.Y);
            }
            // drawn at 480 rows: the large areas keep their colours where they were, small details blur
            var wrong = WindowSmokeTests.s_expected.Take(5).Where(e => !e.Ok(At(e.X, e.Y))).Select(e => $"{e.What}: {At(e.X, e.Y)}").ToList();
            Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        }
        finally { Raylib.UnloadImage(image); }
        Directory.Delete(data, true);
    }
}
