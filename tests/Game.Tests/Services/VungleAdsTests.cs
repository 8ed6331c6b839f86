/*
 * Checks VungleAds against PlacementAdSdk, with VideoAds present as the fallback for requests that
 * have no playable ad. Start writes the settings and adds both components; tests then raise
 * playable and finished events by hand and watch the load flags, the recorded plays and the
 * caller's callback. Requests for a playable placement hold the callback until that ad finishes,
 * whereas others go to VideoAds. VungleAds logs its ordinary progress at error level, so many
 * assertions read host.Errors without anything having failed.
 */
using Engine.Platform;
using Game.Services;

namespace Game.Tests.Services;

public class VungleAdsTests
{
    private const string Config = """
        {"vungleAds": {"appid": "vg-app-key", "bannerid": "BANNER", "DoublerewardID": "DOUBLE", "LeaveGameID": "LEAVE",
                       "AddlifeID": "LIFE", "rewardGoldID": "GOLD"}}
        """;

    /// <summary>A video service and the wrapper over settings of our own.</summary>
    private static (ServiceHost Host, VungleAds Ads) Start(string? config = Config)
    {
        // The settings go in before VungleAds is added, because it reads its ids and loads
        // placements on creation. VideoAds must exist too, since requests without a playable ad
        // are handed to it.
        var host = new ServiceHost(emptyContent: true);
        if (config != null) host.Write("config/services.json", config);
        host.Add<VideoAds>();
        return (host, host.Add<VungleAds>());
    }

    [Fact]
    public void It_starts_the_network_and_loads_the_four_reward_placements()
    {
        var (host, ads) = Start();
        using var _ = host;
        Assert.Same(ads, VungleAds.Instance);
        Assert.Equal(("vg-app-key", "BANNER", "DOUBLE", "LEAVE", "LIFE", "GOLD"),
            (ads.appid, ads.bannerid, ads.DoublerewardID, ads.LeaveGameID, ads.AddlifeID, ads.rewardGoldID));
        Assert.True(PlacementAdSdk.IsInitialized);
        // The four reward placements are loaded in this order; the banner id is read from the
        // settings but not loaded.
        Assert.Equal(["DOUBLE", "LEAVE", "LIFE", "GOLD"], PlacementAdSdk.Loads);
        Assert.Equal([VungleAds.InitializedLine], host.Errors);
        // Having asked for a load is not the same as being playable: the flags stay false until
        // the network reports each placement.
        Assert.False(ads.DoublerewardIsLoad || ads.LeaveGameIsLoad || ads.AddlifeIsLoad || ads.rewardGoldIsLoad);
        Assert.Empty(host.Warnings);
    }

    [Theory]
    [InlineData("double")]
    [InlineData("leave")]
    public void With_nothing_playable_a_request_is_granted_at_once_by_the_video_service(string which)
    {
        var (host, ads) = Start();
        using var _ = host;
        int called = 0;
        if (which == "double") ads.requestDoublereward(() => called++);
        else ads.requestLeaveGame(() => called++);

        // The callback has run by the time the request returns, with no frame stepped. VideoAds
        // still holds a callback afterwards, which shows that the request went through it.
        Assert.Equal(1, called);
        Assert.Empty(PlacementAdSdk.Plays);
        Assert.NotNull(VideoAds.instance!.m_callback);
    }

    [Fact]
    public void A_playable_placement_plays_its_ad_and_the_callback_runs_when_it_finishes()
    {
        var (host, ads) = Start();
        using var _ = host;
        PlacementAdSdk.RaiseAdPlayable("DOUBLE", true);
        Assert.True(ads.DoublerewardIsLoad);
        // The line is joined without separators, so the id runs into the words around it:
        // "placementID" + "DOUBLE" + "adPlayable= True".
        Assert.Equal("adPlayableEvent  placementIDDOUBLEadPlayable= True", host.Errors.Last());

        int called = 0;
        ads.requestDoublereward(() => called++);
        Assert.Equal(["DOUBLE"], PlacementAdSdk.Plays);
        // Starting the ad grants nothing yet; the reward waits for the finished event.
        Assert.Equal(0, called);

        // The first detail is the click and the second the completed view, as the log line below
        // spells out: False, then True.
        PlacementAdSdk.RaiseAdFinished("DOUBLE", new AdFinishedDetails(false, true));
        Assert.Equal(1, called);
        Assert.Equal("Ad finished - placementID DOUBLE, was call to action clicked:False, is completed view:True", host.Errors.Last());
    }

