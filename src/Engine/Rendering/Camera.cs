namespace Engine.Rendering;

/// <summary>A view of the world: perspective (vertical field of view in degrees) or orthographic.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>
    /// Which render layers the camera draws, one bit per layer. The battle camera draws the world
    /// (every layer but UI, 5); the UI camera draws 3D models placed on the UI layer inside the canvas.
    /// </summary>
    public int CullingMask { get; set; } = ~(1 << 5);

    /// <summary>Whether the camera draws layer <paramref name="layer"/>.</summary>
    public bool Draws(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 500f;

    /// <summary>The colour behind everything, or the top of a sky gradient with <see cref="SkyBottom"/>.</summary>
    public Color Background { get; set; } = new(0.45f, 0.7f, 0.95f);

    public Color SkyBottom { get; set; } = new(0.85f, 0.93f, 1f);
}
