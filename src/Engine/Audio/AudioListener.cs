namespace Engine.Audio;

/// <summary>Marks where the game listens from; the desktop mixes everything to one stereo output, so it holds no state.</summary>
public sealed class AudioListener : Component
{
}
