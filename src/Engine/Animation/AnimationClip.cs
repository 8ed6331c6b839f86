namespace Engine.Animation;

/// <summary>A named animation: tracks over <c>length</c> seconds, looping or once; a once clip may hand over to <c>next</c>.</summary>
public sealed class AnimationClip
{
    public string name = "";
    public float length = 1f;
    public bool loop;
    public string? next;
    public List<AnimationTrack> tracks = new();
}
