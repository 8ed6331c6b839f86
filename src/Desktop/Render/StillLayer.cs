using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Render;

/// <summary>
/// The part of the world that stands still, drawn once and kept: the sky with every opaque mesh
/// whose transform and colour have not changed for <see cref="SettleFrames"/> frames, colour and
/// depth, in a texture the window's size. A frame copies it (with its depth, so what moves is still
/// hidden behind what stands in front of it), draws only the meshes that move and the see-through
/// ones over it, and copies the result into the window. Under a software renderer the menu's
/// hundreds of still meshes were most of every frame's cost.
///
/// It is only used where it gives the same pixels: on a single-sampled window (a texture has no
/// multisampling) and while the view (camera, sun, viewport) has stood still as long; otherwise
/// the caller draws as before. Copies are made with <c>glBlitFramebuffer</c>, which neither blends
/// nor filters, between textures of one format.
/// </summary>
public sealed class StillLayer : IDisposable
{
    /// <summary>Frames a mesh (or the view) must keep its place to count as still: half a second at 60.</summary>
    public const int SettleFrames = 30;

    /// <summary>What a mesh looked like when last seen: the frame it was seen and the frame it last changed.</summary>
    private struct Track
    {
        public Matrix4x4 Transform;
        public Engine.Color Color;
        public long Seen;
        public long Since;
    }

    private readonly Dictionary<MeshRenderer, Track> _tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<(MeshRenderer Mesh, Matrix4x4 Transform)> _moving = new();
    private readonly List<(MeshRenderer Mesh, Matrix4x4 Transform)> _still = new();
    private RenderTexture2D _kept, _frame;
    private bool _loaded;
    private long _count;
    private ViewKey _view;
    private long _viewSince;
    private int _keptHash;
    private bool _keptValid;

    /// <summary>Everything the still part's pixels depend on besides its meshes.</summary>
    public readonly record struct ViewKey(Vector3 Eye, Quaternion Rotation, float FieldOfView, float Near, float Far, bool Orthographic,
        float OrthographicSize, Engine.Color Sky, Engine.Color SkyBottom, Letterbox Box, (Vector3, Engine.Color, float, Engine.Color)? Light);

    /// <summary>Meshes of this frame that move, once <see cref="Sort"/> has said the layer is used.</summary>
    public List<(MeshRenderer Mesh, Matrix4x4 Transform)> Moving => _moving;

    /// <summary>Times the still part was drawn anew (for the benchmarks and tests).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>
    /// Sorts this frame's opaque meshes into still and moving, and says whether the layer can be
    /// used this frame: false while the view or every mesh moves, and the caller draws directly.
    /// </summary>
    public bool Sort(in ViewKey view, List<(MeshRenderer Mesh, Matrix4x4 Transform)> opaque)
    {
        _count++;
        if (!view.Equals(_view))
        {
            _view = view;
            _viewSince = _count;
            _keptValid = false;
        }
        _moving.Clear();
        _still.Clear();
        var hash = new HashCode();
        foreach (var (mesh, transform) in opaque)
        {
            ref var track = ref CollectionsMarshal.GetValueRefOrAddDefault(_tracks, mesh, out bool known);
            if (!known || track.Transform != transform || track.Color != mesh.Color || track.Seen != _count - 1)
            {
                track.Transform = transform;
                track.Color = mesh.Color;
                track.Since = _count;
            }
            track.Seen = _count;
            if (_count - track.Since >= SettleFrames)
            {
                _still.Add((mesh, transform));
                hash.Add(RuntimeHelpers.GetHashCode(mesh));
                hash.Add(track.Since);
            }
            else _moving.Add((mesh, transform));
        }
        if (_count % 600 == 0) Forget();
        if (_count - _viewSince < SettleFrames || _still.Count == 0) return false;
        int stillHash = hash.ToHashCode();
        if (stillHash != _keptHash) _keptValid = false;
        _keptHash = stillHash;
        return true;
    }

    /// <summary>Drops meshes not seen for a while (destroyed ones), so the tracks do not grow.</summary>
    private void Forget()
    {
        foreach (var (mesh, track) in _tracks)
            if (_count - track.Seen > SettleFrames) _tracks.Remove(mesh);
    }

    /// <summary>
    /// Draws the frame's world through the layer: <paramref name="drawStill"/> draws the sky and
    /// the still meshes (only when they changed), <paramref name="drawMoving"/> the rest over a copy
    /// of them; the result goes into the window's viewport.
    /// </summary>
    public void Draw(Letterbox box, Action<List<(MeshRenderer Mesh, Matrix4x4 Transform)>> drawStill, Action drawMoving)
    {
        EnsureTargets(box.WindowWidth, box.WindowHeight);
        var view = box.PixelViewport;
        // GL counts rows from the bottom
        int x = view.X, y = box.WindowHeight - view.Y - view.Height, w = view.Width, h = view.Height;
        Rlgl.DrawRenderBatchActive();
        if (!_keptValid)
        {
            Raylib.BeginTextureMode(_kept);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            drawStill(_still);
            Raylib.EndTextureMode();
            _keptValid = true;
            Rebuilds++;
        }
        Framebuffers.Copy(_kept.Id, _frame.Id, x, y, w, h, Framebuffers.ColorBit | Framebuffers.DepthBit);
        Raylib.BeginTextureMode(_frame);
        drawMoving();
        Raylib.EndTextureMode();
        Framebuffers.Copy(_frame.Id, 0, x, y, w, h, Framebuffers.ColorBit);
    }

    private void EnsureTargets(int width, int height)
    {
        if (_loaded && _kept.Texture.Width == width && _kept.Texture.Height == height) return;
        Unload();
        _kept = Target(width, height);
        _frame = Target(width, height);
        _loaded = true;
        _keptValid = false;
    }

    /// <summary>A colour texture of the window's format (8-bit RGB, no alpha) with a depth buffer; raylib's own has alpha, which a software renderer blends in other steps.</summary>
    private static unsafe RenderTexture2D Target(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8, 1),
            Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8,
        };
        target.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(width, height, true), Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        // 200: rlgl's RL_ATTACHMENT_RENDERBUFFER, which Raylib-cs does not name
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, (FramebufferAttachTextureType)200, 0);
        Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        return target;
    }

    private void Unload()
    {
        if (!_loaded) return;
        Raylib.UnloadRenderTexture(_kept);
        Raylib.UnloadRenderTexture(_frame);
        _loaded = false;
    }

    public void Dispose() => Unload();
}
