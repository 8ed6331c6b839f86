/*
 * Checks which leaderboard addresses are accepted and which configured source wins. The first test
 * passes single addresses to the checker; the second sets the three sources one after another and
 * reads the chosen server after each change, so the choice must be made afresh on every read.
 */
using Engine.Platform;
using Game.Services.Online;

namespace Game.Tests.Services;

/// <summary>Which server the game reports to: the command line's, else the settings file's, else the content's; https unless it stays on this computer or a private network.</summary>
public class LeaderboardServerTests
{
    [Theory]
    [InlineData("https://board.example.org/", true)]
    [InlineData("https://203.0.113.9:8443/", true)]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("http://localhost:5080/", true)]
    [InlineData("http://[::1]:5080/", true)]
    [InlineData("http://10.1.2.3/", true)]
    [InlineData("http://172.31.0.1/", true)]
    [InlineData("http://192.168.1.20:5080/", true)]
    [InlineData("http://169.254.3.4/", true)]
    [InlineData("http://[fd12:3456::1]/", true)]
    [InlineData("http://[fe80::1]/", true)]
    [InlineData("http://lan-box.local:5080/", true)]
    [InlineData("http://pc.home.arpa/", true)]
    [InlineData("http://board.example.org/", false)]
    [InlineData("http://172.32.0.1/", false)]
    [InlineData("http://203.0.113.9/", false)]
    [InlineData("http://[2001:db8::1]/", false)]
    [InlineData("http://localhost.example.org/", false)]
    [InlineData("ftp://192.168.1.20/", false)]
    [InlineData("board.example.org", false)]
    public void Plain_http_is_only_for_this_computer_or_a_private_network(string address, bool accepted) =>
        Assert.Equal(accepted, LeaderboardConfig.Check(address, out _) == null);

    [Fact]
    public void The_command_line_goes_before_the_settings_file_which_goes_before_the_content()
    {
        using var host = new ServiceHost(emptyContent: true);
        host.Write("config/services.json", """{ "leaderboard": { "id": "best-score", "server": "http://127.0.0.1:5080/" } }""");
        var settings = PlatformServices.Current!.Settings;
        try
        {
            Assert.Equal(new Uri("http://127.0.0.1:5080/"), LeaderboardConfig.Server);
            settings.SetString(LeaderboardConfig.SettingsKey, "http://192.168.1.20:5080/");
            Assert.Equal(new Uri("http://192.168.1.20:5080/"), LeaderboardConfig.Server);
            // This static value outlives the host, so it is cleared in the finally too, or a
            // failed assertion would leave it set for later tests.
            LeaderboardConfig.CommandLineServer = new Uri("https://board.example.org/");
            Assert.Equal(new Uri("https://board.example.org/"), LeaderboardConfig.Server);
            LeaderboardConfig.CommandLineServer = null;

            // a refused address is not used, nor does the content's stand in for it: the player asked for another server
            settings.SetString(LeaderboardConfig.SettingsKey, "http://board.example.org/");
            // Reached only because the command line's server was cleared just above; while set, it
            // would hide the refused address.
            Assert.Null(LeaderboardConfig.Server);
            Assert.Contains(host.Warnings, w => w.Contains(LeaderboardConfig.SettingsKey) && w.Contains("needs https"));
        }
        finally { LeaderboardConfig.CommandLineServer = null; }
    }
}
