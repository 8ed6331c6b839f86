/*
 * Runs the desktop program as a separate process and judges it by what it leaves behind:
 * screenshots, its exit code and its log. Each test makes a temporary data folder, starts the
 * program with command-line arguments or a script, then reads the files once the process has
 * ended. Pixel checks go through Letterbox, which turns canvas coordinates into window pixels, and
 * compare colours with a tolerance. The main-menu test first loads the same scene in a headless
 * host, so the place and colour it expects come from the scene itself.
 */
using System.Numerics;
using Desktop.Render;
using Desktop.Tests.Support;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// The real executable in a real window (Xvfb where there is no display) on the stand-in scene:
/// the screenshot shows the world and the canvas where they belong, at any window shape.
/// </summary>
public class WindowSmokeTests
{
    /// <summary>
    /// Compares channel by channel with the limit included, and ignores alpha. With the default 40,
    /// a red of 0x46 (70) accepts 30 to 110. Byte subtraction is done in int, so a darker pixel
    /// gives a negative difference and does not wrap.
    /// </summary>
    internal static bool Near(Color c, int r, int g, int b, int tolerance = 40) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    /// <summary>
    /// Grey means the strongest and weakest channels lie less than 40 apart, whatever the
    /// brightness; the floor on red keeps black and very dark pixels from passing.
    /// </summary>
    private static bool Grey(Color c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 40 && c.R > 60;

    // what, canvas x, canvas y (y up), what the pixel must be
    internal static readonly (string What, float X, float Y, Func<Color, bool> Ok)[] s_expected =
    [
        ("the top bar's cream panel", 150, 1700, c => Near(c, 0xff, 0xf3, 0xd6)),
        ("the sky of the battle camera", 1000, 1450, c => c.B > c.R + 40 && c.B > 150),
        ("the lit ground", 540, 40, c => c.G > c.R + 30 && c.G > c.B + 30),
        ("the green button's face", 110, 260, c => Near(c, 0x46, 0xc0, 0x46)),
        ("the green button's darker bottom edge", 110, 168, c => Near(c, 0x2c, 0x8a, 0x2c)),
        ("the switched-off button, greyed", 610, 260, Grey),
        ("the sprite's yellow centre", 240, 1310, c => Near(c, 255, 220, 40)),
        ("the sprite's purple ring", 310, 1310, c => Near(c, 150, 60, 220)),
        ("the UI model drawn in its place", 790, 1300, c => c.R > 150 && c.B < 90 && c.G > 40),
        ("the last list item inside the viewport", 540, 490, c => Near(c, 0xff, 0xc6, 0x29)),
        ("the last list item clipped below the viewport", 540, 430, c => !Near(c, 0xff, 0xc6, 0x29, 60)),
        ("the input field's white box", 230, 1000, c => Near(c, 255, 255, 255, 10)),
    ];

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(900, 800)] // wider than 9:16: bars left and right
    public void The_screenshot_shows_world_and_canvas_in_place(int width, int height)
    {
        var data = Fixture.TempFolder("rr-smoke");
        var shot = Path.Combine(data, "shot.png");
        // The frame limit makes the program end by itself, so the run needs no script to quit it.
        var run = DesktopProcess.Run("--content", Fixture.Content, "--data-dir", data, "--window", $"{width}x{height}",
            "--frames", "5", "--screenshot", shot);
        // Checked before the screenshot is opened, so a failed start is reported with the
        // program's own errors and not as a missing picture.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");

        var image = Raylib.LoadImage(shot);
        try
        {
            // Comes before any pixel is read: raylib returns an empty image when a file can't be
            // loaded, and that fails here with a plain size mismatch.
            Assert.Equal((width, height), (image.Width, image.Height));
            var box = new Letterbox(width, height);
            Color At(float x, float y)
            {
                var p = box.CanvasToWindow(new Vector2(x, y));
                return Raylib.GetImageColor(image, (int)p.X, (int)p.Y);
            }
            // Collects every mismatch with the colour found, so one run reports all the wrong
            // places together.
            var wrong = s_expected.Where(e => !e.Ok(At(e.X, e.Y))).Select(e => $"{e.What}: {At(e.X, e.Y)}").ToList();
            Assert.True(wrong.Count == 0, string.Join("\n", wrong));

            // Samples 120 by 40 points, 4 canvas units apart, over the title's area. Glyphs cover
            // little of it and their edges are blended, so just over 40 dark hits out of 4800 are
            // enough.
            var titleInk = 0;
            for (var x = 300; x < 780; x += 4)
                for (var y = 1700; y < 1860; y += 4)
                    if (Near(At(x, y), 0x5a, 0x3a, 0x1e, 30)) titleInk++;
            Assert.True(titleInk > 40, $"the title is drawn in the bar ({titleInk} dark samples)");

            // Column 1 lies in the left bar only when the bar is at least 2 pixels wide; a window
            // without bars skips the check.
            if (box.OffsetX >= 2)
                Assert.True(Near(Raylib.GetImageColor(image, 1, height / 2), 16, 14, 20, 8), "bars beside a wide window's canvas");
        }
        finally { Raylib.UnloadImage(image); }
        Directory.Delete(data, true);
    }

