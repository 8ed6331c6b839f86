using System.Text.Json;
using Engine.UI;
using Game.Services;
using Game.UI;

namespace Game.Tests.Services;

/// <summary>The services as the shipped scene and settings start them.</summary>
public class ServicesInSceneTests
{
    [Fact]
    public void The_scene_starts_every_service_on_the_shipped_settings_without_showing_an_app_key()
    {
        using var s = new GameSession();
        s.Host.StepFrames(1);

        Assert.True(GameCenter.instance!.GameCenterState);
        Assert.True(AnalyticsSdk.IsInitialized);
        Assert.True(GoogleAds.Instance!.ad!.IsInitialized);
        Assert.True(PlacementAdSdk.IsInitialized);
        var vungle = VungleAds.Instance!;
        Assert.Equal([vungle.DoublerewardID, vungle.LeaveGameID, vungle.AddlifeID, vungle.rewardGoldID], PlacementAdSdk.Loads);
        Assert.All(PlacementAdSdk.Loads, id => Assert.NotEqual("", id));

        Assert.Equal(GameSession.ServiceStartNotes, s.AllErrors);
        Assert.DoesNotContain(s.Warnings, w => w.StartsWith(Game.Services.ServicesConfig.Path));
        var line = Assert.Single(File.ReadAllLines(Path.Combine(s.DataPath, AnalyticsSdk.FileName)));
        Assert.Equal(AnalyticsSdk.ActivateEvent, JsonDocument.Parse(line).RootElement.GetProperty("event").GetString());
        foreach (var key in new[] { GoogleAds.Instance.appID, vungle.appid })
        {
            Assert.NotEqual("", key);
            Assert.DoesNotContain(s.Host.Memory.Entries, e => e.Text.Contains(key));
        }
    }

    [Fact]
    public void A_rewarded_video_request_of_the_display_network_reports_on_the_main_menu()
    {
        using var s = new GameSession();
        s.Host.StepFrames(1);
        Assert.NotNull(UIManager.instance!.FindUI<UI_Main>(EUIid.UI_Main));
        var label = s.Node("Canvas/UI_Main/" + GoogleAds.ReportLabel).GetComponent<Text>()!;
        Assert.Equal("", label.Value);

        GoogleAds.Instance!.RequestRewardAD();

        Assert.Equal("ad.isRewardedVideoReady() ==false", label.Value);
        Assert.Equal(0, GoogleAds.Instance.ad!.RewardedVideoListeners);
    }
}
