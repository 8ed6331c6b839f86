using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Desktop.Render;

/// <summary>
/// Which meshes the world pass draws, in its order: every active, visible mesh not on the UI layer
/// that the camera's mask takes and that can be in view; opaque ones in scene order, see-through
/// ones far to near. One place, so the bench's list of a frame is the frame the window draws.
/// </summary>
public static class WorldDrawOrder
{
    /// <summary>Fills the two lists (cleared first; no allocation once they have grown) and returns how many meshes the camera takes before the view is considered.</summary>
    public static int Collect(World world, Camera camera, in ViewVolume volume,
        List<(MeshRenderer Mesh, Matrix4x4 Transform)> opaque,
        List<(MeshRenderer Mesh, Matrix4x4 Transform, float Distance)> seeThrough)
    {
        opaque.Clear();
        seeThrough.Clear();
        var eye = camera.Node.Position;
        var taken = 0;
        foreach (var c in world.Components)
        {
            if (c is not MeshRenderer mesh || !mesh.Visible || !mesh.IsActive) continue;
            var layer = mesh.Node.Layer;
            if (layer == SceneCameras.UILayer || !camera.Draws(layer)) continue;
            taken++;
            var transform = mesh.Node.LocalToWorld;
            if (!volume.MayShow(transform)) continue;
            if (mesh.Color.A < 1f)
                seeThrough.Add((mesh, transform, Vector3.DistanceSquared(eye, transform.Translation)));
            else
                opaque.Add((mesh, transform));
        }
        seeThrough.Sort(FarToNear.Instance);
        return taken;
    }

    /// <summary>One comparer for good: sorting with a lambda would wrap it anew every frame.</summary>
    private sealed class FarToNear : IComparer<(MeshRenderer Mesh, Matrix4x4 Transform, float Distance)>
    {
        public static readonly FarToNear Instance = new();

        public int Compare((MeshRenderer Mesh, Matrix4x4 Transform, float Distance) a, (MeshRenderer Mesh, Matrix4x4 Transform, float Distance) b) =>
            b.Distance.CompareTo(a.Distance);
    }
}
