/*
 * Replays one recorded frame from a JSON draw list. The constructor does the parsing, texture
 * loading and text layout, turning canvas units into window pixels through the letterbox, so Draw
 * only walks two ready lists: mesh parts, then canvas operations in file order. Because the pixels
 * are fixed at load, a changed letterbox needs a new scene. The font, shader and meshes are
 * borrowed and must outlive the scene; only the textures are its own, to be released with Dispose
 * before the window closes.
 */
using System.Numerics;
using System.Text.Json;
using Desktop.Render;
using Engine.Rendering;
using Raylib_cs;

/// <summary>
/// A frame of the game's own screens as the game's `drawlist FILE` script command wrote it, drawn
/// the plain way: the sky, every mesh in the list in its order with the lit shader, then the
/// canvas's fills, pictures and label lines with raylib's own calls. Nothing is kept from frame
/// to frame but the textures and the labels' line breaks, which a program with fixed labels would
/// work out once too.
/// </summary>
internal sealed class DrawListScene : IDisposable
{
    private readonly record struct Part(Primitive Kind, Matrix4x4 Transform, Color Color);

    /// <summary>
    /// Operations hold window pixels, not canvas units. Draw's switch has no default case, so a new
    /// kind of operation is silently skipped until it gets a case there.
    /// </summary>
    private abstract record Op;
    private sealed record Clip(Rectangle Pixels) : Op;
    private sealed record Fill(Rectangle Pixels, float Roundness, Color Color) : Op;
    private sealed record Picture(Texture2D Texture, Rectangle Pixels, Color Color) : Op;
    private sealed record Line(string Text, Vector2 At, float Size, float Spacing, Color Color) : Op;

    private readonly List<Part> _parts = new();
    private readonly List<Op> _canvas = new();
    /// <summary>
    /// Keyed by file name, so sprites that share a file share one texture and Dispose unloads it
    /// once.
    /// </summary>
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Letterbox _box;
    private readonly LoadedFont _font;
    private readonly LitShader _lit;
    private readonly PrimitiveMeshes _meshes;
    private Camera3D _camera;
    private double _near, _far, _orthographicSize;
    /// <summary>
    /// Without a camera in the list, Draw leaves out the sky and the meshes and paints only the
    /// canvas.
    /// </summary>
    private bool _orthographic, _hasCamera;
    private Color _sky, _skyBottom;

    public int Meshes => _parts.Count;

    /// <summary>The canvas's draws: a label's every line and outline copy counts, so more than the game's count of its elements.</summary>
    public int CanvasElements => _canvas.Count(op => op is not Clip);

