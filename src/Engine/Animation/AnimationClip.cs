namespace Engine.Animation;

/// <summary>A named animation: tracks over <c>length</c> seconds, looping or once; a once clip may hand over to <c>next</c>.</summary>
public sealed class AnimationClip
{
    public string name = "";
    public float length = 1f;
    public bool loop;
    public string? next;
    public List<AnimationTrack> tracks = new();

    private static readonly string[] Props = ["pos", "rot", "scale"];

    /// <summary>What is wrong with a clip list as read from content (a member missing or null, a key short of four numbers); none when it plays.</summary>
    public static string? ProblemIn(IReadOnlyList<AnimationClip?>? clips)
    {
        if (clips == null) return "the clip list is null";
        for (int c = 0; c < clips.Count; c++)
        {
            var clip = clips[c];
            if (clip == null) return $"clip {c} is null";
            var at = $"clip {c} (\"{clip.name}\")";
            if (clip.name == null) return $"clip {c}: \"name\" is null";
            if (clip.tracks == null) return $"{at}: \"tracks\" is null";
            for (int t = 0; t < clip.tracks.Count; t++)
            {
                var track = clip.tracks[t];
                if (track == null) return $"{at}: track {t} is null";
                if (track.path == null) return $"{at}: track {t}: \"path\" is null";
                if (!Props.Contains(track.prop)) return $"{at}: track {t}: \"prop\" is not pos, rot or scale";
                if (track.keys == null) return $"{at}: track {t}: \"keys\" is null";
                for (int k = 0; k < track.keys.Length; k++)
                    if (track.keys[k] is not { Length: >= 4 }) return $"{at}: track {t}: key {k} is not [time, x, y, z]";
            }
        }
        return null;
    }
}
