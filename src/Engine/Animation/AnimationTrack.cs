namespace Engine.Animation;

/// <summary>
/// Keyframes of one local transform property of one node: <c>path</c> is the node relative to the
/// animation's node ("" for the node itself), <c>prop</c> is "pos", "rot" (Euler degrees) or
/// "scale", and each key is [time, x, y, z].
/// </summary>
public sealed class AnimationTrack
{
    public string path = "";
    public string prop = "pos";
    public float[][] keys = [];
}
