/*
 * Starts four services together on one settings file and checks which warnings and errors the
 * file's state produces. StartAll prepares the host, and each test reads the log and the ids that
 * the services ended up with.
 */
using Game.Services;

namespace Game.Tests.Services;

/// <summary>What the services do with a missing, broken or incomplete settings file: run on empty ids and say so once.</summary>
public class ServiceSettingsTests
{
    /// <summary>
    /// The file is written before any component is added, because services read their ids as they
    /// start. The frame and the native onStart call then run the later start-up steps, so the log
    /// is complete when a test reads it.
    /// </summary>
    private static ServiceHost StartAll(string? config)
    {
        var host = new ServiceHost(emptyContent: true);
        if (config != null) host.Write("config/services.json", config);
        host.Add<VideoAds>();
        host.Add<FacebookeventMgr>();
        host.Add<GoogleAds>();
        host.Add<VungleAds>();
        host.Host.StepFrames(1);
        NativeBridge.CallStatic("onStart", "game.main");
        return host;
    }

    /// <summary>
    /// Services log some lines at error level on a normal start; those are taken out so that real
    /// failures remain.
    /// </summary>
    private static IEnumerable<string> UnexpectedErrors(ServiceHost host) =>
        host.Errors.Where(e => !GameSession.ServiceStartNotes.Contains(e));

    [Fact]
    public void A_missing_file_is_one_warning()
    {
        using var host = StartAll(null);
        // Four services use the file, yet the full warning list must hold one line.
        Assert.Equal(["config/services is missing; the services run without their ids"], host.Warnings);
        Assert.Empty(UnexpectedErrors(host));
        Assert.Equal("", GoogleAds.Instance!.appID);
        Assert.Equal("", VungleAds.Instance!.DoublerewardID);
    }

    [Fact]
    public void A_broken_file_is_one_error()
    {
        using var host = StartAll("{ \"googleAds\": ");
        var error = Assert.Single(UnexpectedErrors(host));
        Assert.StartsWith("config/services is not valid JSON", error);
        Assert.Empty(host.Warnings);
        Assert.Equal("", GoogleAds.Instance!.bannerID);
    }

    [Fact]
    public void Each_service_with_gaps_names_its_missing_ids_in_one_line()
    {
        // Three kinds of gap: the analytics section is absent altogether, rewardAdID is left out,
        // and bannerid is the number 5 where a string is needed, which counts as missing and gives
        // "".
        using var host = StartAll("""
            {"googleAds": {"appID": "k", "bannerID": "b", "nativeBannerID": "n", "InterstitialAdID": "i"},
             "vungleAds": {"appid": "k", "bannerid": 5, "DoublerewardID": "d", "LeaveGameID": "l", "AddlifeID": "a", "rewardGoldID": "g"}}
            """);
        Assert.Equal(
        [
            "config/services: section \"analytics\" has no appId; left empty",
            "config/services: section \"googleAds\" has no rewardAdID; left empty",
            "config/services: section \"vungleAds\" has no bannerid; left empty",
        ], host.Warnings.Where(w => w.StartsWith("config/services:")));
        Assert.Equal("", VungleAds.Instance!.bannerid);
        Assert.Equal("d", VungleAds.Instance.DoublerewardID);
        Assert.Empty(UnexpectedErrors(host));
    }
}