    /// <summary>Reads the list; the window must be open (textures are uploaded, labels measured).</summary>
    public DrawListScene(string path, Letterbox box, LoadedFont font, LitShader lit, PrimitiveMeshes meshes)
    {
        _box = box;
        _font = font;
        _lit = lit;
        _meshes = meshes;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = doc.RootElement;
        if (root.TryGetProperty("camera", out var camera)) ReadCamera(camera);
        // The light is set on the shared shader once, here, and Draw does not set it again; with
        // no sun in the list the shader keeps the light it had.
        if (root.TryGetProperty("sun", out var sun))
            lit.SetLight(Vector(sun.GetProperty("direction")), Colour(sun.GetProperty("light")), Colour(sun.GetProperty("ambient")));
        if (root.TryGetProperty("meshes", out var list))
            foreach (var m in list.EnumerateArray())
            {
                // Sixteen numbers in row order, M11 to M44, which puts the translation at indices
                // 12 to 14; a shorter array throws.
                var v = m.GetProperty("matrix").EnumerateArray().Select(e => e.GetSingle()).ToArray();
                var transform = new Matrix4x4(v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8], v[9], v[10], v[11], v[12], v[13], v[14], v[15]);
                _parts.Add(new(Enum.Parse<Primitive>(m.GetProperty("shape").GetString()!), transform, Colour(m.GetProperty("color"))));
            }
        var layout = new TextLayout(font);
        // The canvas is required and its absence throws, unlike the camera, sun and meshes above.
        foreach (var e in root.GetProperty("canvas").EnumerateArray()) ReadCanvas(e, layout);
    }

    private void ReadCamera(JsonElement c)
    {
        var position = Vector(c.GetProperty("position"));
        // Raylib wants a target point rather than a direction, hence position plus forward. The
        // perspective setting holds for orthographic cameras too, since Begin3D replaces the
        // projection.
        _camera = new Camera3D(position, position + Vector(c.GetProperty("forward")), Vector(c.GetProperty("up")),
            c.GetProperty("fov").GetSingle(), CameraProjection.Perspective);
        // These floors keep the projection from dividing by zero: near 0 and far 0 become 0.001
        // and 0.002.
        _near = Math.Max(0.001, c.GetProperty("near").GetDouble());
        _far = Math.Max(_near * 2, c.GetProperty("far").GetDouble());
        _orthographic = c.GetProperty("orthographic").GetBoolean();
        _orthographicSize = c.GetProperty("orthographicSize").GetDouble();
        _sky = Colour(c.GetProperty("sky"));
        _skyBottom = Colour(c.GetProperty("skyBottom"));
        _hasCamera = true;
    }

    private void ReadCanvas(JsonElement e, TextLayout layout)
    {
        if (e.TryGetProperty("clip", out var clip)) _canvas.Add(new Clip(Pixels(clip)));
        else if (e.TryGetProperty("fill", out var fill))
        {
            var r = Pixels(fill);
            var radius = e.GetProperty("radius").GetSingle();
            var shortest = MathF.Min(r.Width, r.Height);
            // Raylib takes roundness as the corner's diameter over the shorter side: radius 10 at
            // scale 0.5 on a 100x40 pixel box gives 2 * 10 * 0.5 / 40 = 0.25. An empty box gets 0
            // instead of a division by zero.
            var roundness = radius <= 0 || shortest <= 0 ? 0 : Math.Clamp(2 * radius * _box.Scale / shortest, 0f, 1f);
            _canvas.Add(new Fill(r, roundness, Colour(e.GetProperty("color"))));
        }
        else if (e.TryGetProperty("sprite", out var sprite))
        {
            var file = sprite.GetString()!;
            if (!_textures.TryGetValue(file, out var texture))
            {
                texture = Raylib.LoadTexture(file);
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                // Clamping stops bilinear filtering from blending in the opposite edge at the
                // picture's border.
                Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
                _textures[file] = texture;
            }
            var dest = Pixels(e.GetProperty("rect"));
            // Shrinks or grows the picture to fit and centres it: 200x100 in a 100x100 box becomes
            // 100x50, moved down by 25. A texture without a size skips this, as it would divide by
            // zero.
            if (e.GetProperty("preserveAspect").GetBoolean() && texture.Width > 0 && texture.Height > 0)
            {
                var fit = MathF.Min(dest.Width / texture.Width, dest.Height / texture.Height);
                float w = texture.Width * fit, h = texture.Height * fit;
                dest = new Rectangle(dest.X + (dest.Width - w) / 2, dest.Y + (dest.Height - h) / 2, w, h);
            }
            _canvas.Add(new Picture(texture, dest, Colour(e.GetProperty("color"))));
        }
        else if (e.TryGetProperty("text", out var text))
        {
            var size = e.GetProperty("size").GetSingle() * _box.Scale;
            if (size < 1) return;
            var area = Pixels(e.GetProperty("rect"));
            var alignment = e.GetProperty("alignment").GetString()!;
            var lines = layout.Lines(text.GetString()!, size, area.Width);
            // as the game places a label's lines: 0.15 of the size between them, the block and each line aligned in the box
            var gap = size * 0.15f;
            // Gaps fall only between lines: three lines of size 20 take 3 * 20 + 2 * 3 = 66
            // pixels.
            var height = lines.Length * size + (lines.Length - 1) * gap;
            // Only the start of the alignment name decides the vertical place and only its end the
            // horizontal one; any other wording centres.
            var y = alignment.StartsWith("Top", StringComparison.Ordinal) ? area.Y
                : alignment.StartsWith("Bottom", StringComparison.Ordinal) ? area.Y + area.Height - height
                : area.Y + (area.Height - height) / 2;
            var color = Colour(e.GetProperty("color"));
            foreach (var line in lines)
            {
                var x = alignment.EndsWith("Left", StringComparison.Ordinal) ? area.X
                    : alignment.EndsWith("Right", StringComparison.Ordinal) ? area.X + area.Width - line.Width
                    : area.X + (area.Width - line.Width) / 2;
                // Blank or fully transparent lines add no operation, yet y still advances below,
                // so later lines keep their place. Rounding touches only the drawn position, so it
                // does not build up from line to line.
                if (line.Text.Length > 0 && color.A > 0)
                    _canvas.Add(new Line(line.Text, new Vector2(MathF.Round(x), MathF.Round(y)), size, _font.SpacingFor(size), color));
                y += size + gap;
            }
        }
    }

    public void Draw()
    {
        var view = _box.PixelViewport;
        if (_hasCamera)
        {
            Raylib.DrawRectangleGradientV(view.X, view.Y, view.Width, view.Height, _sky, _skyBottom);
            Begin3D(view);
            foreach (var part in _parts) _lit.Draw(_meshes.Get(part.Kind), part.Transform, part.Color);
            Raylib.EndMode3D();
            // EndMode3D restores the matrices but not the viewport, and the canvas is in pixels of
            // the whole window.
            Rlgl.Viewport(0, 0, _box.WindowWidth, _box.WindowHeight);
        }
        // Keeps the canvas out of the letterbox bars until the first clip operation replaces this
        // area.
        Scissor(new Rectangle(view.X, view.Y, view.Width, view.Height));
        foreach (var op in _canvas)
        {
            switch (op)
            {
                case Clip clip: Scissor(clip.Pixels); break;
                // Must come before the general Fill case, which would also match square corners.
                case Fill { Roundness: 0 } fill: Raylib.DrawRectangleRec(fill.Pixels, fill.Color); break;
                case Fill fill: Raylib.DrawRectangleRounded(fill.Pixels, fill.Roundness, 0, fill.Color); break;
                case Picture p: Raylib.DrawTexturePro(p.Texture, new Rectangle(0, 0, p.Texture.Width, p.Texture.Height), p.Pixels, Vector2.Zero, 0, p.Color); break;
                case Line l: Raylib.DrawTextEx(_font.Font, l.Text, l.At, l.Size, l.Spacing, l.Color); break;
            }
        }
        Raylib.EndScissorMode();
    }

    /// <summary>The camera over the letterboxed viewport, its projection with the list's near and far planes.</summary>
    private void Begin3D((int X, int Y, int Width, int Height) view)
    {
        // Raylib batches its 2D draws, so the sky is flushed now; otherwise it would be drawn
        // through the viewport set next.
        Rlgl.DrawRenderBatchActive();
        // OpenGL counts y from the bottom: in a window 1000 high, a view at y 20 with height 900
        // starts at 80.
        Rlgl.Viewport(view.X, _box.WindowHeight - view.Y - view.Height, view.Width, view.Height);
        Raylib.BeginMode3D(_camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Ortho and Frustum multiply the current matrix, so the projection BeginMode3D has just
        // loaded must be cleared first.
        Rlgl.LoadIdentity();
        double aspect = view.Width / (double)Math.Max(1, view.Height);
        // Half the height of the view: the orthographic size itself, or near * tan(fov / 2), where
        // dividing by 360 both halves the angle and converts it to radians. Near 0.1 with 60
        // degrees gives about 0.058.
        var top = _orthographic ? _orthographicSize : _near * Math.Tan(Math.Clamp(_camera.FovY, 1f, 179f) * Math.PI / 360.0);
        if (_orthographic) Rlgl.Ortho(-top * aspect, top * aspect, -top, top, _near, _far);
        else Rlgl.Frustum(-top * aspect, top * aspect, -top, top, _near, _far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    private static void Scissor(Rectangle r)
    {
        // Rounds outwards so partly covered pixels stay visible: x 10.4 with width 20.3 becomes 10
        // to 31. Each call replaces the previous area rather than intersecting with it.
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.X + r.Width) - x), Math.Max(0, (int)MathF.Ceiling(r.Y + r.Height) - y));
    }

    /// <summary>A canvas rectangle of the list (x, y from the top, width, height in canvas units) in window pixels.</summary>
    private Rectangle Pixels(JsonElement box)
    {
        var v = box.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        // The offset moves only the corner; sizes are just scaled. At scale 0.5 and OffsetX 30, x
        // 100 with width 200 becomes 80 and 100.
        return new Rectangle(_box.OffsetX + v[0] * _box.Scale, _box.OffsetY + v[1] * _box.Scale, v[2] * _box.Scale, v[3] * _box.Scale);
    }

    private static Vector3 Vector(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());

    /// <summary>
    /// Needs four whole numbers from 0 to 255; GetByte throws on anything else.
    /// </summary>
    private static Color Colour(JsonElement e) => new(e[0].GetByte(), e[1].GetByte(), e[2].GetByte(), e[3].GetByte());

    public void Dispose()
    {
        foreach (var texture in _textures.Values) Raylib.UnloadTexture(texture);
    }
}
