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
    private static Action? s_initialized;

    /// <summary>A placement's ad became playable (true) or stopped being so (false).</summary>
    public static event Action<string, bool>? AdPlayable;

    /// <summary>A placement's ad was closed, with how it ended.</summary>
    public static event Action<string, AdFinishedDetails>? AdFinished;

    /// <summary>The network started.</summary>
    public static event Action? Initialized
    {
        add
        {
            s_initialized += value;
            if (IsInitialized) value?.Invoke();
        }
        remove => s_initialized -= value;
    }

    public static bool IsInitialized { get; private set; }

    /// <summary>The app id of the last start; kept, never shown, since it is the app's key with the network.</summary>
    internal static string? AppId { get; private set; }

    public static List<string> Loads { get; } = new();
    public static List<string> Plays { get; } = new();

    public static void ResetStatics()
    {
        s_initialized = null;
        AdPlayable = null;
        AdFinished = null;
        IsInitialized = false;
        AppId = null;
        Loads.Clear();
        Plays.Clear();
    }

    public static void Init(string appId)
    {
        AppId = appId;
        if (IsInitialized) return;
        IsInitialized = true;
        s_initialized?.Invoke();
    }

    /// <summary>Asks for an ad of the placement; none ever arrives.</summary>
    public static void LoadAd(string placementId) => Loads.Add(placementId);

    /// <summary>Asks to play the placement's ad; with none loaded nothing plays.</summary>
    public static void PlayAd(string placementId) => Plays.Add(placementId);

    /// <summary>Delivers an ad-playable report, as the network would.</summary>
    public static void RaiseAdPlayable(string placementId, bool playable) => AdPlayable?.Invoke(placementId, playable);

    /// <summary>Delivers an ad-finished report, as the network would.</summary>
    public static void RaiseAdFinished(string placementId, AdFinishedDetails details) => AdFinished?.Invoke(placementId, details);
}
