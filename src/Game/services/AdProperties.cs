namespace Game.Services;

/// <summary>How the display ad network is asked for ads; the defaults ask for ordinary, live ads.</summary>
public sealed record AdProperties(bool Testing = false, bool ChildDirected = false, bool AppMuted = false);
