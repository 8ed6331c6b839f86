namespace Game.Services;

/// <summary>
/// The placement-based video ad network as far as this game uses it. There is no such network on
/// the desktop: it starts at once, takes load and play requests (kept in <see cref="Loads"/> and
/// <see cref="Plays"/>) and never has an ad to play, so it reports no placement as playable and no
/// ad as finished. Its events reach their handlers on the main thread; a handler of the initialised
/// event added after the start is told at once.
/// </summary>
public static class PlacementAdSdk
{
    /// <summary>What this type keeps per host, in the host's <see cref="GameContext"/>.</summary>
    internal sealed class State
    {
        public Action? initialized;
        public Action<string, bool>? adPlayable;
        public Action<string, AdFinishedDetails>? adFinished;
        public bool isInitialized;
        public string? appId;
        public readonly List<string> loads = new();
        public readonly List<string> plays = new();
    }

    private static State S => GameContext.Current.PlacementAds;

    /// <summary>A placement's ad became playable (true) or stopped being so (false).</summary>
    public static event Action<string, bool>? AdPlayable { add => S.adPlayable += value; remove => S.adPlayable -= value; }

    /// <summary>A placement's ad was closed, with how it ended.</summary>
    public static event Action<string, AdFinishedDetails>? AdFinished { add => S.adFinished += value; remove => S.adFinished -= value; }

    /// <summary>The network started.</summary>
    public static event Action? Initialized
    {
        add
        {
            S.initialized += value;
            if (IsInitialized) value?.Invoke();
        }
        remove => S.initialized -= value;
    }

    public static bool IsInitialized { get => S.isInitialized; private set => S.isInitialized = value; }

    /// <summary>The app id of the last start; kept, never shown, since it is the app's key with the network.</summary>
    internal static string? AppId { get => S.appId; private set => S.appId = value; }

    public static List<string> Loads => S.loads;
    public static List<string> Plays => S.plays;

    public static void Init(string appId)
    {
        AppId = appId;
        if (IsInitialized) return;
        IsInitialized = true;
        S.initialized?.Invoke();
    }

    /// <summary>Asks for an ad of the placement; none ever arrives.</summary>
    public static void LoadAd(string placementId) => Loads.Add(placementId);

    /// <summary>Asks to play the placement's ad; with none loaded nothing plays.</summary>
    public static void PlayAd(string placementId) => Plays.Add(placementId);

    /// <summary>Delivers an ad-playable report, as the network would.</summary>
    public static void RaiseAdPlayable(string placementId, bool playable) => S.adPlayable?.Invoke(placementId, playable);

    /// <summary>Delivers an ad-finished report, as the network would.</summary>
    public static void RaiseAdFinished(string placementId, AdFinishedDetails details) => S.adFinished?.Invoke(placementId, details);
}
