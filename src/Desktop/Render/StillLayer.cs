using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Render;

/// <summary>
/// The part of the world that stands still, drawn once and kept: the sky with every opaque mesh
/// whose transform and colour have not changed for <see cref="SettleFrames"/> frames, colour and
/// depth, in a texture the window's size. The finished frame (the canvas too) is kept in a second
/// one: a frame copies the still part back (with its depth, so what moves is still hidden behind
/// what stands in front of it) only where something changed since the last frame, draws the
/// meshes that move, the see-through ones and the canvas there alone, and copies the whole
/// frame into the window. Under a software renderer the menu's hundreds of still meshes, then
/// its canvas drawn in full, were most of every frame's cost; now it is the rider's idle pose.
///
/// It is only used where it gives the same pixels: on a single-sampled window (a texture has no
/// multisampling) and while the view (camera, sun, viewport) has stood still as long; otherwise
/// the caller draws as before. Copies are made with <c>glBlitFramebuffer</c>, which neither blends
/// nor filters, between textures of one format.
/// </summary>
public sealed class StillLayer : IDisposable
{
    /// <summary>The share of the view above which a frame is drawn as before it was kept: the world through the still part, the canvas over the window.</summary>
    public const float WholeShare = 0.3f;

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
    private bool _frameValid;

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
        if (_count - _viewSince < SettleFrames || _still.Count == 0)
        {
            _frameValid = false; // this frame is drawn without the layer
            return false;
        }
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
    /// Draws the frame's world through the layer into the kept frame, then the whole frame into
    /// the window's viewport. <paramref name="drawStill"/> draws the sky and the still meshes (only
    /// when they changed); inside each part that <paramref name="changed"/> since the last frame
    /// (all of it when the kept frame is stale), the still part is copied back, depth too, and
    /// <paramref name="drawLive"/> draws the rest over it, scissored to that part. Returns whether <paramref name="drawLive"/>
    /// drew what goes over the world (its flag: the canvas); when not, the caller draws it over the window.
    /// </summary>
    public bool Draw(Letterbox box, Action<List<(MeshRenderer Mesh, Matrix4x4 Transform)>> drawStill, DirtyRegion changed, Action<PixelRect, bool> drawLive)
    {
        EnsureTargets(box.WindowWidth, box.WindowHeight);
        var view = box.PixelViewport;
        var viewport = new PixelRect(view.X, view.Y, view.Width, view.Height);
        Rlgl.DrawRenderBatchActive();
        if (!_keptValid)
        {
            Raylib.BeginTextureMode(_kept);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            drawStill(_still);
            Raylib.EndTextureMode();
            _keptValid = true;
            _frameValid = false;
            Rebuilds++;
        }
        changed.Limit(viewport);
        if (changed.Area > viewport.Area * WholeShare)
        {
            // most of it changed (a battle): the world alone, the rest drawn over the window after,
            // which under a software renderer ends the frame sooner than the rest drawn into the
            // kept frame and the whole copied; the kept frame then lacks the rest
            changed.Clear();
            changed.Add(viewport);
            Copy(_kept.Id, _frame.Id, viewport, box, Framebuffers.ColorBit | Framebuffers.DepthBit);
            Raylib.BeginTextureMode(_frame);
            Raylib.BeginScissorMode(viewport.X, viewport.Y, viewport.Width, viewport.Height);
            drawLive(viewport, false);
            Raylib.EndScissorMode();
            Raylib.EndTextureMode();
            Copy(_frame.Id, 0, viewport, box, Framebuffers.ColorBit);
            _frameValid = false;
            return false;
        }
        if (!_frameValid)
        {
            changed.Clear();
            changed.Add(viewport);
        }
        // the parts do not overlap: the still part is copied back into all of them first, then
        // they are drawn in one go, so the renderer finishes its work once, not once a part
        for (var i = 0; i < changed.Parts.Count; i++) // by index: the parts are a list seen through an interface, whose enumerator would be boxed
            Copy(_kept.Id, _frame.Id, changed.Parts[i], box, Framebuffers.ColorBit | Framebuffers.DepthBit);
        Raylib.BeginTextureMode(_frame);
        for (var i = 0; i < changed.Parts.Count; i++)
        {
            var part = changed.Parts[i];
            Raylib.BeginScissorMode(part.X, part.Y, part.Width, part.Height);
            drawLive(part, true);
        }
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        _frameValid = true;
        Copy(_frame.Id, 0, viewport, box, Framebuffers.ColorBit);
        return true;
    }

    /// <summary>The kept frame is drawn all anew next time, through the layer as ever (the "Redraw" setting's "full").</summary>
    public void RedrawNext() => _frameValid = false;

    // GL counts rows from the bottom
    private static void Copy(uint from, uint to, PixelRect r, Letterbox box, int mask) =>
        Framebuffers.Copy(from, to, r.X, box.WindowHeight - r.Y - r.Height, r.Width, r.Height, mask);

    private void EnsureTargets(int width, int height)
    {
        if (_loaded && _kept.Texture.Width == width && _kept.Texture.Height == height) return;
        Unload();
        _kept = Target(width, height);
        _frame = Target(width, height);
        _loaded = true;
        _keptValid = false;
        _frameValid = false;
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
