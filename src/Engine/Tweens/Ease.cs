namespace Engine;

/// <summary>The one easing of the tween system: a quick start that settles gently.</summary>
public static class Ease
{
    public static float OutQuad(float t) => 1f - (1f - t) * (1f - t);
}
