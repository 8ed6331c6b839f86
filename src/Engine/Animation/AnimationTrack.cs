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

    /// <summary>The keys as flat times and values, for sampling every frame.</summary>
    internal sealed record Flat(float[][] From, float[] Times, System.Numerics.Vector3[] Values);

    // made on the first sample, and again only if the keys are replaced whole (they are not changed once loaded)
    private volatile Flat? _flat;

    /// <summary>The flat keys; none when a key lacks even its time (such a track is sampled from its keys as they are).</summary>
    internal Flat? Flattened()
    {
        var flat = _flat;
        if (flat != null && ReferenceEquals(flat.From, keys)) return flat;
        var from = keys;
        var times = new float[from.Length];
        var values = new System.Numerics.Vector3[from.Length];
        for (int i = 0; i < from.Length; i++)
        {
            var k = from[i];
            if (k is not { Length: >= 1 }) return null;
            times[i] = k[0];
            values[i] = k.Length >= 4 ? new System.Numerics.Vector3(k[1], k[2], k[3]) : System.Numerics.Vector3.Zero;
        }
        return _flat = new Flat(from, times, values);
    }
}
