using System.Diagnostics;
using System.Numerics;
using Desktop.Audio;
using Desktop.Cli;
using Desktop.Render;
using Engine.Hosting;
using Engine.Replays;
using Game.Replays;
using Raylib_cs;

namespace Desktop.App;

/// <summary>
/// The command line's replays: --headless --verify FILE prints the verdict's one line and exits
/// with its code; --replay FILE plays the battle back in the window as it went, with a "REPLAY"
/// badge, SPACE (or P) to pause and resume, RIGHT for one frame while paused, 1, 2 and 4 for the
/// speed, and ESC (or Q) to quit. Both play in a throw-away data folder: the profile is untouched.
/// </summary>
public sealed class ReplayRun
{
    private static readonly Raylib_cs.Color BadgeBack = new(20, 16, 28, 200);
    private static readonly Raylib_cs.Color BadgeText = new(255, 243, 214, 255);
    private static readonly Raylib_cs.Color BadgeDot = new(232, 72, 58, 255);

    private readonly ReplayPlayer _player;
    private float _speed = 1;
    private bool _paused;
    private bool _quit;

    private ReplayRun(ReplayPlayer player) => _player = player;

    public static int Verify(string file, string content, TextWriter output)
    {
        var read = ReplayFile.ReadFile(file);
        if (read.Replay is not { } replay)
        {
            output.WriteLine(read.Message);
            return ExitCode.NotAReplay;
        }
        var verdict = ReplayVerifier.Verify(replay, content);
        output.WriteLine(verdict.Line);
        return CodeOf(verdict.Status);
    }

    public static int Watch(DesktopOptions o, string content, TextWriter errors)
    {
        var read = ReplayFile.ReadFile(o.Replay!);
        if (read.Replay is not { } replay)
        {
            errors.WriteLine(read.Message);
            return ExitCode.NotAReplay;
        }
        if (ReplayVerifier.Refusal(replay) is { } refused)
        {
            errors.WriteLine(refused.Line);
            return CodeOf(refused.Status);
        }
        if (!Window.WindowLibrary.Available)
        {
            errors.WriteLine(Window.WindowLibrary.Missing);
            return ExitCode.Failed;
        }
        // the font and icons are made ready while the replay's scene loads
        using var prelude = Window.WindowPrelude.Start();
        using var audio = new RaylibAudio();
        var options = new HostOptions { ContentRoot = content, DataPath = "", LogToConsole = true, ConsoleShows = Terminal.Shows, Audio = audio };
        using var playback = ReplayPlayback.Open(replay, options, h => new GameHost(h));
        if (playback is null)
        {
            errors.WriteLine($"the replay cannot be shown: the game's scene could not be loaded from {content}");
            return ExitCode.Failed;
        }
        var host = playback.Host;
        audio.Open(host.Log);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var render = RenderSettings.Read(host.Platform.Settings, host.Log);
        using var window = WindowFrontEnd.Open(o.Window, render, paced: true, lastRenderer: null, () => clock.Elapsed, audio, host.Log, prelude);
        if (window is null)
        {
            host.Log.Error("no window could be opened: is there a display? (--headless --verify FILE checks a replay without one)");
            return ExitCode.Failed;
        }
        window.Attach(host);
        var run = new ReplayRun(playback.Player);
        window.Overlay = run.DrawBadge;
        return run.Loop(window, audio, host, o) ? ExitCode.Ok : ExitCode.Failed;
    }

