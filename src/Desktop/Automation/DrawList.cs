/*
 * Turns the live scene into one indented JSON string. Write opens the root object, World adds the
 * camera, sun and meshes when there is a camera, and Canvas then adds the flat 2D entries. The
 * small helpers below them append to the same Utf8JsonWriter, which is the state they share, so
 * the order of calls is the order of the output and each start needs its matching end. Choice and
 * order of what is drawn come from SceneCameras, WorldDrawOrder and the UI's CollectAll; positions
 * are converted just before they are written.
 */
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Desktop.Render;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Text = Engine.UI.Text;

namespace Desktop.Automation;

/// <summary>
/// What the window draws of the scene now, as plain data for the desktop bench's bare program,
/// so it can draw the same frame without the engine: the world camera and sun; every mesh the
/// world pass draws (active, on a layer the camera takes, not wholly out of a 9:16 view; opaque
/// ones in scene order, then see-through ones far to near) with its transform in GL's space; and
/// the canvas's fills, pictures and label lines in canvas units, y down, with each clip change.
/// A label's shadow and outline copies are written as the extra labels they are drawn as.
/// Colours are as set: a switched-off control's greying costs nothing more to draw.
/// </summary>
public static class DrawList
{
    /// <summary>
    /// Eight directions, each about one unit long (0.707 on both axes for the diagonals), so
    /// multiplying by an outline width puts every copy at that distance: width 2 gives (2, 0) and
    /// about (1.41, 1.41).
    /// </summary>
    private static readonly Vector2[] s_outline =
    [
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1),
        new(-0.707f, -0.707f), new(0.707f, -0.707f), new(-0.707f, 0.707f), new(0.707f, 0.707f),
    ];

    public static string Write(World world)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because it buffers: it must be disposed, and so flushed,
        // before the stream's bytes are taken below, or the end of the JSON would be missing. The
        // relaxed encoder keeps letters outside ASCII readable instead of escaping them.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = true }))
        {
            w.WriteStartObject();
            var camera = SceneCameras.World(world);
            // Without a world camera the camera, sun, meshesInScene and meshes properties are all
            // absent, not empty, and a reader must allow for that; the canvas is written either
            // way.
            if (camera is not null) World(w, world, camera);
            Canvas(w, world);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void World(Utf8JsonWriter w, World world, Camera camera)
    {
        var node = camera.Node;
        w.WriteStartObject("camera");
        Vector(w, "position", Handedness.ToGl(node.Position));
        // The node looks along its own +Z with +Y up; both axes are rotated in the engine's space
        // first and only then converted to GL's, as the position is.
        Vector(w, "forward", Handedness.ToGl(Vector3.Transform(Vector3.UnitZ, node.Rotation)));
        Vector(w, "up", Handedness.ToGl(Vector3.Transform(Vector3.UnitY, node.Rotation)));
        w.WriteNumber("fov", camera.FieldOfView);
        w.WriteNumber("near", camera.Near);
        w.WriteNumber("far", camera.Far);
        w.WriteBoolean("orthographic", camera.Orthographic);
        w.WriteNumber("orthographicSize", camera.OrthographicSize);
        Colour(w, "sky", camera.Background);
        Colour(w, "skyBottom", camera.SkyBottom);
        w.WriteEndObject();

        // The sun object is left out when the scene has none. Intensity scales the light colour
        // alone; the ambient colour goes out at a factor of one.
        if (SceneCameras.Sun(world) is { } sun)
        {
            w.WriteStartObject("sun");
            Vector(w, "direction", Handedness.ToGl(sun.Node.Forward));
            Colour(w, "light", sun.Color.Scaled(sun.Intensity));
            Colour(w, "ambient", sun.Ambient.Scaled(1f));
            w.WriteEndObject();
        }

        // The culling volume takes its aspect from the canvas, not from a window, so the same
        // scene lists the same meshes whatever the window's size.
        var volume = new ViewVolume(camera, Letterbox.CanvasWidth / Letterbox.CanvasHeight);
        var opaque = new List<(MeshRenderer Mesh, Matrix4x4 Transform)>();
        var seeThrough = new List<(MeshRenderer Mesh, Matrix4x4 Transform, float Distance)>();
        var inScene = WorldDrawOrder.Collect(world, camera, volume, opaque, seeThrough);
        w.WriteNumber("meshesInScene", inScene);
        w.WriteStartArray("meshes");
        // The distance is dropped here, so position in the array is all that carries the draw
        // order; a reader that regroups the meshes would blend the see-through ones wrongly.
        foreach (var (mesh, transform) in opaque.Concat(seeThrough.Select(s => (s.Mesh, s.Transform)))) Mesh(w, mesh, transform);
        w.WriteEndArray();
    }

    private static void Mesh(Utf8JsonWriter w, MeshRenderer mesh, Matrix4x4 transform)
    {
        var m = Handedness.ToGl(transform);
        w.WriteStartObject();
        w.WriteString("shape", mesh.Primitive.ToString());
        w.WriteStartArray("matrix");
        // Sixteen numbers row by row, M11 to M14 first; a reader has to fill its matrix in this
        // same order.
        foreach (var v in (ReadOnlySpan<float>)[m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44])
            w.WriteNumberValue(Round(v));
        w.WriteEndArray();
        Colour(w, "color", mesh.Color);
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes one flat array in paint order, where the first property of an entry (clip, fill,
    /// sprite or text) tells its kind. Later entries cover earlier ones, so shadows and backgrounds
    /// are written before what lies on them.
    /// </summary>
    private static void Canvas(Utf8JsonWriter w, World world)
    {
        var items = new List<CanvasItem>();
        // The full name is needed because the method Canvas hides the type of that name inside
        // this class.
        Engine.UI.Canvas.CollectAll(world, items);
        var full = new Rect(0, 0, Letterbox.CanvasWidth, Letterbox.CanvasHeight);
        var clip = full;
        var uiModels = 0;
        w.WriteStartArray("canvas");
        foreach (var item in items)
        {
            // A clip entry holds until the next one, and a reader starts from the whole canvas.
            // Items clipped to full, A, A, full therefore give two entries: A before the second
            // item and full before the fourth.
            if (item.Clip != clip)
            {
                clip = item.Clip;
                w.WriteStartObject();
                Box(w, "clip", clip);
                w.WriteEndObject();
            }
            foreach (var component in item.Node.Components)
            {
                if (component.IsDestroyed) continue;
                switch (component)
                {
                    case MeshRenderer { Visible: true } when item.Node.Layer == SceneCameras.UILayer: uiModels++; break;
                    case Image image:
                        // The shadow is a plain rounded fill even beneath a sprite. Its alpha is
                        // multiplied by the image's, so a fading image takes its shadow along: 0.5
                        // and 0.5 give 0.25.
                        if (image.ShadowColor.A > 0)
                            Fill(w, item.Rect with { X = item.Rect.X + image.ShadowOffset.X, Y = item.Rect.Y + image.ShadowOffset.Y },
                                image.CornerRadius, image.ShadowColor.WithAlpha(image.ShadowColor.A * image.Color.A));
                        if (image.Sprite is { } sprite)
                        {
                            w.WriteStartObject();
                            w.WriteString("sprite", sprite.FilePath);
                            Box(w, "rect", item.Rect);
                            w.WriteBoolean("preserveAspect", image.PreserveAspect);
                            Colour(w, "color", image.Color);
                            w.WriteEndObject();
                        }
                        else Fill(w, item.Rect, image.CornerRadius, image.Color);
                        break;
                    case Slider slider:
                        Fill(w, item.Rect, slider.CornerRadius, slider.BackgroundColor);
                        var bar = slider.FillRect(item.Rect);
                        // The radius is held to half the bar's width so that the corners of a
                        // nearly empty slider still fit: radius 10 on a bar 8 wide becomes 4. An
                        // empty bar is not written.
                        if (bar.Width > 0) Fill(w, bar, MathF.Min(slider.CornerRadius, bar.Width / 2), slider.FillColor);
                        break;
                    // Empty or fully transparent text matches no case and leaves nothing behind.
                    // Otherwise one text gives up to ten labels: a shadow, eight outline copies
                    // and the text itself on top.
                    case Text text when text.Value.Length > 0 && text.Color.A > 0:
                        // Label takes offsets with y down, while ShadowOffset has y up like the
                        // image's, hence the changed sign: an offset of (2, -3) is passed as (2,
                        // 3) and lowers the copy by 3.
                        if (text.ShadowColor.A > 0)
                            Label(w, text.Value, item.Rect, text.FontSize, text.Alignment, new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y),
                                text.ShadowColor.WithAlpha(text.ShadowColor.A * text.Color.A));
                        if (text.OutlineWidth > 0 && text.OutlineColor.A > 0)
                            foreach (var d in s_outline)
                                Label(w, text.Value, item.Rect, text.FontSize, text.Alignment, d * text.OutlineWidth, text.OutlineColor.WithAlpha(text.OutlineColor.A * text.Color.A));
                        Label(w, text.Value, item.Rect, text.FontSize, text.Alignment, Vector2.Zero, text.Color);
                        break;
                    case InputField field:
                        // The placeholder stands in only while the field is empty, in the same
                        // colour as typed text; with both empty there is no label.
                        var shown = field.Text.Length > 0 ? field.Text : field.Placeholder;
                        if (shown.Length > 0) Label(w, shown, item.Rect, field.FontSize, field.Alignment, Vector2.Zero, field.Color);
                        break;
                }
            }
        }
        w.WriteEndArray();
        // the canvas's own models are counted, not written: the menu and the battle have none
        w.WriteNumber("canvasModels", uiModels);
    }

    /// <summary>
    /// Drops fills with no alpha, so callers can pass a transparent background or a shadow whose
    /// multiplied alpha came to zero without testing it first.
    /// </summary>
    private static void Fill(Utf8JsonWriter w, Rect rect, float radius, Engine.Color color)
    {
        if (color.A <= 0) return;
        w.WriteStartObject();
        Box(w, "fill", rect);
        w.WriteNumber("radius", Round(radius));
        Colour(w, "color", color);
        w.WriteEndObject();
    }

    /// <summary>
    /// The offset is subtracted from Y because the rectangle still has y up here; Box flips it
    /// afterwards. Unlike Fill, this writes the entry whatever its alpha.
    /// </summary>
    private static void Label(Utf8JsonWriter w, string text, Rect rect, float size, TextAlignment alignment, Vector2 offset, Engine.Color color)
    {
        w.WriteStartObject();
        w.WriteString("text", text);
        Box(w, "rect", rect with { X = rect.X + offset.X, Y = rect.Y - offset.Y });
        w.WriteNumber("size", Round(size));
        w.WriteString("alignment", alignment.ToString());
        Colour(w, "color", color);
        w.WriteEndObject();
    }

    /// <summary>A canvas rectangle as x, y from the top, width and height.</summary>
    private static void Box(Utf8JsonWriter w, string name, Rect rect)
    {
        w.WriteStartArray(name);
        // Canvas rectangles have y up, so the distance from the canvas's top edge to the
        // rectangle's is the height less Top: a rectangle touching the top gets 0, one ending 100
        // units lower gets 100.
        foreach (var v in (ReadOnlySpan<float>)[rect.X, Letterbox.CanvasHeight - rect.Top, rect.Width, rect.Height]) w.WriteNumberValue(Round(v));
        w.WriteEndArray();
    }

    private static void Vector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(v.X));
        w.WriteNumberValue(Round(v.Y));
        w.WriteNumberValue(Round(v.Z));
        w.WriteEndArray();
    }

    /// <summary>
    /// Engine colours go through the window library's byte colour, so both overloads write four
    /// whole numbers from 0 to 255 in the order red, green, blue, alpha.
    /// </summary>
    private static void Colour(Utf8JsonWriter w, string name, Engine.Color c) => Colour(w, name, c.ToRaylib());

    private static void Colour(Utf8JsonWriter w, string name, Raylib_cs.Color c)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(c.R);
        w.WriteNumberValue(c.G);
        w.WriteNumberValue(c.B);
        w.WriteNumberValue(c.A);
        w.WriteEndArray();
    }

    /// <summary>
    /// Widened to double before rounding, so the JSON shows 0.1 and not the float's 0.10000000149.
    /// The writer refuses NaN and infinity with an exception, so values must be finite.
    /// </summary>
    private static double Round(float v) => Math.Round((double)v, 5);
}
