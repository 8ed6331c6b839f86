using Engine.Platform;

namespace Game.Services;

/// <summary>
/// The rewarded-video network as far as this game uses it: it is initialised with a game id and
/// never shows a video, so every request is granted by <see cref="VideoAds"/> at once.
/// </summary>
public static class RewardedVideoSdk
{
    /// <summary>What this type keeps per host, in the host's <see cref="GameContext"/>.</summary>
    internal sealed class State
    {
        public string? gameId;
        public bool isInitialized;
    }

    private static State S => GameContext.Current.RewardedVideo;

    /// <summary>The game id of the last initialisation; none before it.</summary>
    public static string? GameId { get => S.gameId; private set => S.gameId = value; }

    public static bool IsInitialized { get => S.isInitialized; private set => S.isInitialized = value; }

    public static void Initialize(string? gameId)
    {
        GameId = gameId;
        IsInitialized = true;
        PlatformServices.Current?.Log.Info($"rewarded video network initialised with {gameId}");
    }
}
