using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;
using Rectangle = Raylib_cs.Rectangle;

namespace Desktop.Render;

/// <summary>
/// The canvas pass, in hierarchy order: images (sprite or plain colour, rounded corners, shadow),
/// sliders, text labels (outline, shadow, wrapping), input fields with their caret, everything
/// under a switched-off button greyed, and scroll views clipped to their viewport. A model of
/// primitives on the UI layer inside the canvas is drawn at its place in that order with the UI
/// camera: an orthographic view of the canvas in which one world unit is one canvas unit,
/// centred on the pivot of the model's nearest node with a rectangle, so its root's scale sizes it.
/// </summary>
public sealed class CanvasRenderer : IDisposable
{
    private const int GlDepthBufferBit = 0x100;

    private readonly List<CanvasItem> _items = new();
    private readonly LoadedFont _font;
    private readonly TextLayout _layout;
    private readonly SpriteTextures _sprites;
    private readonly WorldRenderer _world;
    private List<CanvasCommand> _commands = new(), _previous = new();
    private Engine.UI.Rect _clip;
    private PixelRect _scissor;
    private Camera? _uiCamera;
    private bool _depthCleared;

    public CanvasRenderer(LoadedFont font, SpriteTextures sprites, WorldRenderer world)
    {
        _font = font;
        _layout = new TextLayout(font);
        _sprites = sprites;
        _world = world;
    }

    /// <summary>
    /// Works out this frame's drawing without drawing it (see <see cref="Play"/>); the last
    /// recorded frame's is kept for <see cref="Changes"/>.
    /// </summary>
    public void Record(World world, Letterbox box)
    {
        (_commands, _previous) = (_previous, _commands);
        _commands.Clear();
        _items.Clear();
        Canvas.CollectAll(world, _items);
        if (_items.Count == 0) return;
        _uiCamera = SceneCameras.UI(world);
        var modelsShown = _uiCamera is not null && _uiCamera.Draws(SceneCameras.UILayer);
        _depthCleared = false;
        SetClip(new Engine.UI.Rect(0, 0, Letterbox.CanvasWidth, Letterbox.CanvasHeight), box);
        foreach (var item in _items)
        {
            if (item.Clip != _clip) SetClip(item.Clip, box);
            foreach (var component in item.Node.Components)
            {
                if (component.IsDestroyed) continue;
                switch (component)
                {
                    case MeshRenderer mesh:
                        if (modelsShown && mesh.Visible && item.Node.Layer == SceneCameras.UILayer) AddModel(world, mesh, box);
                        break;
                    case Image image: DrawImage(image, item.Rect, item.Disabled, box); break;
                    case Slider slider: DrawSlider(slider, item.Rect, item.Disabled, box); break;
                    case Text text: DrawLabel(text, item.Rect, item.Disabled, box); break;
                    case InputField field: DrawField(field, item.Rect, item.Disabled, box); break;
                }
            }
        }
    }

    /// <summary>Adds where the recorded frame differs from the one recorded before it.</summary>
    public void Changes(DirtyRegion into) => into.AddChanges(_commands, _previous);

    /// <summary>
    /// Draws the recorded frame; with a <paramref name="limit"/>, only inside it (every scissor
    /// cut to it, and what lies wholly outside left out), which gives the same pixels there.
    /// </summary>
    public void Play(Letterbox box, PixelRect? limit)
    {
        var scissor = PixelRect.Empty;
        var inModels = false;
        try
        {
            foreach (var command in _commands)
            {
                var clip = limit is { } l ? command.Clip.Intersect(l) : command.Clip;
                if (limit is not null && !command.Bounds.Overlaps(clip)) continue;
                var model = command.Kind is CanvasCommand.Kinds.Model or CanvasCommand.Kinds.ClearDepth;
                if (inModels && !model)
                {
                    View3D.End(box);
                    inModels = false;
                    scissor = PixelRect.Empty; // the viewport is set again: so is the scissor
                }
                if (clip != scissor || scissor.IsEmpty)
                {
                    scissor = clip;
                    Raylib.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
                }
                if (model && !inModels)
                {
                    View3D.BeginCanvas(_uiCamera!, box);
                    inModels = true;
                }
                Play(command);
            }
        }
        finally
        {
            if (inModels) View3D.End(box);
            Raylib.EndScissorMode();
        }
    }

