using Engine.Content;

namespace Engine.Audio;

/// <summary>
/// A channel that plays one clip at a time through the world's audio backend. It keeps what it
/// was last asked to play, so headless tests can see what would have been heard.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>Whether the source plays its clip by itself when created.</summary>
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (!IsDestroyed && IsAttached) World.Audio.SetVolume(this, _volume);
        }
    }

    /// <summary>How many times Play was called; tests use it to hear clicks.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The clip of the last Play call.</summary>
    public AudioClip? LastPlayed { get; private set; }

    /// <summary>True from Play until Stop; the backend may report a one-shot as finished earlier.</summary>
    public bool IsPlaying => _started && (Loop || World.Audio is NullAudioBackend || World.Audio.IsPlaying(this));

    private bool _started;

    protected internal override void Awake()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    /// <summary>Starts the clip from the beginning, cutting off what played before.</summary>
    public void Play()
    {
        if (IsDestroyed || Clip == null) return;
        PlayCount++;
        LastPlayed = Clip;
        _started = true;
        World.Audio.Play(this, Clip, Loop, _volume);
    }

    public void Stop()
    {
        if (IsDestroyed) return;
        _started = false;
        World.Audio.Stop(this);
    }

    protected internal override void OnDestroy() => World.Audio.Stop(this);

    protected override void OnCopied()
    {
        PlayCount = 0;
        LastPlayed = null;
        _started = false;
    }
}
