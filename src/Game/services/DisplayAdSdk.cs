namespace Game.Services;

/// <summary>
/// The banner, interstitial and rewarded-video ad network as far as this game uses it. There is no
/// such network on the desktop: it starts, but never has an interstitial or a rewarded video ready,
/// and a banner it is asked to show fails to load, which it reports through the banner event.
/// One instance per game (per host), fetched with <see cref="GetInstance"/>.
/// </summary>
public sealed class DisplayAdSdk
{
    public const string NoFill = "onAdFailedToLoad";

    private DisplayAdSdk() { }

    public static DisplayAdSdk GetInstance() => GameContext.Current.DisplayAdSdk ??= new DisplayAdSdk();

    /// <summary>Banner events: event name and message.</summary>
    public event Action<string, string>? BannerEvent;

    /// <summary>Native banner events: event name and message.</summary>
    public event Action<string, string>? NativeBannerEvent;

    /// <summary>Rewarded-video events: event name and parameter.</summary>
    public event Action<string, string>? RewardedVideoEvent;

    /// <summary>The app id of the last start; kept, never shown, since it is the app's key with the network.</summary>
    internal string? AppId { get; private set; }

    public bool IsInitialized { get; private set; }

    public AdProperties? Properties { get; private set; }

    /// <summary>Every banner asked for, in order (unit id, size, position, margin, instance name), for tests and tools.</summary>
    public List<(string UnitId, AdSize Size, AdPosition Position, int Margin, string Name)> BannersAsked { get; } = new();

    /// <summary>How many handlers listen to rewarded-video events.</summary>
    public int RewardedVideoListeners => RewardedVideoEvent?.GetInvocationList().Length ?? 0;

    public void Initialize(string appId, AdProperties properties)
    {
        AppId = appId;
        Properties = properties;
        IsInitialized = true;
    }

    public void ShowBannerRelative(string unitId, AdSize size, AdPosition position, int margin, string instanceName)
    {
        BannersAsked.Add((unitId, size, position, margin, instanceName));
        BannerEvent?.Invoke(NoFill, "no banner to show for " + instanceName);
    }

    public bool IsInterstitialReady() => false;

    /// <summary>Nothing to show: no interstitial is ever ready.</summary>
    public void ShowInterstitial() { }

    public bool IsRewardedVideoReady() => false;

    /// <summary>Nothing to show: no rewarded video is ever ready.</summary>
    public void ShowRewardedVideo() { }

    /// <summary>Delivers a native banner event, as the network would.</summary>
    public void RaiseNativeBannerEvent(string eventName, string msg) => NativeBannerEvent?.Invoke(eventName, msg);

    /// <summary>Delivers a rewarded-video event, as the network would.</summary>
    public void RaiseRewardedVideoEvent(string eventName, string param) => RewardedVideoEvent?.Invoke(eventName, param);
}
