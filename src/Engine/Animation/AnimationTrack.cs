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

    /// <summary>A key made flat: its time beside its value, so a sample reads one array.</summary>
    internal readonly record struct Key(float Time, System.Numerics.Vector3 Value);

    /// <summary>The keys made flat, for sampling every frame.</summary>
    internal sealed record Flat(float[][] From, Key[] Keys);

    // made on the first sample, and again only if the keys are replaced whole (they are not changed once loaded)
    private volatile Flat? _flat;

    /// <summary>The flat keys; none when a key lacks even its time (such a track is sampled from its keys as they are).</summary>
    internal Flat? Flattened()
    {
        var flat = _flat;
        if (flat != null && ReferenceEquals(flat.From, keys)) return flat;
        var from = keys;
        var flatKeys = new Key[from.Length];
        for (int i = 0; i < from.Length; i++)
        {
            var k = from[i];
            if (k is not { Length: >= 1 }) return null;
            flatKeys[i] = new Key(k[0], k.Length >= 4 ? new System.Numerics.Vector3(k[1], k[2], k[3]) : System.Numerics.Vector3.Zero);
        }
        return _flat = new Flat(from, flatKeys);
    }
}
