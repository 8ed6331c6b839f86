/*
 * Checks that GoogleAds takes its ids from config/services.json, starts DisplayAdSdk and turns the
 * network's events into log lines. Start writes the settings into a throw-away content folder and
 * then adds the component, in that order because the ids are read on creation. Tests then make
 * requests or raise events by hand and read the outcome from the SDK object and the host's log.
 */
using Game.Services;

namespace Game.Tests.Services;

public class GoogleAdsTests
{
    private const string Config = """
        {"googleAds": {"appID": "ga-app-key", "bannerID": "unit-banner", "nativeBannerID": "unit-native",
                       "InterstitialAdID": "unit-inter", "rewardAdID": "unit-reward"}}
        """;

    /// <summary>
    /// The caller owns the returned host, hence the "using var _ = host" in each test. A null
    /// config leaves the settings file out.
    /// </summary>
    private static (ServiceHost Host, GoogleAds Ads) Start(string? config = Config)
    {
        var host = new ServiceHost(emptyContent: true);
        if (config != null) host.Write("config/services.json", config);
        return (host, host.Add<GoogleAds>());
    }

    [Fact]
    public void Creation_takes_the_ids_from_the_settings_and_starts_the_network()
    {
        var (host, ads) = Start();
        using var _ = host;
        Assert.Same(ads, GoogleAds.Instance);
        Assert.Equal(("ga-app-key", "unit-banner", "unit-native", "unit-inter", "unit-reward"),
            (ads.appID, ads.bannerID, ads.nativeBannerID, ads.InterstitialAdID, ads.rewardAdID));
        Assert.Same(DisplayAdSdk.GetInstance(), ads.ad);
        Assert.True(ads.ad!.IsInitialized);
        Assert.Equal(new AdProperties(), ads.ad.Properties);
        Assert.Empty(host.Host.Memory.Entries);
    }

    [Fact]
    public void A_banner_is_asked_for_at_the_bottom_and_its_failure_is_logged()
    {
        var (host, ads) = Start();
        using var _ = host;
        ads.RequestBanner();
        // Raised by hand, whereas the banner request has already failed with NoFill by itself; the
        // two info lines below come in that order.
        ads.ad!.RaiseNativeBannerEvent("onAdLoaded", "native");
        Assert.Equal([("unit-banner", AdSize.SmartBanner, AdPosition.BottomCenter, 0, "defaultBanner")], ads.ad.BannersAsked);
        Assert.Equal(
            ["[GoogleAds/onBannerEvent] " + DisplayAdSdk.NoFill + "   no banner to show for defaultBanner",
             "[GoogleAds/onNativeBannerEvent] onAdLoaded   native"],
            host.Info);
    }

    [Fact]
    public void Without_a_main_menu_the_video_and_interstitial_requests_do_nothing()
    {
        // This host has a bare canvas and no main menu, so the requests must leave neither a video
        // listener nor a log line behind.
        var (host, ads) = Start();
        using var _ = host;
        ads.RequestInterstitial();
        ads.RequestRewardAD();
        Assert.Equal(0, ads.ad!.RewardedVideoListeners);
        Assert.Empty(host.Host.Memory.Entries);
    }

    [Fact]
    public void The_app_key_is_never_logged()
    {
        var (host, ads) = Start();
        using var _ = host;
        ads.RequestBanner();
        ads.RequestRewardAD();
        // Searches entries of every level, not just info. The key is a distinctive literal, so a
        // substring match is enough.
        Assert.DoesNotContain(host.Host.Memory.Entries, e => e.Text.Contains("ga-app-key"));
    }
}
