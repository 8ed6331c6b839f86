using Engine.Content;

namespace Game.Feel;

/// <summary>What an event sounds like: a clip and its level (0 to 1) under the player's sound setting.</summary>
public sealed record SoundCue(AudioClip Clip, float Volume);
