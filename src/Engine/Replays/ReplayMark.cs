namespace Engine.Replays;

/// <summary>
/// A value the game watches (its meaning is the game's: a score, a coin count) and the frame at
/// whose end it was seen to take that value. Marks let a replay say where it first went another way.
/// </summary>
public readonly record struct ReplayMark(int Frame, byte Key, long Value);
