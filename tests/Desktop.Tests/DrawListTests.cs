using System.Text.Json;
using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>The script's draw list on the stand-in scene: what the bench's bare program is handed to draw as the game does.</summary>
public class DrawListTests
{
    [Fact]
    public void The_draw_list_holds_the_world_pass_meshes_in_drawing_order_and_the_canvas_as_drawn()
    {
        var folder = Fixture.TempFolder("rr-drawlist");
        var file = Path.Combine(folder, "frame.json");
        using var run = new HeadlessRun($"frames 2\ndrawlist {file}\n");
        Assert.True(run.ExitCode == 0, string.Join("\n", run.Log));
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        Directory.Delete(folder, true);
        var root = doc.RootElement;
        static double[] Numbers(JsonElement e) => e.EnumerateArray().Select(v => v.GetDouble()).ToArray();

        // GL's space: z mirrored, for the camera and every transform
        var camera = root.GetProperty("camera");
        Assert.Equal([0, 5, 9], Numbers(camera.GetProperty("position")));
        Assert.Equal([0x3b, 0x6f, 0xd1, 255], Numbers(camera.GetProperty("sky")));
        Assert.True(root.TryGetProperty("sun", out _));

        // opaque meshes in scene order, the see-through ghost last; the preview's two models on the UI layer are the canvas's, not the world's
        var meshes = root.GetProperty("meshes").EnumerateArray().ToList();
        Assert.Equal(["Plane", "Cube", "Sphere", "Cylinder", "Capsule"], meshes.Select(m => m.GetProperty("shape").GetString()));
        Assert.Equal(5, root.GetProperty("meshesInScene").GetInt32());
        Assert.Equal(2, root.GetProperty("canvasModels").GetInt32());
        var red = Numbers(meshes[1].GetProperty("matrix"));
        Assert.Equal([1.5, 1.5, 1.5], [red[0], red[5], red[10]]);
        Assert.Equal([-2.5, 0.75, -2], red[12..15]);
        Assert.Equal(128, Numbers(meshes[4].GetProperty("color"))[3]);

        var canvas = root.GetProperty("canvas").EnumerateArray().ToList();
        int Index(Func<JsonElement, bool> match) => canvas.FindIndex(e => match(e));
        bool Is(JsonElement e, string kind, string? text = null) => e.TryGetProperty(kind, out var v) && (text is null || v.GetString() == text);

        // a shadow is a fill of its own before the image, 12 units lower (y down here)
        var bar = Index(e => Is(e, "fill") && Numbers(e.GetProperty("color"))[0] == 0xff);
        Assert.Equal(Numbers(canvas[bar].GetProperty("fill"))[1] + 12, Numbers(canvas[bar - 1].GetProperty("fill"))[1]);
        Assert.Equal(0x55, Numbers(canvas[bar - 1].GetProperty("color"))[3]);

        // an outlined label: eight outline copies around it in the outline's colour, then the label itself
        var go = canvas.Where(e => Is(e, "text", "GO")).ToList();
        Assert.Equal(9, go.Count);
        var at = Numbers(go[8].GetProperty("rect"));
        Assert.Equal([0xff, 0xff, 0xff, 255], Numbers(go[8].GetProperty("color")));
        Assert.All(go.Take(8), e => Assert.Equal([0x1d, 0x5a, 0x1d, 255], Numbers(e.GetProperty("color"))));
        Assert.Equal([at[0] - 4, at[1]], Numbers(go[0].GetProperty("rect"))[..2]);
        Assert.Single(canvas, e => Is(e, "text", "Zoë")); // the input field's text, a label line as drawn

        // the scroll list's rows inside its viewport's clip, the whole canvas again after them
        var clips = canvas.Select((e, i) => (e, i)).Where(p => Is(p.e, "clip")).ToList();
        Assert.Equal(2, clips.Count);
        Assert.Equal(3, canvas.Skip(clips[0].i).Take(clips[1].i - clips[0].i).Count(e => Is(e, "fill")));
        Assert.Equal([0, 0, 1080, 1920], Numbers(clips[1].e.GetProperty("clip")));

        var dot = canvas.Single(e => Is(e, "sprite") && e.GetProperty("sprite").GetString()!.Contains("dot", StringComparison.Ordinal));
        Assert.True(dot.GetProperty("preserveAspect").GetBoolean());
    }
}
