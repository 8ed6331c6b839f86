using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Desktop.Render;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>A test that drives the real window with X input: needs a window and xdotool.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        if (DesktopProcess.NoWindowReason is { } noWindow) Skip = noWindow;
        else if (DesktopProcess.FindOnPath("xdotool") is null) Skip = "no xdotool to move the mouse and press keys in the window (Debian package xdotool)";
    }
}

/// <summary>
/// The mouse and keyboard of a real X server reach the game: a click lands on the control under
/// the pointer through the letterbox of a wide window, typed characters and backspace edit the
/// focused field, and a bound key clicks its control.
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
        File.WriteAllText(script, $"wait 6\ndump {dump}\nquit\n");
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
            dotnet "{{Path.Combine(AppContext.BaseDirectory, "Desktop.dll")}}" --content "{{Fixture.Content}}" --data-dir "{{data}}" --window 900x800 --script "{{script}}" &
            game=$!
            for i in $(seq 100); do wid=$(xdotool search --name "Rider Rumble" 2>/dev/null | head -n 1); [ -n "$wid" ] && break; sleep 0.1; done
            [ -n "$wid" ] || { echo "no window appeared" >&2; kill $game; exit 9; }
            sleep 1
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
        var start = new ProcessStartInfo { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (DesktopProcess.HasDisplay) start.FileName = "sh";
        else
        {
            start.FileName = DesktopProcess.XvfbRun!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "sh" }) start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(shell);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the run did not end");
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {errors.Result}");

        var name = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.EnumerateArray()
            .Single(n => n.GetProperty("path").GetString() == "Canvas/Name");
        Directory.Delete(data, true);
        // "ab" then backspace while focused; "zz" after the go button took the focus away; F clicks the field again
        Assert.Equal("Zoëac", name.GetProperty("text").GetString());
    }
}
