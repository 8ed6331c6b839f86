using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Plays named clips on the node's descendants, sampled every frame on game time. Playing a
/// name the clip set lacks changes nothing. Before a clip starts, every node that any clip moves
/// goes back to its rest pose, so clips never leave each other's leftovers behind. In an unseen
/// world clips keep their clocks, states and handovers and pose no node.
/// </summary>
public sealed class Animation : Component
{
    // shared by the copies of one clip list, and never changed: see ClipSet
    private ClipSet _set = ClipSet.Empty;
    // the rest pose of every path the clips move, at the path's place in the set's paths; no node where a path leads nowhere
    private Rest[] _rest = [];
    private AnimationClip? _current;
    // The current clip's tracks with the nodes they move, found when it starts rather than by path every frame.
    private List<Bound> _bound = new();

    /// <summary>
    /// A track of the current clip with the node it moves, its property, and the keys it was last
    /// sampled from with them made flat (none when a key lacks its time), held here so a sample
    /// reads the track's keys array only to see it is still the same.
    /// </summary>
    private struct Bound(AnimationTrack track, Node node, Prop prop)
    {
        public readonly AnimationTrack Track = track;
        public readonly Node Node = node;
        public readonly Prop Prop = prop;
        public float[][]? From;
        public AnimationTrack.Key[]? Flat;
    }

    private enum Prop { None, Pos, Rot, Scale }

    private readonly record struct Rest(Node? Node, Vector3 Pos, Vector3 Rot, Vector3 Scale);

    /// <summary>A track of a clip as the set knows it: the place of its path in the set's paths, and its property.</summary>
    private readonly record struct TrackPlace(int Path, Prop Prop);
    private bool _restTaken;

    /// <summary>The clips; read-only once loaded, so the copies of one template share them.</summary>
    [Engine.Content.SharedSetting]
    public List<AnimationClip> Clips { get; set; } = new();

    /// <summary>The clip played when the animation is created.</summary>
    public string? DefaultClip { get; set; }

    /// <summary>The name of the clip playing or last played; none before the first.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>True while a clip runs (a once clip stops at its end unless it hands over).</summary>
    public bool IsPlaying { get; private set; }

    public float Time { get; private set; }

    /// <summary>Factor on the clip's own clock: 0 holds the pose (a hit-stop), 1 plays as authored.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>How many clips were started; lets tests see a clip asked for twice in a row.</summary>
    public int PlayCount { get; private set; }

    public bool HasClip(string name) => _set.ByName.ContainsKey(name);

    public bool IsPlayingClip(string name) => IsPlaying && CurrentState == name;

    protected internal override void Awake()
    {
        Index();
        if (DefaultClip != null) Play(DefaultClip);
    }

    private void Index() => _set = ClipSet.Of(Clips);

    /// <summary>
    /// What every copy of one clip list shares: the clips by name, the paths the clips move in the
    /// order they first appear, and for each clip where its tracks' paths are among them. Worked
    /// out once per list, not for each opponent made.
    /// </summary>
    private sealed class ClipSet
    {
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<List<AnimationClip>, ClipSet> s_sets = new();

        public static readonly ClipSet Empty = new([]);

        public Dictionary<string, (AnimationClip Clip, TrackPlace[] Tracks)> ByName { get; } = new(StringComparer.Ordinal);
        public List<string> Paths { get; } = new();

        /// <summary>The most tracks of any one clip.</summary>
        public int MostTracks { get; }
        private readonly int _clips, _tracks;

        private ClipSet(List<AnimationClip> clips)
        {
            var place = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var c in clips)
            {
                var tracks = new TrackPlace[c.tracks.Count];
                for (int i = 0; i < tracks.Length; i++)
                {
                    var track = c.tracks[i];
                    if (!place.TryGetValue(track.path, out int at))
                    {
                        place[track.path] = at = Paths.Count;
                        Paths.Add(track.path);
                    }
                    tracks[i] = new TrackPlace(at, PropOf(track.prop));
                }
                ByName[c.name] = (c, tracks);
                MostTracks = Math.Max(MostTracks, tracks.Length);
            }
            (_clips, _tracks) = (clips.Count, Tracks(clips));
        }

        private static int Tracks(List<AnimationClip> clips)
        {
            int n = 0;
            foreach (var c in clips) n += c.tracks.Count;
            return n;
        }

