using System.Numerics;
using Engine;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Render;

/// <summary>
/// The world pass: the sky gradient of the battle camera, then every active mesh not on the UI
/// layer that the camera's mask takes and that can be in view, lit by the scene's sun. Opaque
/// meshes first, then the see-through ones from far to near, so what lies behind them is already there.
/// Where it may (<see cref="StillLayer"/>), the opaque meshes that stand still come from a kept
/// copy, and only the part of the frame that changed since the last is drawn anew.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    private static readonly Raylib_cs.Color NoCamera = new(24, 20, 28, 255);

    private readonly PrimitiveMeshes _meshes = new();
    private readonly LitShader _lit = new();
    private readonly List<(MeshRenderer Mesh, Matrix4x4 Transform, float Distance)> _seeThrough = new();
    private readonly List<(MeshRenderer Mesh, Matrix4x4 Transform)> _opaque = new();
    private readonly StillLayer _stillLayer = new();
    private readonly Action<List<(MeshRenderer Mesh, Matrix4x4 Transform)>> _drawStill;
    private readonly Action<PixelRect, bool> _drawLive;
    private List<LiveMesh> _live = new(), _lastLive = new();
    private (Vector3, Engine.Color, float, Engine.Color)? _light;
    // the frame being drawn, between Prepare and its drawing
    private Camera? _camera;
    private Letterbox _box;
    private Action<PixelRect>? _over;

    public WorldRenderer()
    {
        _drawStill = still =>
        {
            DrawSky(_camera!, _box);
            View3D.Begin(_camera!, _box);
            foreach (var (mesh, transform) in still) DrawMesh(mesh, transform);
            View3D.End(_box);
        };
        _drawLive = (limit, over) =>
        {
            View3D.Begin(_camera!, _box);
            foreach (var live in _live)
                if (live.Bounds.Overlaps(limit)) DrawMesh(live.Primitive, live.Transform, live.Color.ToRaylib());
            View3D.End(_box);
            if (over) _over?.Invoke(limit);
        };
    }

    /// <summary>The still layer (how often it was drawn anew, for the benchmarks).</summary>
    public StillLayer Still => _stillLayer;

    public PrimitiveMeshes Meshes => _meshes;
    public LitShader Lit => _lit;

    /// <summary>
    /// Takes this frame's meshes in view and sorts them. Returns whether the frame can be drawn
    /// through the kept still part (<see cref="DrawKept"/>); else it is drawn all anew (<see cref="DrawDirect"/>).
    /// </summary>
    /// <param name="mayKeepStill">The window is single-sampled and drawn into directly, so a kept still part gives the same pixels.</param>
    public bool Prepare(World world, Letterbox box, bool mayKeepStill)
    {
        _box = box;
        _camera = SceneCameras.World(world);
        _seeThrough.Clear();
        _opaque.Clear();
        (_live, _lastLive) = (_lastLive, _live);
        _live.Clear();
        if (_camera is not { } camera) return false;
        ApplyLight(world);
        var view = box.PixelViewport;
        var volume = new ViewVolume(camera, view.Width / (float)Math.Max(1, view.Height));
        WorldDrawOrder.Collect(world, camera, volume, _opaque, _seeThrough);

        var node = camera.Node;
        var key = new StillLayer.ViewKey(node.Position, node.Rotation, camera.FieldOfView, camera.Near, camera.Far, camera.Orthographic,
            camera.OrthographicSize, camera.Background, camera.SkyBottom, box, _light);
        if (!mayKeepStill || !_stillLayer.Sort(key, _opaque)) return false;
        var viewport = new PixelRect(view.X, view.Y, view.Width, view.Height);
        foreach (var (mesh, transform) in _stillLayer.Moving) AddLive(mesh, transform, volume, viewport);
        foreach (var (mesh, transform, _) in _seeThrough) AddLive(mesh, transform, volume, viewport);
        return true;
    }

    private void AddLive(MeshRenderer mesh, Matrix4x4 transform, in ViewVolume volume, PixelRect viewport) =>
        _live.Add(new LiveMesh(mesh, mesh.Primitive, transform, mesh.Color, volume.ScreenBounds(transform, PrimitiveMeshes.Extent(mesh.Primitive), viewport)));

    /// <summary>Adds where the meshes drawn over the still part differ from the last frame's.</summary>
    public void Changes(DirtyRegion into) => into.AddChanges(_live, _lastLive);

    /// <summary>Draws the prepared frame all anew: the sky, the opaque meshes, the see-through ones.</summary>
    public void DrawDirect()
    {
        if (_camera is not { } camera)
        {
            var view = _box.PixelViewport;
            Raylib.DrawRectangle(view.X, view.Y, view.Width, view.Height, NoCamera);
            return;
        }
        DrawSky(camera, _box);
        View3D.Begin(camera, _box);
        DrawLive(_opaque);
        View3D.End(_box);
        _camera = null;
    }

    /// <summary>
    /// Draws the prepared frame through the still layer: inside each part that <paramref name="changed"/>, the kept still part, the meshes over it and then <paramref name="over"/> (the
    /// canvas, given the same part); the whole finished frame then goes into the window. Returns
    /// whether <paramref name="over"/> was drawn: when much changed, it is left to be drawn over the window.
    /// </summary>
    public bool DrawKept(DirtyRegion changed, Action<PixelRect>? over)
    {
        _over = over;
        var drewOver = _stillLayer.Draw(_box, _drawStill, changed, _drawLive);
        _over = null;
        _camera = null;
        return drewOver;
    }

    private static void DrawSky(Camera camera, Letterbox box)
    {
        var view = box.PixelViewport;
        Raylib.DrawRectangleGradientV(view.X, view.Y, view.Width, view.Height, camera.Background.ToRaylib(), camera.SkyBottom.ToRaylib());
    }

    /// <summary>The given opaque meshes, then every see-through one, far to near.</summary>
    private void DrawLive(List<(MeshRenderer Mesh, Matrix4x4 Transform)> opaque)
    {
        foreach (var (mesh, transform) in opaque) DrawMesh(mesh, transform);
        foreach (var (mesh, transform, _) in _seeThrough) DrawMesh(mesh, transform);
    }

    /// <summary>Draws one mesh with the lit shader; the caller has set up the view.</summary>
    public void DrawMesh(MeshRenderer mesh, Matrix4x4 transform) => DrawMesh(mesh.Primitive, transform, mesh.Color.ToRaylib());

    public void DrawMesh(Primitive primitive, Matrix4x4 transform, Raylib_cs.Color color) =>
        _lit.Draw(_meshes.Get(primitive), Handedness.ToGl(transform), color);

    /// <summary>The sun of the scene, or the shader's own default light when there is none.</summary>
    public void ApplyLight(World world)
    {
        if (SceneCameras.Sun(world) is not { } sun) return;
        var light = (sun.Node.Forward, sun.Color, sun.Intensity, sun.Ambient);
        if (light == _light) return; // uniforms are only sent when the sun changes
        _light = light;
        _lit.SetLight(Handedness.ToGl(sun.Node.Forward), sun.Color.Scaled(sun.Intensity), sun.Ambient.Scaled(1f));
    }

    public void Dispose()
    {
        _stillLayer.Dispose();
        _lit.Dispose();
        _meshes.Dispose();
    }
}
