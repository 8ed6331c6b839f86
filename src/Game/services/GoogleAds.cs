using Engine;
using Engine.UI;
using Game.UI;

namespace Game.Services;

/// <summary>
/// The banner, interstitial and rewarded-video ad network as the game sees it: started when its
/// node is created, with request operations that nothing in play calls. Its ids are the app's
/// settings in "config/services" (section "googleAds").
/// </summary>
public class GoogleAds : Component
{
    public DisplayAdSdk? ad;
    public string appID = "";
    public string bannerID = "";
    public string nativeBannerID = "";
    public string InterstitialAdID = "";
    public string rewardAdID = "";
    public static GoogleAds? Instance { get => GameContext.Current.GoogleAds; set => GameContext.Current.GoogleAds = value; }

    /// <summary>The main menu's label that rewarded-video requests write their outcome to.</summary>
    public const string ReportLabel = "score/Text (1)";

    // One handler for rewarded-video events, added again on every request that shows a video.
    private readonly Action<string, string> m_rewardHandler;

    public GoogleAds() => m_rewardHandler = onRewardedVideoEvent;

    protected override void Awake()
    {
        Instance = this;
        var ids = ServiceIds.Read("googleAds", nameof(appID), nameof(bannerID), nameof(nativeBannerID), nameof(InterstitialAdID), nameof(rewardAdID));
        (appID, bannerID, nativeBannerID, InterstitialAdID, rewardAdID) = (ids[0], ids[1], ids[2], ids[3], ids[4]);
        var properties = new AdProperties();
        ad = DisplayAdSdk.GetInstance();
        ad.BannerEvent += onBannerEvent;
        ad.NativeBannerEvent += onNativeBannerEvent;
        ad.Initialize(appID, properties);
    }

    public void RequestBanner() => ad?.ShowBannerRelative(bannerID, AdSize.SmartBanner, AdPosition.BottomCenter, 0, "defaultBanner");

    public void RequestInterstitial()
    {
        if (ad != null && ad.IsInterstitialReady()) ad.ShowInterstitial();
    }

    public void RequestRewardAD()
    {
        if (ad == null) return;
        if (!ad.IsRewardedVideoReady())
        {
            SetReport("ad.isRewardedVideoReady() ==false");
            return;
        }
        ad.ShowRewardedVideo();
        ad.RewardedVideoEvent += m_rewardHandler;
    }

    public void onBannerEvent(string eventName, string msg) =>
        World.Log.Info("[GoogleAds/onBannerEvent] " + eventName + "   " + msg);

    public void onNativeBannerEvent(string eventName, string msg) =>
        World.Log.Info("[GoogleAds/onNativeBannerEvent] " + eventName + "   " + msg);

    private void onRewardedVideoEvent(string eventName, string param) =>
        SetReport("eventname=" + eventName + "----param=" + param);

    private static void SetReport(string text)
    {
        var menu = UIManager.instance?.FindUI<UI_Main>(EUIid.UI_Main);
        if (menu?.Node.Find(ReportLabel)?.GetComponent<Text>() is { } label) label.Value = text;
    }
}