        public static ClipSet Of(List<AnimationClip> clips)
        {
            // the lists are not changed once loaded; one changed all the same is worked out afresh
            if (s_sets.TryGetValue(clips, out var set) && set._clips == clips.Count && set._tracks == Tracks(clips)) return set;
            set = new ClipSet(clips);
            s_sets.AddOrUpdate(clips, set);
            return set;
        }
    }

    /// <summary>Starts the named clip from its beginning; an unknown name changes nothing.</summary>
    public void Play(string name)
    {
        if (IsDestroyed || !_set.ByName.TryGetValue(name, out var named)) return;
        var (clip, places) = named;
        _current = clip;
        CurrentState = name;
        IsPlaying = true;
        Time = 0;
        PlayCount++;
        // unseen, a pose is read by nothing: the clip's clock and state are all that count
        if (World.Unseen) return;
        TakeRest();
        foreach (ref readonly var r in _rest.AsSpan())
        {
            if (r.Node is not { IsDestroyed: false } node) continue;
            node.LocalPosition = r.Pos;
            node.LocalEulerAngles = r.Rot;
            node.LocalScale = r.Scale;
        }
        _bound.Clear();
        for (int i = 0; i < places.Length; i++)
            if (_rest[places[i].Path].Node is { } target) _bound.Add(new Bound(clip.tracks[i], target, places[i].Prop));
        Sample(0);
    }

    protected internal override void Update()
    {
        if (!IsPlaying || _current == null) return;
        Time += World.Time.DeltaTime * Speed;
        var clip = _current;
        if (Time >= clip.length)
        {
            if (clip.loop && clip.length > 0) Time %= clip.length;
            else
            {
                if (!World.Unseen) Sample(clip.length);
                IsPlaying = false;
                if (clip.next != null && _set.ByName.ContainsKey(clip.next)) Play(clip.next);
                return;
            }
        }
        if (!World.Unseen) Sample(Time);
    }

    private void TakeRest()
    {
        if (_restTaken) return;
        _restTaken = true;
        var paths = _set.Paths;
        _rest = new Rest[paths.Count];
        for (int i = 0; i < paths.Count; i++)
        {
            var node = paths[i].Length == 0 ? Node : Node.Find(paths[i]);
            if (node != null) _rest[i] = new Rest(node, node.LocalPosition, node.LocalEulerAngles, node.LocalScale);
        }
        // sized once for the longest clip, so playing clips makes no garbage
        _bound.Capacity = Math.Max(_bound.Capacity, _set.MostTracks);
    }

    /// <summary>Poses the current clip's nodes at time <paramref name="t"/>.</summary>
    private void Sample(float t)
    {
        foreach (ref var bound in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_bound))
        {
            var node = bound.Node;
            var keys = bound.Track.keys;
            if (!ReferenceEquals(bound.From, keys)) (bound.From, bound.Flat) = (keys, bound.Track.Flattened()?.Keys);
            if (node.IsDestroyed) continue;
            var flat = bound.Flat;
            Vector3 v;
            if (flat is not null)
            {
                if (flat.Length == 0) continue;
                v = Evaluate(flat, t);
            }
            else
            {
                if (keys.Length == 0) continue;
                v = Evaluate(keys, t);
            }
            switch (bound.Prop)
            {
                case Prop.Pos: node.LocalPosition = v; break;
                case Prop.Rot: node.LocalEulerAngles = v; break;
                case Prop.Scale: node.LocalScale = v; break;
            }
        }
    }

    private static Prop PropOf(string prop) => prop switch
    {
        "pos" => Prop.Pos,
        "rot" => Prop.Rot,
        "scale" => Prop.Scale,
        _ => Prop.None,
    };

    private static Vector3 Evaluate(float[][] keys, float t)
    {
        if (t <= keys[0][0]) return Key(keys[0]);
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i][0]) continue;
            float t0 = keys[i - 1][0], t1 = keys[i][0];
            float k = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            return Vector3.Lerp(Key(keys[i - 1]), Key(keys[i]), k);
        }
        return Key(keys[^1]);
    }

    /// <summary>The same as <see cref="Evaluate(float[][], float)"/>, over the keys made flat; worked in the sampling loop, which runs it for every track of every frame.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static Vector3 Evaluate(AnimationTrack.Key[] keys, float t)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            float t0 = keys[i - 1].Time, t1 = keys[i].Time;
            float k = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            return Vector3.Lerp(keys[i - 1].Value, keys[i].Value, k);
        }
        return keys[^1].Value;
    }

    private static Vector3 Key(float[] k) => k.Length >= 4 ? new Vector3(k[1], k[2], k[3]) : Vector3.Zero;

    protected override void OnCopied()
    {
        // A copy animates its own nodes: rest poses and the clip index are taken afresh.
        _rest = [];
        _set = ClipSet.Empty;
        _bound = new();
        _restTaken = false;
        _current = null;
        IsPlaying = false;
        CurrentState = null;
        PlayCount = 0;
    }
}
