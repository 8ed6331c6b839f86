using Engine.Platform;

namespace Game.Services;

/// <summary>
/// The rewarded-video network as far as this game uses it: it is initialised with a game id and
/// never shows a video, so every request is granted by <see cref="VideoAds"/> at once.
/// </summary>
public static class RewardedVideoSdk
{
    /// <summary>The game id of the last initialisation; none before it.</summary>
    public static string? GameId { get; private set; }

    public static bool IsInitialized { get; private set; }

    public static void ResetStatics()
    {
        GameId = null;
        IsInitialized = false;
    }

    public static void Initialize(string? gameId)
    {
        GameId = gameId;
        IsInitialized = true;
        PlatformServices.Current?.Log.Info($"rewarded video network initialised with {gameId}");
    }
}
