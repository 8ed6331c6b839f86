using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Desktop.Render;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>A test that drives the real window with X input: needs a window and xdotool (and xprop when it reads window properties).</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute(bool readsProperties = false)
    {
        if (DesktopProcess.NoWindowReason is { } noWindow) Skip = noWindow;
        else if (DesktopProcess.FindOnPath("xdotool") is null) Skip = "no xdotool to move the mouse and press keys in the window (Debian package xdotool)";
        else if (readsProperties && DesktopProcess.FindOnPath("xprop") is null) Skip = "no xprop to read the window's properties (Debian package x11-utils)";
    }
}

/// <summary>
/// The mouse, keyboard and focus of a real X server reach the game: a click lands on the control
/// under the pointer through the letterbox of a wide window, typed characters and backspace edit
/// the focused field, a bound key clicks its control, and the window's focus pauses and resumes.
/// </summary>
public class WindowInputTests
{
    [XInputFact]
    public void Mouse_keys_and_a_key_binding_edit_the_name_field()
    {
        var data = Fixture.TempFolder("rr-xinput");
        var dump = Path.Combine(data, "scene.json");
        var script = Path.Combine(data, "listen.txt");
        // real-time frames, so the run lasts while X input arrives
        File.WriteAllText(script, $"wait 8\ndump {dump}\nquit\n");
        var box = new Letterbox(900, 800);
        string Pixel(float x, float y)
        {
            var p = box.CanvasToWindow(new Vector2(x, y));
            return $"{(int)p.X} {(int)p.Y}";
        }
        // The field sits at canvas (540, 1040), the go button at (290, 260). Presses are held a
        // little: raylib sees one state per button per frame. Without a window manager the
        // keyboard goes to the window under the pointer.
        var shell = $$"""
            {{GameWindow(data, $"--window 900x800 --script \"{script}\"")}}
            sleep 2
            hold() { xdotool mousemove --window "$wid" $1 $2 sleep 0.2 mousedown 1 sleep 0.2 mouseup 1 sleep 0.3; }
            hold {{Pixel(540, 1040)}}
            xdotool type --delay 120 "ab"; sleep 0.3
            xdotool key --delay 120 BackSpace; sleep 0.3
            hold {{Pixel(290, 260)}}
            xdotool type --delay 120 "zz"; sleep 0.3
            xdotool key --delay 120 f; sleep 0.3
            xdotool type --delay 120 "c"; sleep 0.3
            wait $game
            """;
        DesktopProcess.RunShell(shell);

        var name = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.EnumerateArray()
            .Single(n => n.GetProperty("path").GetString() == "Canvas/Name");
        Directory.Delete(data, true);
        // "ab" then backspace while focused; "zz" after the go button took the focus away; F clicks the field again
        Assert.Equal("Zoëac", name.GetProperty("text").GetString());
    }

    [XInputFact]
    public void Real_key_presses_move_the_focus_and_open_the_control_it_is_on()
    {
        var data = Fixture.TempFolder("rr-xfocus");
        var dump = Path.Combine(data, "scene.json");
        var script = Path.Combine(data, "listen.txt");
        File.WriteAllText(script, $"wait 7\ndump {dump}\nquit\n");
        var content = Engine.Hosting.ContentFolder.Find() ?? throw new InvalidOperationException("no content folder");
        // the pointer rests in the middle, over no control; each key is held a little, as a hand does
        DesktopProcess.RunShell($$"""
            {{GameWindow(data, $"--window 540x960 --script \"{script}\"", content)}}
            sleep 2
            xdotool mousemove --window "$wid" 270 560; sleep 0.3
            for k in Tab Tab Return; do xdotool keydown $k sleep 0.15 keyup $k sleep 0.3; done
            sleep 0.5
            for k in Down Down shift+Tab; do xdotool keydown $k sleep 0.15 keyup $k sleep 0.3; done
            wait $game
            """);
        var nodes = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.EnumerateArray().ToList();
        Directory.Delete(data, true);
        Assert.True(nodes.Single(n => n.GetProperty("path").GetString() == "Canvas/UI_Main/setting").GetProperty("visible").GetBoolean());
        var focused = nodes.Where(n => n.TryGetProperty("focused", out _)).Select(n => n.GetProperty("path").GetString());
        Assert.Equal(["Canvas/UI_Main/setting/sond1"], focused); // TAB to the gear, ENTER, down twice and back once
    }