    private void Play(in CanvasCommand c)
    {
        var place = new Rectangle(c.Place.X, c.Place.Y, c.Place.Z, c.Place.W);
        switch (c.Kind)
        {
            case CanvasCommand.Kinds.Rectangle: Raylib.DrawRectangleRec(place, c.Color); break;
            case CanvasCommand.Kinds.Rounded: Raylib.DrawRectangleRounded(place, c.Size, 0, c.Color); break; // 0 segments: raylib picks enough for the radius
            case CanvasCommand.Kinds.Texture:
                Raylib.DrawTexturePro(c.Texture, new Rectangle(c.Source.X, c.Source.Y, c.Source.Z, c.Source.W), place, Vector2.Zero, 0, c.Color);
                break;
            case CanvasCommand.Kinds.Text: Raylib.DrawTextEx(_font.Font, c.Text!, new Vector2(c.Place.X, c.Place.Y), c.Size, c.Spacing, c.Color); break;
            case CanvasCommand.Kinds.ClearDepth: ClearDepth(); break; // the world's depth must not hide the screen's models
            case CanvasCommand.Kinds.Model: _world.DrawMesh(c.Primitive, c.Transform, c.Color); break;
        }
    }

    private void SetClip(Engine.UI.Rect clip, Letterbox box)
    {
        _clip = clip;
        _scissor = ScissorOf(clip, box);
    }

    private void Add(CanvasCommand command) =>
        _commands.Add(command with { Clip = _scissor, Bounds = command.Bounds.Intersect(_scissor) });

    private void AddShape(CanvasCommand.Kinds kind, Rectangle r, float roundness, Raylib_cs.Color color) =>
        Add(new CanvasCommand
        {
            Kind = kind, Place = new Vector4(r.X, r.Y, r.Width, r.Height), Size = roundness, Color = color,
            Bounds = PixelRect.Around(r.X, r.Y, r.X + r.Width, r.Y + r.Height),
        });

    // ---- the focus -------------------------------------------------------------------------

    /// <summary>Canvas units the ring stands off the control, and its light and dark bands' widths.</summary>
    private const float RingGap = 12, RingLight = 8, RingDark = 5;

    /// <summary>
    /// A ring around the focused control while the focus is drawn: a white band between two dark
    /// ones, told apart by lightness alone, so it shows on any face and to any eye.
    /// </summary>
    public static void DrawFocus(Focus focus, Letterbox box)
    {
        if (!focus.Visible || focus.Current is not { IsDestroyed: false, ActiveInHierarchy: true } node || Canvas.RectOf(node) is not { } rect) return;
        var clip = ClipOf(node);
        Scissor(clip, box);
        try
        {
            Ring(rect, RingGap + RingLight + RingDark, RingDark, s_ringDark, box);
            Ring(rect, RingGap + RingLight, RingLight, Raylib_cs.Color.White, box);
            Ring(rect, RingGap, RingDark, s_ringDark, box);
        }
        finally { Raylib.EndScissorMode(); }
    }

    private static readonly Raylib_cs.Color s_ringDark = new(20, 16, 24, 255);

    /// <summary>The band of a rounded outline <paramref name="outset"/> units out from the rectangle, <paramref name="width"/> units wide inwards.</summary>
    private static void Ring(Engine.UI.Rect rect, float outset, float width, Raylib_cs.Color color, Letterbox box)
    {
        var r = Pixels(rect with { X = rect.X - outset, Y = rect.Y - outset, Width = rect.Width + 2 * outset, Height = rect.Height + 2 * outset }, box);
        var thick = MathF.Max(1, width * box.Scale);
        // the outline is drawn inwards of its rectangle
        var roundness = Math.Clamp(2 * (36 + outset) * box.Scale / MathF.Min(r.Width, r.Height), 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(r.X + thick / 2, r.Y + thick / 2, r.Width - thick, r.Height - thick), roundness, 0, thick, color);
    }

