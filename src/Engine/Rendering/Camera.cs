namespace Engine.Rendering;

/// <summary>A view of the world: perspective (vertical field of view in degrees) or orthographic.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 500f;

    /// <summary>The colour behind everything, or the top of a sky gradient with <see cref="SkyBottom"/>.</summary>
    public Color Background { get; set; } = new(0.45f, 0.7f, 0.95f);

    public Color SkyBottom { get; set; } = new(0.85f, 0.93f, 1f);
}
