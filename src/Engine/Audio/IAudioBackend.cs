using Engine.Content;

namespace Engine.Audio;

/// <summary>Plays the sound of audio sources; the desktop implements it, headless runs use the null one.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip, bool loop, float volume);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source, float volume);
    bool IsPlaying(AudioSource source);
}
