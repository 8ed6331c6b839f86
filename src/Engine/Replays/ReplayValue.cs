namespace Engine.Replays;

/// <summary>One named number of a recorded result; the game gives the keys their meaning.</summary>
public readonly record struct ReplayValue(byte Key, long Value);
