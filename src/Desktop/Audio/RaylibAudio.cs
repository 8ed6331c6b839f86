using Desktop.Render;
using Engine.Audio;
using Engine.Content;
using Engine.Platform;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// The engine's audio sources through raylib: a looping clip (the music) streams from memory on a
/// loop of its own, a one-shot (a click) plays from memory; each source is its own channel with its own volume, so
/// music and effects are set apart. Without a sound device it says so once and stays silent;
/// a clip that cannot be loaded is reported once and skipped.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioSource, Channel> _channels = new();
    private readonly Dictionary<string, Sound?> _sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private Task<bool>? _opening;
    private Log? _log;

    /// <summary>True once the device opened; false before and when there is none.</summary>
    public bool HasDevice { get; private set; }

    private sealed class Channel
    {
        public LoopStream? Loop;
        public string? LoopFile;
        public Sound? Alias;
        public string? AliasFile;
    }

    /// <summary>Starts opening the sound device on another thread, so the start need not wait for it until <see cref="Open"/>.</summary>
    public void BeginOpen() => _opening ??= Task.Run(AudioProbe.Open);

    /// <summary>Opens the sound device (or takes what <see cref="BeginOpen"/> found); without one, one warning and silence from then on.</summary>
    public void Open(Log log)
    {
        _log = log;
        HasDevice = _opening is { } opening ? opening.GetAwaiter().GetResult() : AudioProbe.Open();
        if (!HasDevice) log.Warning("no sound device could be opened: the game runs silent");
    }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        if (!HasDevice) return;
        var channel = ChannelOf(source);
        StopChannel(channel);
        if (loop)
        {
            if (channel.LoopFile != clip.FilePath)
            {
                channel.Loop?.Dispose();
                channel.Loop = LoopStream.Load(clip.FilePath);
                channel.LoopFile = clip.FilePath;
            }
            if (channel.Loop is not { } l) { Report(clip); return; }
            l.Play(volume);
            return;
        }
        if (channel.AliasFile != clip.FilePath)
        {
            if (channel.Alias is { } old) Raylib.UnloadSoundAlias(old);
            channel.Alias = SoundOf(clip) is { } sound ? Raylib.LoadSoundAlias(sound) : null;
            channel.AliasFile = clip.FilePath;
        }
        if (channel.Alias is not { } alias) { Report(clip); return; }
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
    }

    public void Stop(AudioSource source)
    {
        if (HasDevice && _channels.TryGetValue(source, out var channel)) StopChannel(channel);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!HasDevice || !_channels.TryGetValue(source, out var channel)) return;
        channel.Loop?.SetVolume(volume);
        if (channel.Alias is { } s) Raylib.SetSoundVolume(s, volume);
    }

    public bool IsPlaying(AudioSource source) =>
        HasDevice && _channels.TryGetValue(source, out var c)
        && (c.Loop is { IsPlaying: true } || (c.Alias is { } s && Raylib.IsSoundPlaying(s)));

    /// <summary>Feeds the music streams; call once a frame.</summary>
    public void Update()
    {
        if (!HasDevice) return;
        foreach (var channel in _channels.Values)
            if (channel.Loop is { IsPlaying: true } l) l.Update();
    }

    private Channel ChannelOf(AudioSource source)
    {
        if (!_channels.TryGetValue(source, out var channel)) _channels[source] = channel = new Channel();
        return channel;
    }

    private static void StopChannel(Channel channel)
    {
        channel.Loop?.Stop();
        if (channel.Alias is { } s) Raylib.StopSound(s);
    }

    private Sound? SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip.FilePath, out var known)) return known;
        Sound? sound = null;
        if (File.Exists(clip.FilePath))
        {
            var loaded = Raylib.LoadSound(clip.FilePath);
            if (Raylib.IsSoundValid(loaded)) sound = loaded;
        }
        _sounds[clip.FilePath] = sound;
        return sound;
    }

    private void Report(AudioClip clip)
    {
        if (_reported.Add(clip.FilePath)) _log?.Warning($"sound {clip.Path}: {clip.FilePath} could not be loaded; it is not played");
    }

    public void Dispose()
    {
        // a run that stopped before it took the device still closes the one opened for it
        if (_opening is { } opening) HasDevice = opening.GetAwaiter().GetResult();
        if (HasDevice)
        {
            foreach (var channel in _channels.Values)
            {
                StopChannel(channel);
                channel.Loop?.Dispose();
                if (channel.Alias is { } s) Raylib.UnloadSoundAlias(s);
            }
            foreach (var sound in _sounds.Values)
                if (sound is { } s) Raylib.UnloadSound(s);
            AudioProbe.Close();
        }
        _channels.Clear();
        _sounds.Clear();
        HasDevice = false;
    }
}
