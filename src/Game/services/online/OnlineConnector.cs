using Engine.Platform;

namespace Game.Services.Online;

/// <summary>
/// How the game reaches a leaderboard server, set by the program that hosts it (the game has no
/// network code of its own). When none is set, or content/config names no server, the game keeps
/// its board on this computer.
/// </summary>
public static class OnlineConnector
{
    /// <summary>Makes a client for the server at an address, keeping its files in the platform's data folder.</summary>
    public static Func<Uri, PlatformServices, IOnlineLeaderboard>? Connect { get => GameContext.Current.connect; set => GameContext.Current.connect = value; }

    /// <summary>
    /// Whether battles may be ranked: a run whose frames do not follow the real clock (a fixed delta
    /// every frame) plays slow motion or fast forward, so it never asks for a ticket.
    /// </summary>
    public static bool Ranked { get => GameContext.Current.ranked; set => GameContext.Current.ranked = value; }
}
