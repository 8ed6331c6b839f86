/*
 * Checks the event log that AnalyticsSdk keeps in the host's data folder. Init comes first, then
 * each call appends one JSON object on a line of its own. The failure case blocks the file and
 * counts the warnings.
 */
using System.Text.Json;
using Game.Services;

namespace Game.Tests.Services;

public class AnalyticsSdkTests
{
    /// <summary>
    /// Parses line by line, so an event that spilled over a raw line break would throw here.
    /// </summary>
    private static List<JsonElement> Lines(ServiceHost host) =>
        File.ReadAllLines(Path.Combine(host.DataPath, AnalyticsSdk.FileName)).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void Events_are_appended_one_json_line_each()
    {
        using var host = new ServiceHost();
        int completed = 0;
        AnalyticsSdk.Init("rr-app", () => completed++, _ => { });
        Assert.True(AnalyticsSdk.IsInitialized);
        Assert.Equal(1, completed);

        AnalyticsSdk.ActivateApp();
        AnalyticsSdk.LogAppEvent("start", null, new Dictionary<string, object> { ["level"] = "1" });
        // Quotes, a line break and a non-ASCII letter in the name must be escaped, or the count of
        // three lines below would not hold.
        AnalyticsSdk.LogAppEvent("line \"two\"\nwith é", 2.5f, new Dictionary<string, object> { ["a"] = "x" });

        var lines = Lines(host);
        Assert.Equal(3, lines.Count);
        foreach (var line in lines)
        {
            // RoundtripKind keeps the time as UTC; by default Parse would turn it into local time.
            var time = DateTime.Parse(line.GetProperty("time").GetString()!, null, System.Globalization.DateTimeStyles.RoundtripKind);
            Assert.Equal(DateTimeKind.Utc, time.Kind);
        }
        Assert.DoesNotContain("rr-app", File.ReadAllText(Path.Combine(host.DataPath, AnalyticsSdk.FileName)));
        Assert.Equal(AnalyticsSdk.ActivateEvent, lines[0].GetProperty("event").GetString());
        Assert.False(lines[0].TryGetProperty("params", out _));
        Assert.Equal("start", lines[1].GetProperty("event").GetString());
        Assert.Equal("""{"level":"1"}""", lines[1].GetProperty("params").GetRawText());
        // A missing value or missing parameters are left out of the line, not written as null.
        Assert.False(lines[1].TryGetProperty("value", out _));
        Assert.Equal("line \"two\"\nwith é", lines[2].GetProperty("event").GetString());
        Assert.Equal(2.5, lines[2].GetProperty("value").GetDouble());
    }

    [Fact]
    public void An_unwritable_file_fails_the_start_and_is_reported_once()
    {
        using var host = new ServiceHost();
        // A directory with the file's name makes each write fail.
        Directory.CreateDirectory(Path.Combine(host.DataPath, AnalyticsSdk.FileName));
        AnalyticsSdk.Init("rr-app", () => { }, _ => { });
        Assert.False(AnalyticsSdk.IsInitialized);

        AnalyticsSdk.LogAppEvent("a", null, null);
        AnalyticsSdk.LogAppEvent("b", null, null);

        Assert.Single(host.Warnings, w => w.Contains(AnalyticsSdk.FileName));
    }
}
