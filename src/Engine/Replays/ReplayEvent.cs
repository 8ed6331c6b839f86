namespace Engine.Replays;

/// <summary>An input and the frame it belongs to, counted from the replay's first frame.</summary>
public readonly record struct ReplayEvent(int Frame, InputEvent Input);
