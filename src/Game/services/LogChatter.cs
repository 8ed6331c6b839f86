namespace Game.Services;

/// <summary>
/// The lines the game's services and screens log at the error level as part of their ordinary
/// running: the SDKs' starts, the ad callbacks, the name field's echo, the game-over mark. They
/// tell a developer reading the log the game's story, and a player at a terminal nothing they
/// could act on, so the terminal leaves them out.
/// </summary>
public static class LogChatter
{
    private static readonly string[] Lines =
    [
        FacebookeventMgr.InitSucceededLine, FacebookeventMgr.InitFailedLine, VungleAds.InitializedLine, "SetGameOver",
        "The ad was field", "The ad was skipped before reaching the end.", "The ad was successfully shown.",
    ];

    private static readonly string[] Beginnings = ["        name change    :", "adPlayableEvent  placementID", "Ad finished - placementID "];

    public static bool Is(string text)
    {
        foreach (var line in Lines) if (text == line) return true;
        foreach (var start in Beginnings) if (text.StartsWith(start, StringComparison.Ordinal)) return true;
        return false;
    }
}
