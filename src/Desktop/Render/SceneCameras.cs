using Engine;
using Engine.Rendering;

namespace Desktop.Render;

/// <summary>Which cameras of the scene draw what: the battle camera the world, the "UICamera" the UI layer's models.</summary>
public static class SceneCameras
{
    public const int UILayer = 5;
    public const string WorldCameraName = "Main Camera";
    public const string UICameraName = "UICamera";

    /// <summary>The active camera on or under the "Main Camera" node, else the first other active camera but the UI camera.</summary>
    public static Camera? World(World world)
    {
        Camera? first = null;
        foreach (var c in world.Components)
        {
            if (c is not Camera camera || !camera.IsActive || camera.Node.Name == UICameraName) continue;
            if (UnderWorldCamera(camera.Node)) return camera;
            first ??= camera;
        }
        return first;
    }

    private static bool UnderWorldCamera(Node? node)
    {
        for (; node != null; node = node.Parent)
            if (node.Name == WorldCameraName) return true;
        return false;
    }

    public static Camera? UI(World world)
    {
        foreach (var c in world.Components)
            if (c is Camera camera && camera.IsActive && camera.Node.Name == UICameraName) return camera;
        return null;
    }

    /// <summary>The first active light: the sun.</summary>
    public static Light? Sun(World world)
    {
        foreach (var c in world.Components)
            if (c is Light light && light.IsActive) return light;
        return null;
    }
}