    [Fact]
    public void A_finished_banner_does_not_run_the_callback()
    {
        var (host, ads) = Start();
        using var _ = host;
        PlacementAdSdk.RaiseAdPlayable("LEAVE", true);
        int called = 0;
        ads.requestLeaveGame(() => called++);

        // A leave-game callback is pending while a different placement finishes. The event is
        // still logged, but the callback must keep waiting.
        PlacementAdSdk.RaiseAdFinished("BANNER", new AdFinishedDetails(true, false));

        Assert.Equal(0, called);
        Assert.Equal("Ad finished - placementID BANNER, was call to action clicked:True, is completed view:False", host.Errors.Last());
    }

    [Fact]
    public void Playable_reports_set_the_flag_of_their_placement_only()
    {
        var (host, ads) = Start();
        using var _ = host;
        // One id is unknown and the other is the banner, which has no flag. Both reports are
        // logged and neither may touch the four reward flags.
        PlacementAdSdk.RaiseAdPlayable("OTHER", true);
        PlacementAdSdk.RaiseAdPlayable("BANNER", true);
        Assert.False(ads.DoublerewardIsLoad || ads.LeaveGameIsLoad || ads.AddlifeIsLoad || ads.rewardGoldIsLoad);
        Assert.Equal(["adPlayableEvent  placementIDOTHERadPlayable= True", "adPlayableEvent  placementIDBANNERadPlayable= True"], host.Errors.TakeLast(2));

        PlacementAdSdk.RaiseAdPlayable("LIFE", true);
        PlacementAdSdk.RaiseAdPlayable("GOLD", true);
        // A flag follows the latest report: GOLD goes true and then false, while LIFE keeps its
        // true.
        PlacementAdSdk.RaiseAdPlayable("GOLD", false);
        Assert.Equal((false, false, true, false), (ads.DoublerewardIsLoad, ads.LeaveGameIsLoad, ads.AddlifeIsLoad, ads.rewardGoldIsLoad));
    }

    [Fact]
    public void Relive_and_free_gold_requests_never_call_back()
    {
        var (host, ads) = Start();
        using var _ = host;
        // Both placements are made playable first, so the missing plays and callbacks below cannot
        // be put down to a lack of ads.
        PlacementAdSdk.RaiseAdPlayable("LIFE", true);
        PlacementAdSdk.RaiseAdPlayable("GOLD", true);
        int called = 0;
        ads.requestAddlife(() => called++);
        ads.requestrewardGold(() => called++);
        PlacementAdSdk.RaiseAdFinished("LIFE", new AdFinishedDetails(false, true));
        PlacementAdSdk.RaiseAdFinished("GOLD", new AdFinishedDetails(false, true));

        Assert.Equal(0, called);
        Assert.Null(ads.m_callback);
        Assert.Empty(PlacementAdSdk.Plays);
    }

    [Fact]
    public void The_banner_request_asks_to_play_the_banner_placement()
    {
        var (host, ads) = Start();
        using var _ = host;
        // The banner is played without a playable report before it. One InitializedLine comes from
        // start-up, and these calls add the second.
        ads.requestBanner();
        ads.onInitialize();
        Assert.Equal(["BANNER"], PlacementAdSdk.Plays);
        Assert.Equal([VungleAds.InitializedLine, VungleAds.InitializedLine], host.Errors);
    }

    [Fact]
    public void The_app_key_is_never_logged()
    {
        var (host, ads) = Start();
        using var _ = host;
        // Covers a banner request, a reward request and a playable report, since each of these
        // paths may write log lines.
        ads.requestBanner();
        ads.requestDoublereward(() => { });
        PlacementAdSdk.RaiseAdPlayable("DOUBLE", true);
        Assert.DoesNotContain(host.Host.Memory.Entries, e => e.Text.Contains("vg-app-key"));
    }
}
