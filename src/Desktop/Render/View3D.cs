using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Render;

/// <summary>
/// Sets GL up to draw from an engine camera into the letterboxed viewport. Raylib's BeginMode3D
/// takes its aspect from the whole window, so the projection is set again for the viewport; the
/// 2D batch is flushed first, or what was queued before would be drawn through the new matrices.
/// </summary>
public static class View3D
{
    /// <summary>How far in front of and behind the canvas a UI model may reach, in canvas units.</summary>
    public const float CanvasDepth = 10000;

    public static void Begin(Camera camera, Letterbox box)
    {
        var node = camera.Node;
        var position = Handedness.ToGl(node.Position);
        var rotation = node.Rotation;
        var forward = Handedness.ToGl(Vector3.Transform(Vector3.UnitZ, rotation));
        var up = Handedness.ToGl(Vector3.Transform(Vector3.UnitY, rotation));
        var view = box.PixelViewport;

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(view.X, box.WindowHeight - view.Y - view.Height, view.Width, view.Height);
        Raylib.BeginMode3D(new Camera3D(position, position + forward, up, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        double aspect = view.Width / (double)Math.Max(1, view.Height);
        double near = Math.Max(0.001, camera.Near), far = Math.Max(near * 2, camera.Far);
        if (camera.Orthographic)
        {
            double top = camera.OrthographicSize;
            Rlgl.Ortho(-top * aspect, top * aspect, -top, top, near, far);
        }
        else
        {
            double top = near * Math.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * Math.PI / 360.0);
            Rlgl.Frustum(-top * aspect, top * aspect, -top, top, near, far);
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>
    /// The canvas as a 3D space for models on the UI layer: orthographic over the viewport, one
    /// unit per canvas unit, origin at the bottom left, looking along +z like the UI camera.
    /// </summary>
    public static void BeginCanvas(Camera camera, Letterbox box)
    {
        var view = box.PixelViewport;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(view.X, box.WindowHeight - view.Y - view.Height, view.Width, view.Height);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Orthographic));
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Letterbox.CanvasWidth, 0, Letterbox.CanvasHeight, -CanvasDepth, CanvasDepth);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    public static void End(Letterbox box)
    {
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, box.WindowWidth, box.WindowHeight);
    }
}