    [XInputFact]
    public void Losing_the_focus_pauses_and_regaining_it_resumes()
    {
        var data = Fixture.TempFolder("rr-focus");
        var log = Path.Combine(data, "run.log");
        var script = Path.Combine(data, "listen.txt");
        File.WriteAllText(script, "wait 5\nquit\n");
        // the focus goes to the screen's root window, then back to the game's
        DesktopProcess.RunShell($$"""
            {{GameWindow(data, $"--window 540x960 --script \"{script}\" --log \"{log}\"")}}
            sleep 2
            xdotool windowfocus "$(xdotool search --maxdepth 0 "" | head -n 1)"; sleep 0.5
            xdotool windowfocus "$wid"; sleep 0.5
            wait $game
            """);
        var focus = File.ReadAllLines(log).Where(l => l.Contains("focus", StringComparison.Ordinal)).ToList();
        Directory.Delete(data, true);
        Assert.Equal(["info the window lost the focus: the game pauses", "info the window has the focus again: the game resumes"], focus);
    }

    [XInputFact]
    public void F11_fills_the_screen_with_the_canvas_between_bars()
    {
        var data = Fixture.TempFolder("rr-f11");
        var shot = Path.Combine(data, "full.png");
        var script = Path.Combine(data, "listen.txt");
        File.WriteAllText(script, $"wait 4\nscreenshot {shot}\nquit\n");
        DesktopProcess.RunShell($$"""
            {{GameWindow(data, $"--window 540x960 --script \"{script}\"")}}
            sleep 2
            xdotool mousemove --window "$wid" 270 480 keydown F11 sleep 0.2 keyup F11
            wait $game
            """);
        var image = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            // the screen of the virtual display (1280x1024 here) or the real one: wider than 9:16 either way
            Assert.True(image.Width > 540, $"the window stayed {image.Width}x{image.Height}");
            var box = new Letterbox(image.Width, image.Height);
            Assert.True(box.OffsetX > 1, "a screen wider than 9:16 has bars left and right");
            var bar = Raylib_cs.Raylib.GetImageColor(image, 0, image.Height / 2);
            Assert.True(bar.R < 30 && bar.G < 30 && bar.B < 30, $"the bar is dark, not {bar}");
            var p = box.CanvasToWindow(new Vector2(150, 1700)); // the stand-in scene's cream top bar
            var panel = Raylib_cs.Raylib.GetImageColor(image, (int)p.X, (int)p.Y);
            Assert.True(panel.R > 230 && panel.G > 220 && panel.B > 190, $"the canvas fills the middle: {panel} at {p}");
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
        Directory.Delete(data, true);
    }

    [XInputFact(readsProperties: true)]
    public void The_window_shows_the_game_icon_in_every_size_drawn_for_it()
    {
        var data = Fixture.TempFolder("rr-icon");
        var icon = Path.Combine(data, "icon.txt");
        var script = Path.Combine(data, "stay.txt");
        File.WriteAllText(script, "wait 4\nquit\n"); // real-time frames: the window stays while it is read
        DesktopProcess.RunShell($$"""
            {{GameWindow(data, $"--window 540x960 --script \"{script}\"")}}
            sleep 1
            # xprop shows a long property only in part unless told its length
            xprop -id "$wid" -len 1000000 _NET_WM_ICON > "{{icon}}"
            wait $game
            """);
        var sizes = System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(icon), @"Icon \((\d+) x \1\)").Select(m => int.Parse(m.Groups[1].Value)).ToList();
        Directory.Delete(data, true);
        Assert.Equal(Desktop.Window.WindowIcon.Sizes, sizes.Order());
    }

    /// <summary>
    /// Shell lines that start the game on the stand-in content (or the one named) in the background and wait for its
    /// window ("$game" is its process, "$wid" its window); they stop with the game's own words when
    /// no window appears.
    /// </summary>
    private static string GameWindow(string data, string arguments, string? content = null) => $$"""
        dotnet "{{Path.Combine(AppContext.BaseDirectory, "rider-rumble.dll")}}" --content "{{content ?? Fixture.Content}}" --data-dir "{{data}}" {{arguments}} 2>"{{data}}/game-errors.txt" &
        game=$!
        for i in $(seq 300); do
          wid=$(xdotool search --name "Rider Rumble" 2>/dev/null | head -n 1)
          [ -n "$wid" ] && break
          kill -0 $game 2>/dev/null || break
          sleep 0.1
        done
        if [ -z "$wid" ]; then echo "no game window appeared; the game wrote:" >&2; cat "{{data}}/game-errors.txt" >&2; kill $game 2>/dev/null; exit 9; fi
        """;
}
