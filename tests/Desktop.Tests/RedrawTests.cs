/*
 * Compares screenshots of the same moving scene from two runs of the program, one that redraws
 * only what changed and one that redraws everything. Shots writes the settings and a script for a
 * run and returns the pixels at each moment; the test first checks that the scene really moves,
 * then asks for equal pixels throughout. A fixed time step puts both runs at the same scene time
 * when each picture is taken.
 */
using System.Numerics;
using Desktop.Render;
using Desktop.Tests.Support;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>A kept frame drawn anew only where it changed shows the same pixels as one drawn whole.</summary>
public class RedrawTests
{
    /// <summary>
    /// Used both as file names and as seconds, and must rise, since the script waits for the
    /// differences: 0.7, then about 0.2, then 0.4. The dot must be showing at the first and gone by
    /// the second.
    /// </summary>
    private static readonly string[] s_moments = ["0.7", "0.9", "1.3"];

    /// <summary>Runs the moving scene with the given "Redraw" setting; the screenshots' pixels at each moment.</summary>
    private static List<Color[]> Shots(string redraw, int width, int height)
    {
        var data = Fixture.TempFolder("rr-redraw");
        try
        {
            File.WriteAllText(Path.Combine(data, "settings.json"), $$"""{ "{{RenderSettings.RedrawKey}}": "{{redraw}}" }""");
            var script = new List<string>();
            var at = 0.0;
            foreach (var moment in s_moments)
            {
                var t = double.Parse(moment, System.Globalization.CultureInfo.InvariantCulture);
                script.Add($"wait {(t - at).ToString(System.Globalization.CultureInfo.InvariantCulture)}");
                script.Add($"screenshot {Path.Combine(data, moment + ".png")}");
                at = t;
            }
            script.Add("quit");
            File.WriteAllLines(Path.Combine(data, "script.txt"), script);
            var run = DesktopProcess.Run("--content", Fixture.Content, "--scene", "Scenes/Redraw", "--data-dir", data, "--window", $"{width}x{height}",
                "--fixed-dt", "0.02", "--script", Path.Combine(data, "script.txt"));
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            // ToList loads the pictures here, before the finally block deletes their folder.
            return s_moments.Select(m => Pixels(Path.Combine(data, m + ".png"))).ToList();
        }
        finally { Directory.Delete(data, true); }
    }

    private static unsafe Color[] Pixels(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var colors = Raylib.LoadImageColors(image);
            // The pixels are copied into a managed array before the finally blocks free raylib's
            // memory.
            try { return new ReadOnlySpan<Color>(colors, image.Width * image.Height).ToArray(); }
            finally { Raylib.UnloadImageColors(colors); }
        }
        finally { Raylib.UnloadImage(image); }
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(900, 800)] // letterboxed: the viewport does not start at the window's corner
    public void A_moving_mesh_a_sliding_panel_and_a_dot_that_leaves_leave_nothing_stale(int width, int height)
    {
        var changed = Shots("changed", width, height);
        var full = Shots("full", width, height);

        // the scene does what the comparison needs: the dot is there, then gone, and the cube runs on
        var box = new Letterbox(width, height);
        var dot = box.CanvasToWindow(new Vector2(240, 1360));
        // Pixels lie row by row, so a point is at y times the width plus x.
        Color At(Color[] shot, Vector2 p) => shot[(int)p.Y * width + (int)p.X];
        Assert.True(WindowSmokeTests.Near(At(changed[0], dot), 255, 220, 40), $"the dot before it leaves: {At(changed[0], dot)}");
        Assert.False(WindowSmokeTests.Near(At(changed[1], dot), 255, 220, 40), "the dot after it left");
        Assert.False(changed[1].AsSpan().SequenceEqual(changed[2]), "the frames move");

        for (var i = 0; i < s_moments.Length; i++)
        {
            var differ = Enumerable.Range(0, full[i].Length).Where(p => !full[i][p].Equals(changed[i][p])).ToList();
            // The message is built even when nothing differs, so the first index is taken with
            // FirstOrDefault, which gives 0 on an empty list where First would throw.
            Assert.True(differ.Count == 0, $"at {s_moments[i]} s, {differ.Count} pixels differ from a whole redraw, the first at x {differ.FirstOrDefault() % width}, y {differ.FirstOrDefault() / width}");
        }
    }
}
