/*
 * Tests the manager that starts the analytics service when it is created and turns table ids into
 * logged events. Host prepares the settings and, if asked, the event table; adding the component
 * runs the start; Written then reads the log file back. SetLogEvent goes through the table, while
 * logEvent passes a name and parameters straight on.
 */
using System.Text.Json;
using Game.Data;
using Game.Services;

namespace Game.Tests.Services;

public class FacebookeventMgrTests
{
    /// <summary>
    /// Id 4 appears twice to show that the first row wins, and id 5 is left out for the unknown
    /// case.
    /// </summary>
    private const string Events = """
        [{"id": 3, "bury_name": "start", "bury_content": "level"},
         {"id": 4, "bury_name": "first", "bury_content": "a"},
         {"id": 4, "bury_name": "second", "bury_content": "b"}]
        """;

    /// <summary>A host whose settings name the analytics app and, when asked, whose data hub knows an event table.</summary>
    private static ServiceHost Host(bool withTable)
    {
        var host = new ServiceHost(emptyContent: true);
        // Has to be in place before the manager is added, because its creation already starts the
        // service.
        host.Write("config/services.json", """{"analytics": {"appId": "rr-analytics"}}""");
        if (withTable)
        {
            host.Write("Json/bury_cnJson.json", Events);
            // The table is found through this entry: it leads from the table's name to the file
            // written above, without folder or extension.
            GameLocalData.GameDataBaseFileDic["bury_cnDB"] = ["bury_cnJson"];
        }
        return host;
    }

    private static List<(string Event, string? Params)> Written(ServiceHost host)
    {
        var file = Path.Combine(host.DataPath, AnalyticsSdk.FileName);
        // No file means that nothing has been logged, which is a valid result and not an error.
        if (!File.Exists(file)) return [];
        return File.ReadAllLines(file).Select(l =>
        {
            var e = JsonDocument.Parse(l).RootElement;
            return (e.GetProperty("event").GetString()!, e.TryGetProperty("params", out var p) ? p.GetRawText() : null);
        }).ToList();
    }

    [Fact]
    public void Creation_starts_the_service_and_records_the_app_start()
    {
        using var host = Host(withTable: false);
        var mgr = host.Add<FacebookeventMgr>();
        Assert.Same(mgr, FacebookeventMgr.instance);
        Assert.True(AnalyticsSdk.IsInitialized);
        // The success message also goes through the error log, so it is expected among the errors.
        Assert.Equal(["analytics SDK initialised successfully"], host.Errors);
        Assert.Equal([(AnalyticsSdk.ActivateEvent, (string?)null)], Written(host));

        // A second one finds the service started: it records the app start again and starts nothing.
        host.Add<FacebookeventMgr>();
        // Still a single message, so the second manager did not start the service again.
        Assert.Single(host.Errors);
        Assert.Equal(2, Written(host).Count(w => w.Event == AnalyticsSdk.ActivateEvent));
    }

    /// <summary>
    /// The row's bury_content becomes the parameter's name and its value is "1": id 3 with "level"
    /// gives {"level":"1"}. An unknown id writes nothing.
    /// </summary>
    [Theory]
    [InlineData(3, "start", """{"level":"1"}""")]
    [InlineData(4, "first", """{"a":"1"}""")]
    [InlineData(5, null, null)]
    public void An_event_of_the_table_is_written_with_its_one_parameter(int id, string? name, string? parameters)
    {
        using var host = Host(withTable: true);
        var mgr = host.Add<FacebookeventMgr>();
        mgr.SetLogEvent(id);
        var events = Written(host).Where(w => w.Event != AnalyticsSdk.ActivateEvent).ToList();
        if (name == null) Assert.Empty(events);
        else Assert.Equal([(name, (string?)parameters)], events);
    }

    [Fact]
    public void Without_an_event_table_nothing_is_logged()
    {
        using var host = Host(withTable: false);
        var mgr = host.Add<FacebookeventMgr>();
        // Drops what the creation logged, so any entry found below would come from SetLogEvent.
        host.Host.Memory.Clear();
        mgr.SetLogEvent(3);
        Assert.Equal([AnalyticsSdk.ActivateEvent], Written(host).Select(w => w.Event));
        Assert.Empty(host.Host.Memory.Entries);
    }

    [Fact]
    public void A_failed_start_is_logged_and_events_are_still_passed_on()
    {
        using var host = Host(withTable: true);
        Directory.CreateDirectory(Path.Combine(host.DataPath, AnalyticsSdk.FileName));
        var mgr = host.Add<FacebookeventMgr>();
        mgr.SetLogEvent(3);
        // Does not need the table, so it shows that direct events are passed on after a failed
        // start too.
        mgr.logEvent("direct", new Dictionary<string, object> { ["k"] = "1" });
        Assert.False(AnalyticsSdk.IsInitialized);
        Assert.Equal(["analytics SDK failed to initialise"], host.Errors);
        // The service tried to write the event and said once that it could not.
        Assert.Single(host.Warnings, w => w.Contains(AnalyticsSdk.FileName));
    }
}
