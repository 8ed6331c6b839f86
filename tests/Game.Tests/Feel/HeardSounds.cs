using Engine.Audio;
using Engine.Content;

namespace Game.Tests.Feel;

/// <summary>An audio backend that notes every clip started on the event voices, in order, with its volume.</summary>
internal sealed class HeardSounds : IAudioBackend
{
    public readonly List<(string Clip, float Volume)> Played = new();

    public IEnumerable<string> Clips => Played.Select(p => p.Clip);

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        if (source.Node.Parent?.Name == "Sfx") Played.Add((clip.Path, volume));
    }

    public void Stop(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
    public bool IsPlaying(AudioSource source) => false;
}