    /// <summary>The clip a scroll view puts on a node, so the ring of a card half out of sight is cut as the card is.</summary>
    private static Engine.UI.Rect ClipOf(Node node)
    {
        var clip = new Engine.UI.Rect(0, 0, Letterbox.CanvasWidth, Letterbox.CanvasHeight);
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n.Name == ScrollRect.ViewportName && n.Parent?.GetComponent<ScrollRect>() is not null && Canvas.RectOf(n) is { } view)
                clip = clip.Intersect(view);
        return clip;
    }

    // ---- images and bars ---------------------------------------------------------------------

    private void DrawImage(Image image, Engine.UI.Rect rect, bool disabled, Letterbox box)
    {
        var color = Shade(image.Color, disabled);
        if (color.A == 0 && image.ShadowColor.A == 0) return;
        if (image.ShadowColor.A > 0)
        {
            var shadow = rect with { X = rect.X + image.ShadowOffset.X, Y = rect.Y + image.ShadowOffset.Y };
            var shadowColor = Shade(image.ShadowColor.WithAlpha(image.ShadowColor.A * image.Color.A), disabled);
            Fill(shadow, image.CornerRadius, shadowColor, box);
        }
        if (image.Sprite is null)
        {
            Fill(rect, image.CornerRadius, color, box);
            return;
        }
        if (_sprites.Get(image.Sprite) is not { } texture) return;
        var dest = Pixels(rect, box);
        if (image.PreserveAspect && texture.Width > 0 && texture.Height > 0)
        {
            var fit = MathF.Min(dest.Width / texture.Width, dest.Height / texture.Height);
            var w = texture.Width * fit;
            var h = texture.Height * fit;
            dest = new Rectangle(dest.X + (dest.Width - w) / 2, dest.Y + (dest.Height - h) / 2, w, h);
        }
        Add(new CanvasCommand
        {
            Kind = CanvasCommand.Kinds.Texture, Texture = texture, Source = new Vector4(0, 0, texture.Width, texture.Height),
            Place = new Vector4(dest.X, dest.Y, dest.Width, dest.Height), Color = color,
            Bounds = PixelRect.Around(dest.X, dest.Y, dest.X + dest.Width, dest.Y + dest.Height),
        });
    }

    private void DrawSlider(Slider slider, Engine.UI.Rect rect, bool disabled, Letterbox box)
    {
        Fill(rect, slider.CornerRadius, Shade(slider.BackgroundColor, disabled), box);
        var fill = slider.FillRect(rect);
        if (fill.Width > 0) Fill(fill, MathF.Min(slider.CornerRadius, fill.Width / 2), Shade(slider.FillColor, disabled), box);
    }

    /// <summary>A rectangle, rounded when given a radius in canvas units.</summary>
    private void Fill(Engine.UI.Rect rect, float radius, Raylib_cs.Color color, Letterbox box)
    {
        if (color.A == 0) return;
        var r = Pixels(rect, box);
        var shortest = MathF.Min(r.Width, r.Height);
        if (radius <= 0 || shortest <= 0)
        {
            AddShape(CanvasCommand.Kinds.Rectangle, r, 0, color);
            return;
        }
        AddShape(CanvasCommand.Kinds.Rounded, r, Math.Clamp(2 * radius * box.Scale / shortest, 0f, 1f), color);
    }

    // ---- text ------------------------------------------------------------------------------

    private void DrawLabel(Text text, Engine.UI.Rect rect, bool disabled, Letterbox box)
    {
        if (text.Value.Length == 0 || text.Color.A <= 0) return;
        var size = text.FontSize * box.Scale;
        if (size < 1) return;
        var area = Pixels(rect, box);
        var lines = _layout.Lines(text.Value, size, area.Width);
        var alpha = text.Color.A;
        if (text.ShadowColor.A > 0)
        {
            var offset = new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y) * box.Scale;
            DrawLines(lines, area, size, text.Alignment, offset, Shade(text.ShadowColor.WithAlpha(text.ShadowColor.A * alpha), disabled));
        }
        if (text.OutlineWidth > 0 && text.OutlineColor.A > 0)
        {
            var outline = Shade(text.OutlineColor.WithAlpha(text.OutlineColor.A * alpha), disabled);
            var w = MathF.Max(1f, text.OutlineWidth * box.Scale);
            foreach (var d in s_outline) DrawLines(lines, area, size, text.Alignment, d * w, outline);
        }
        DrawLines(lines, area, size, text.Alignment, Vector2.Zero, Shade(text.Color, disabled));
    }

    private static readonly Vector2[] s_outline =
    [
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1),
        new(-0.707f, -0.707f), new(0.707f, -0.707f), new(-0.707f, 0.707f), new(0.707f, 0.707f),
    ];

    /// <summary>Draws laid-out lines in a pixel rectangle; returns where the last line ends (for the caret).</summary>
    private Vector2 DrawLines(TextLayout.Line[] lines, Rectangle area, float size, TextAlignment alignment, Vector2 offset, Raylib_cs.Color color)
    {
        var gap = size * 0.15f;
        var height = lines.Length * size + (lines.Length - 1) * gap;
        var y = Vertical(alignment) switch
        {
            0 => area.Y,
            1 => area.Y + (area.Height - height) / 2,
            _ => area.Y + area.Height - height,
        };
        var end = new Vector2(area.X, y);
        var spacing = _font.SpacingFor(size);
        foreach (var line in lines)
        {
            var x = Horizontal(alignment) switch
            {
                0 => area.X,
                1 => area.X + (area.Width - line.Width) / 2,
                _ => area.X + area.Width - line.Width,
            };
            if (line.Text.Length > 0 && color.A > 0)
            {
                var at = new Vector2(MathF.Round(x + offset.X), MathF.Round(y + offset.Y));
                // letters may reach past their advance and line (padding, accents): half a size more all round
                var reach = size / 2 + 2;
                Add(new CanvasCommand
                {
                    Kind = CanvasCommand.Kinds.Text, Text = line.Text, Place = new Vector4(at, 0, 0), Size = size, Spacing = spacing, Color = color,
                    Bounds = PixelRect.Around(at.X - reach, at.Y - reach, at.X + line.Width + reach, at.Y + size + reach),
                });
            }
            end = new Vector2(x + line.Width, y);
            y += size + gap;
        }
        return end;
    }

    private void DrawField(InputField field, Engine.UI.Rect rect, bool disabled, Letterbox box)
    {
        var size = field.FontSize * box.Scale;
        if (size < 1) return;
        // text keeps a little room from the field's edges (its frame, an icon beside it) and a long
        // name is cut there, inside the box
        var inset = field.FontSize * 0.3f;
        var inner = new Engine.UI.Rect(rect.X + inset, rect.Y, MathF.Max(0, rect.Width - 2 * inset), rect.Height);
        var area = Pixels(inner, box);
        var empty = field.Text.Length == 0;
        // while the player types, the placeholder makes way for the caret
        var lines = _layout.Lines(empty ? (field.IsFocused ? "" : field.Placeholder) : field.Text, size, 0);
        var color = Shade(empty ? field.PlaceholderColor.WithAlpha(field.PlaceholderColor.A * field.Color.A) : field.Color, disabled);
        // while focused the caret keeps its own room after the text
        var caretWidth = MathF.Max(2f, size * 0.08f);
        var textArea = field.IsFocused ? new Rectangle(area.X, area.Y, MathF.Max(0, area.Width - 2 * caretWidth), area.Height) : area;
        // text wider than the field shows its start, and its end, where typing goes on, while focused
        var alignment = lines.Length > 0 && lines[0].Width > textArea.Width
            ? (field.IsFocused ? RightOf(field.Alignment) : LeftOf(field.Alignment))
            : field.Alignment;
        var clip = _clip;
        SetClip(inner.Intersect(clip), box);
        var end = DrawLines(lines, textArea, size, alignment, Vector2.Zero, color);
        SetClip(clip, box);
        if (!field.CaretVisible) return;
        AddShape(CanvasCommand.Kinds.Rectangle, new Rectangle(end.X + caretWidth, end.Y + size * 0.05f, caretWidth, size * 0.9f), 0, Shade(field.Color, disabled));
    }

    private static TextAlignment LeftOf(TextAlignment a) => Vertical(a) switch
    {
        0 => TextAlignment.TopLeft,
        1 => TextAlignment.Left,
        _ => TextAlignment.BottomLeft,
    };

    private static TextAlignment RightOf(TextAlignment a) => Vertical(a) switch
    {
        0 => TextAlignment.TopRight,
        1 => TextAlignment.Right,
        _ => TextAlignment.BottomRight,
    };

    private static int Vertical(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0,
        TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => 1,
        _ => 2,
    };

    private static int Horizontal(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0,
        TextAlignment.Top or TextAlignment.Center or TextAlignment.Bottom => 1,
        _ => 2,
    };

    // ---- models on the UI layer ------------------------------------------------------------

    private void AddModel(World world, MeshRenderer mesh, Letterbox box)
    {
        if (ModelTransform(mesh.Node) is not { } transform) return;
        _world.ApplyLight(world);
        if (!_depthCleared)
        {
            // the world's depth must not hide the screen's models: cleared under the first one's scissor
            Add(new CanvasCommand { Kind = CanvasCommand.Kinds.ClearDepth, Bounds = _scissor });
            _depthCleared = true;
        }
        // one canvas unit a unit, y up from the bottom left; depth does not move anything on screen
        var extent = PrimitiveMeshes.Extent(mesh.Primitive);
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (var corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? -extent.X : extent.X, (corner & 2) == 0 ? -extent.Y : extent.Y, (corner & 4) == 0 ? -extent.Z : extent.Z);
            var canvas = Vector3.Transform(local, transform);
            var pixel = box.CanvasToWindow(new Vector2(canvas.X, canvas.Y));
            (left, right) = (MathF.Min(left, pixel.X), MathF.Max(right, pixel.X));
            (top, bottom) = (MathF.Min(top, pixel.Y), MathF.Max(bottom, pixel.Y));
        }
        Add(new CanvasCommand
        {
            Kind = CanvasCommand.Kinds.Model, Primitive = mesh.Primitive, Transform = transform, Color = mesh.Color.ToRaylib(),
            Bounds = PixelRect.Around(left, top, right, bottom),
        });
    }

    /// <summary>
    /// The mesh node's transform in canvas units: its place below its anchor (the nearest node
    /// with a rectangle), turned and scaled as the anchor is on the canvas, at the anchor's pivot.
    /// </summary>
    private static Matrix4x4? ModelTransform(Node node)
    {
        var anchor = node;
        while (anchor is not null && anchor.GetComponent<RectTransform>() is null) anchor = anchor.Parent;
        if (anchor is null || Canvas.RectOf(anchor) is not { } rect) return null;
        var rt = anchor.GetComponent<RectTransform>()!;
        if (!Matrix4x4.Invert(anchor.LocalToWorld, out var toAnchor)) return null;
        var scale = Vector2.One;
        for (var n = anchor; n is not null && n.GetComponent<Canvas>() is null; n = n.Parent)
            scale *= new Vector2(n.LocalScale.X, n.LocalScale.Y);
        var pivot = rect.Min + rt.Pivot * rect.Size;
        return node.LocalToWorld * toAnchor
            * Matrix4x4.CreateFromQuaternion(anchor.LocalRotation)
            * Matrix4x4.CreateScale(scale.X, scale.Y, MathF.Abs(scale.X))
            * Matrix4x4.CreateTranslation(pivot.X, pivot.Y, 0);
    }

    private static bool s_noGlClear;

    /// <summary>rlgl clears colour and depth together only, so depth alone is cleared through GL itself.</summary>
    private static void ClearDepth()
    {
        if (s_noGlClear) return;
        try { GlClear(GlDepthBufferBit); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_noGlClear = true; // no libGL of its own (another GL loader): models may then sink into the world behind
        }
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(int mask);

    // ---- shared ------------------------------------------------------------------------------

    private static Rectangle Pixels(Engine.UI.Rect rect, Letterbox box)
    {
        var topLeft = box.CanvasToWindow(new Vector2(rect.X, rect.Top));
        return new Rectangle(topLeft.X, topLeft.Y, rect.Width * box.Scale, rect.Height * box.Scale);
    }

    private static PixelRect ScissorOf(Engine.UI.Rect clip, Letterbox box)
    {
        var r = Pixels(clip, box);
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        return new PixelRect(x, y, Math.Max(0, (int)MathF.Ceiling(r.X + r.Width) - x), Math.Max(0, (int)MathF.Ceiling(r.Y + r.Height) - y));
    }

    private static void Scissor(Engine.UI.Rect clip, Letterbox box)
    {
        var r = ScissorOf(clip, box);
        Raylib.BeginScissorMode(r.X, r.Y, r.Width, r.Height);
    }

    /// <summary>The colour to draw with: greyed when the control is switched off.</summary>
    private static Raylib_cs.Color Shade(Engine.Color c, bool disabled)
    {
        if (!disabled) return c.ToRaylib();
        var grey = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        float Mix(float v) => (v + (grey - v) * 0.8f) * 0.85f + 0.08f;
        return new Engine.Color(Mix(c.R), Mix(c.G), Mix(c.B), c.A * 0.9f).ToRaylib();
    }

    public void Dispose() => _sprites.Dispose();
}