    /// <summary>
    /// Opens the replay in a window of its own, another run of this program, so the game behind
    /// keeps its state and its profile; the watcher's window closes on its own. A start that fails is one error line.
    /// </summary>
    public static void Launch(string replay, string content, Engine.Platform.Log log)
    {
        var self = Environment.ProcessPath;
        if (self is null)
        {
            log.Error("the replay cannot be shown: this program cannot find itself to open it");
            return;
        }
        var start = new ProcessStartInfo(self) { UseShellExecute = false };
        // run as "dotnet rider-rumble.dll": the program is the assembly handed to dotnet
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(ReplayRun).Assembly.Location);
        foreach (var a in new[] { "--replay", replay, "--content", content }) start.ArgumentList.Add(a);
        try { Process.Start(start)?.Dispose(); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Error($"the replay cannot be shown: {e.Message}");
        }
    }

    private static int CodeOf(ReplayStatus status) => status switch
    {
        ReplayStatus.Verified => ExitCode.Ok,
        ReplayStatus.Mismatch => ExitCode.Mismatch,
        ReplayStatus.NotAReplay => ExitCode.NotAReplay,
        ReplayStatus.OtherVersion => ExitCode.OtherVersion,
        _ => ExitCode.Failed,
    };

    /// <summary>Frames until the window closes, ESC, or --frames; false when --screenshot could not be saved.</summary>
    private bool Loop(WindowFrontEnd window, RaylibAudio audio, GameHost host, DesktopOptions o)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        double due = 0;
        for (int shown = 1; !window.CloseRequested && !_quit; shown++)
        {
            audio.Update();
            bool step = Controls(host.Log);
            var now = clock.Elapsed;
            double real = o.FixedDelta ?? Math.Min((now - last).TotalSeconds, 0.25);
            last = now;
            if (!_paused) due += real * _speed;
            else if (step) due = Replay.SecondsOf(NextTicks());
            // recorded frames are played as their recorded time comes due, a few at most per shown frame
            for (int played = 0; !_player.Done && played < 16 && Replay.SecondsOf(NextTicks()) <= due; played++)
            {
                due -= Replay.SecondsOf(NextTicks());
                _player.Step();
            }
            if (_player.Done || due > Engine.GameTime.MaxFrameSeconds * 4) due = 0;
            bool lastShown = o.Frames is int n && shown >= n;
            if (lastShown && o.Screenshot is { } path) return window.Present(host, path);
            window.Present(host, null);
            if (lastShown) break;
        }
        return true;
    }

    private long NextTicks() => _player.Done ? 0 : _player.Replay.FrameTicks[_player.Frame];

    private readonly Input.PadReader _pads = new();
    private readonly Input.RaylibPads _padSource = new();
    private readonly List<string> _padPresses = [];
    private Action<string>? _padPress;

    /// <summary>
    /// The watcher's keys and gamepad buttons; true when RIGHT (or the d-pad's right) asks for one
    /// frame. South or start pauses, east or select quits, the shoulders halve and double the speed.
    /// </summary>
    private bool Controls(Engine.Platform.Log log)
    {
        _padPresses.Clear();
        _pads.Poll(_padSource, _padPress ??= _padPresses.Add, log);
        if (Pressed(KeyboardKey.Space, "SOUTH") || Pressed(KeyboardKey.P, "START")) _paused = !_paused;
        if (Raylib.IsKeyPressed(KeyboardKey.One)) _speed = 1;
        if (Raylib.IsKeyPressed(KeyboardKey.Two)) _speed = 2;
        if (Raylib.IsKeyPressed(KeyboardKey.Four)) _speed = 4;
        if (_padPresses.Contains("LB")) _speed = Math.Max(1, _speed / 2);
        if (_padPresses.Contains("RB")) _speed = Math.Min(4, _speed * 2);
        if (Pressed(KeyboardKey.Escape, "EAST") || Pressed(KeyboardKey.Q, "SELECT")) _quit = true;
        return _paused && Pressed(KeyboardKey.Right, "DPAD_RIGHT");
    }

    private bool Pressed(KeyboardKey key, string button) => Raylib.IsKeyPressed(key) || _padPresses.Contains(button);

    /// <summary>
    /// A small dark badge at the bottom's middle, between the answers and below every panel's
    /// title: a red dot, "REPLAY", the speed, and whether it is paused or over. When the battle has
    /// played out, the screen behind is shaded, so its controls no longer look live, under a card
    /// that says so and names the keys that still work.
    /// </summary>
    private void DrawBadge(Letterbox box, LoadedFont font)
    {
        if (_player.Done) DrawEnded(box, font);
        var text = $"REPLAY  {_speed:0}x{(_player.Done ? "  END" : _paused ? "  PAUSED" : "")}";
        float size = 40 * box.Scale;
        float spacing = font.SpacingFor(size);
        var measured = Raylib.MeasureTextEx(font.Font, text, size, spacing);
        float pad = 16 * box.Scale, dot = 11 * box.Scale;
        float width = measured.X + pad * 3 + dot * 2, height = measured.Y + pad * 2;
        var bottom = box.CanvasToWindow(new Vector2(Letterbox.CanvasWidth / 2, 10));
        var back = new Rectangle(bottom.X - width / 2, bottom.Y - height, width, height);
        Raylib.DrawRectangleRounded(back, 0.5f, 8, BadgeBack);
        Raylib.DrawCircleV(new Vector2(back.X + pad + dot, back.Y + back.Height / 2), dot, BadgeDot);
        Raylib.DrawTextEx(font.Font, text, new Vector2(MathF.Round(back.X + pad * 2 + dot * 2), MathF.Round(back.Y + pad)), size, spacing, BadgeText);
    }

    private static readonly Raylib_cs.Color EndShade = new(0, 0, 0, 150);
    private static readonly Raylib_cs.Color EndCard = new(20, 16, 28, 240);

    /// <summary>The shade over the last frame and the card "replay ended" with its keys.</summary>
    private static void DrawEnded(Letterbox box, LoadedFont font)
    {
        var topLeft = box.CanvasToWindow(new Vector2(0, Letterbox.CanvasHeight));
        var bottomRight = box.CanvasToWindow(new Vector2(Letterbox.CanvasWidth, 0));
        Raylib.DrawRectangleRec(new Rectangle(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y), EndShade);
        float title = 72 * box.Scale, keys = 44 * box.Scale;
        var centre = box.CanvasToWindow(new Vector2(Letterbox.CanvasWidth / 2, Letterbox.CanvasHeight / 2));
        var card = new Rectangle(centre.X - 380 * box.Scale, centre.Y - 130 * box.Scale, 760 * box.Scale, 260 * box.Scale);
        Raylib.DrawRectangleRounded(card, 0.25f, 8, EndCard);
        Centred(font, "replay ended", title, centre.Y - 80 * box.Scale, centre.X);
        Centred(font, "ESC or Q  close", keys, centre.Y + 30 * box.Scale, centre.X);
    }

    private static void Centred(LoadedFont font, string text, float size, float top, float centreX)
    {
        float spacing = font.SpacingFor(size);
        var measured = Raylib.MeasureTextEx(font.Font, text, size, spacing);
        Raylib.DrawTextEx(font.Font, text, new Vector2(MathF.Round(centreX - measured.X / 2), MathF.Round(top)), size, spacing, BadgeText);
    }
}
