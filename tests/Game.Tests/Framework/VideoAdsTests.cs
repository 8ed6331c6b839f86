/*
 * Checks the two jobs of VideoAds: reporting screens to the native bridge through the static
 * OnStart, and showing rewarded videos whose result goes to a callback. The report tests start
 * sessions with load: false, so no screen has yet used up the first report, which is swallowed.
 * The video tests need a loaded session, because it creates the service found in
 * VideoAds.instance.
 */
using Engine.Platform;
using Game.Services;
using Game.UI;

namespace Game.Tests.Framework;

public class VideoAdsTests
{
    private static List<string> Reports() => NativeBridge.Calls.Where(c => c.Method == "onStart").Select(c => c.Arg).ToList();

    [Fact]
    public void The_first_report_of_a_run_is_swallowed_and_only_tagged_screens_are_sent()
    {
        using var s = new GameSession(load: false);
        // The log size is compared as well, since the swallowed report must leave no log line
        // either.
        int before = s.Host.Memory.Entries.Count;
        VideoAds.OnStart(EUIid.UI_Battle);
        Assert.Empty(Reports());
        Assert.Equal(before, s.Host.Memory.Entries.Count);
        // Eight ids go in and four come out: UI_Skin, UI_Popup1 and the values 7 and -1 have no
        // tag and are dropped without an error.
        foreach (var id in new[] { EUIid.UI_Main, EUIid.UI_Skin, (EUIid)7, (EUIid)(-1), EUIid.UI_Popup1, EUIid.UI_Battle, EUIid.UI_Relive, EUIid.UI_Gameover })
            VideoAds.OnStart(id);
        Assert.Equal(["game.main", "game.battle", "game.relive", "game.over"], Reports());
        Assert.Equal(["onStart:game.main", "onStart:game.battle", "onStart:game.relive", "onStart:game.over"],
            s.Host.Memory.At(LogLevel.Info).Where(l => l.StartsWith("onStart:", StringComparison.Ordinal)));
        Assert.All(NativeBridge.Calls, c => Assert.Equal("game.bridge.AdEventBridge", c.ClassName));
    }

    [Fact]
    public void A_long_session_keeps_only_the_latest_native_calls()
    {
        using var s = new GameSession(load: false);
        // Uses up the swallowed report, so every call in the loop is recorded.
        VideoAds.OnStart(EUIid.UI_Battle);
        // Main and battle alternate, and the last index is Kept + 39, so the final entry is the
        // battle only while Kept is even.
        for (int i = 0; i < NativeBridge.Kept + 40; i++) VideoAds.OnStart(i % 2 == 0 ? EUIid.UI_Main : EUIid.UI_Battle);
        Assert.Equal(NativeBridge.Kept, NativeBridge.Calls.Count);
        Assert.Equal("game.battle", NativeBridge.Calls[^1].Arg);
        // An unchanged capacity shows that the list never grew past its limit, even for a moment,
        // before old calls were dropped.
        Assert.Equal(NativeBridge.Kept, NativeBridge.Calls.Capacity);
    }

    [Fact]
    public void The_service_starts_its_network_with_the_configured_id_and_the_first_one_stays_the_service()
    {
        using var s = new GameSession();
        var service = VideoAds.instance!;
        Assert.Equal(("rr-video-android-0001", "rr-video-ios-0001"), (service.androidid, service.iosid));
        // Loading the session does not start the network; that waits for the first frame.
        Assert.False(RewardedVideoSdk.IsInitialized);
        s.Host.StepFrames(1);
        Assert.True(RewardedVideoSdk.IsInitialized);
        Assert.Equal("rr-video-android-0001", RewardedVideoSdk.GameId);
        Assert.Contains("初始化", s.Host.Memory.At(LogLevel.Info));
        // A later component must not take over the static instance.
        s.World.CreateNode("second").AddComponent(new VideoAds());
        Assert.Same(service, VideoAds.instance);
    }

    [Fact]
    public void A_rewarded_video_is_granted_once_before_the_request_returns()
    {
        using var s = new GameSession();
        var service = VideoAds.instance!;
        var results = new List<(int Request, ShowResult Result)>();
        int infos = s.Host.Memory.At(LogLevel.Info).Count();
        bool returned = false;
        // The flag is still false inside the callback, which proves the result arrives during the
        // call and not on a later frame.
        service.ShowRewardVideo(r => { Assert.False(returned); results.Add((1, r)); }, false);
        returned = true;
        Assert.Equal(infos + 1, s.Host.Memory.At(LogLevel.Info).Count());
        Action<ShowResult> second = r => results.Add((2, r));
        service.ShowRewardVideo(second, false);
        Assert.Equal([(1, ShowResult.Finished), (2, ShowResult.Finished)], results);
        // The last callback stays stored after it has run; the next request replaces it, which is
        // why the first one is not called twice.
        Assert.Same(second, service.m_callback);
    }

    [Theory]
    [InlineData(ShowResult.Failed, "The ad was field")]
    [InlineData(ShowResult.Skipped, "The ad was skipped before reaching the end.")]
    [InlineData(ShowResult.Finished, "The ad was successfully shown.")]
    public void A_shown_video_result_is_logged_and_passed_on(ShowResult result, string line)
    {
        using var s = new GameSession();
        var got = new List<ShowResult>();
        // Set directly, without requesting a video, so that failed and skipped results can be fed
        // in by hand.
        VideoAds.instance!.m_callback = got.Add;
        VideoAds.instance.HandleShowResult(result);
        Assert.Equal([result], got);
        Assert.Contains(line, s.Errors);
    }
}
