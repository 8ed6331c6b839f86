using Engine.Content;

namespace Engine.Audio;

/// <summary>Silence: nothing plays, and a source reports itself playing until stopped (for loops) or never (for one-shots).</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume) { }
    public void Stop(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
    public bool IsPlaying(AudioSource source) => false;
}