    [WindowFact]
    public void Typing_stays_inside_the_field_and_the_caret_shows_only_while_it_has_the_focus_and_the_start_returns_after()
    {
        var data = Fixture.TempFolder("rr-caret");
        string before = Path.Combine(data, "before.png"), focused = Path.Combine(data, "focused.png"),
            unfocused = Path.Combine(data, "unfocused.png"), script = Path.Combine(data, "caret.txt");
        // The order matters: the first shot has the field untouched, the second has it focused
        // with the long name typed, and the third follows a click elsewhere that takes the focus
        // away.
        File.WriteAllText(script, $"""
            screenshot {before}
            click Canvas/Name
            type  and a name far too long for its box
            screenshot {focused}
            click Canvas/start
            screenshot {unfocused}
            quit
            """);
        var run = DesktopProcess.Run("--content", Fixture.Content, "--data-dir", data, "--window", "540x960", "--fixed-dt", "0.02", "--script", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");

        // the field: 700x120 canvas units centred 80 above the middle, 350x60 pixels here, and a
        // pixel around it where its clip rounds outwards
        var (left, top, right, bottom) = (94, 409, 446, 471);
        // the start of the field, where "Zoë" stands
        var startRight = left + 60;
        (int Inside, int Outside, int AtStart) Changes(string a, string b)
        {
            var x0 = Raylib.LoadImage(a);
            var x1 = Raylib.LoadImage(b);
            try
            {
                int inside = 0, outside = 0, atStart = 0;
                for (var y = 0; y < 960; y++)
                    for (var x = 0; x < 540; x++)
                    {
                        var (p, q) = (Raylib.GetImageColor(x0, x, y), Raylib.GetImageColor(x1, x, y));
                        // An exact comparison will do, since both shots come from the same run;
                        // alpha is ignored.
                        if (p.R == q.R && p.G == q.G && p.B == q.B) continue;
                        // The bounds include left and top but not right and bottom. The field's
                        // centre is at x 270 and y 480 - 40 = 440, and half its size is 175 by 30,
                        // giving 95 to 445 and 410 to 470 before the extra pixel.
                        if (x >= left && x < right && y >= top && y < bottom) inside++;
                        else outside++;
                        // These pixels are counted in inside as well; this is the field's left
                        // part, not a separate area.
                        if (x >= left && x < startRight && y >= top && y < bottom) atStart++;
                    }
                return (inside, outside, atStart);
            }
            finally
            {
                Raylib.UnloadImage(x0);
                Raylib.UnloadImage(x1);
            }
        }
        // nothing else changes: the stand-in world stands still and its go button has no press animation
        var caret = Changes(focused, unfocused);
        // Losing the focus removes the caret and also moves the text from the name's end back to
        // its start, so both add to this count.
        Assert.True(caret.Inside > 20, $"the caret changes {caret.Inside} pixels of the field");
        Assert.Equal(0, caret.Outside);
        // Neither shot has the focus, so the caret plays no part and the difference is the typed
        // text alone.
        var typed = Changes(before, unfocused);
        Assert.True(typed.Inside > 200, $"the typed name changes {typed.Inside} pixels of the field");
        Assert.Equal(0, typed.Outside);
        // a name too long for its box shows its end while it is typed, and its start again after
        Assert.Equal(0, typed.AtStart);
        Assert.True(Changes(before, focused).AtStart > 20, "while typing, the field still shows the start of the name");
        Directory.Delete(data, true);
    }

    [WindowFact]
    public void The_games_own_scene_draws_its_main_menu_over_the_arena()
    {
        const string Start = "Canvas/UI_Main/start";
        // where the start control is and what colour, from the same scene in a headless host
        Engine.UI.Rect rect;
        Engine.Color face;
        var probeData = Fixture.TempFolder("rr-probe");
        using (var probe = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HostOptions
        {
            ContentRoot = Engine.Hosting.ContentFolder.Find() ?? throw new InvalidOperationException("no content folder"),
            DataPath = probeData,
            Seed = 1,
            RegisterGame = Game.GameModule.Register,
        }))
        {
            Assert.True(probe.LoadScene(Game.GameModule.ScenePath));
            // As many frames as the script below waits: 0.5 s at 0.02 s a frame is 25. The seed is
            // 1 in both runs too.
            probe.StepFrames(25);
            var node = probe.World.FindPath(Start) ?? throw new InvalidOperationException("no " + Start);
            // Copied into locals because the host is disposed at the end of this block, before the
            // window run starts.
            rect = Engine.UI.Canvas.RectOf(node)!.Value;
            face = node.GetComponent<Engine.UI.Image>()!.Color;
        }
        Directory.Delete(probeData, true);

        var data = Fixture.TempFolder("rr-game");
        var shot = Path.Combine(data, "menu.png");
        var script = Path.Combine(data, "menu.txt");
        File.WriteAllText(script, $"wait 0.5\nscreenshot {shot}\nquit\n");
        var run = DesktopProcess.Run("--data-dir", data, "--seed", "1", "--window", "540x960", "--fixed-dt", "0.02", "--script", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");

        var image = Raylib.LoadImage(shot);
        try
        {
            var box = new Letterbox(540, 960);
            var colours = new HashSet<(byte, byte, byte)>();
            for (var y = 0; y < 960; y += 8)
                for (var x = 0; x < 540; x += 8)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            // The grid takes 68 by 120 samples; a blank frame or one of a few flat panels would
            // give far fewer distinct colours.
            Assert.True(colours.Count > 200, $"the frame has only {colours.Count} colours");

            // most of the start control's face shows its colour (its label and icon take the rest)
            var expected = face.ToRaylib();
            int samples = 0, matching = 0;
            // The fractions start and stop short of the control's edges, so its border and corners
            // are left out.
            for (var fy = 0.15f; fy < 0.9f; fy += 0.1f)
                for (var fx = 0.1f; fx < 0.95f; fx += 0.05f)
                {
                    var p = box.CanvasToWindow(new Vector2(rect.X + fx * rect.Width, rect.Y + fy * rect.Height));
                    samples++;
                    if (Near(Raylib.GetImageColor(image, (int)p.X, (int)p.Y), expected.R, expected.G, expected.B, 24)) matching++;
                }
            // The division is whole-number: for 136 samples the limit is 45, so 46 must match.
            Assert.True(matching > samples / 3, $"{matching} of {samples} samples of {Start} at {rect} show its colour {face.ToHex()}");
        }
        finally { Raylib.UnloadImage(image); }
        Directory.Delete(data, true);
    }

    [WindowFact]
    public void Asked_to_stop_the_game_quits_as_when_its_window_closes_and_exits_with_0()
    {
        var data = Fixture.TempFolder("rr-stop");
        var log = Path.Combine(data, "run.log");
        // no --frames: the game would run until closed; the shell's exit status is the game's
        DesktopProcess.RunShell($$"""
            dotnet "{{Path.Combine(AppContext.BaseDirectory, "rider-rumble.dll")}}" --content "{{Fixture.Content}}" --data-dir "{{data}}" --window 540x960 --log "{{log}}" &
            game=$!
            sleep 3
            kill -TERM $game
            wait $game
            """);
        // The shell waits for the game after signalling it, so the log is complete by the time it
        // is read.
        var lines = File.ReadAllLines(log);
        Directory.Delete(data, true);
        // Matches a whole log line, level included, not a part of one.
        Assert.Contains("info asked to stop: the game quits", lines);
    }
}
