using Desktop.Tests.Support;
using Engine.Replays;

namespace Desktop.Tests;

/// <summary>
/// A battle played in real time keeps a replay sized by its game time, however fast the loop could
/// spin: headless, in a window that starts the battle without the focus and in a window capped at a
/// thousand frames a second, at most 20 KB a minute. Each battle runs with no answer given until
/// the rider's health runs out, then leaves the panel.
/// </summary>
public class ReplaySizeTests
{
    private const double MostBytesPerMinute = 20 * 1024;

    private static readonly string GameContent = Engine.Hosting.ContentFolder.Find() ?? throw new InvalidOperationException("no game content above the test build");

    /// <summary>Start, no answer until the health runs out (in 12 to 15 s; leaving is offered 3 s later), leave the panel.</summary>
    private static string Battle(string data, string before = "", double seconds = 19) => Script(data, $"""
        {before}click Canvas/UI_Main/start
        wait {seconds}
        key L
        wait 0.5
        quit
        """);

    private static string Script(string data, string text)
    {
        var path = Path.Combine(data, "battle.txt");
        File.WriteAllText(path, text + "\n");
        return path;
    }

    /// <summary>The battle's replay, checked to be within a bound per minute of its game time and to verify.</summary>
    private static void AssertSized(string data)
    {
        var path = Path.Combine(data, "replays", "battle-000001.replay");
        Assert.True(File.Exists(path), "no replay was kept: " + string.Join(" | ", File.ReadLines(Path.Combine(data, "log.txt")).Where(l => l.Contains("replay"))));
        var bytes = File.ReadAllBytes(path);
        var replay = ReplayFile.Read(bytes).Replay!;
        Assert.InRange(replay.Seconds, 10, 40); // the battle was played, in real time
        Assert.InRange(bytes.Length / (replay.Seconds / 60), 0, MostBytesPerMinute);
        Assert.All(replay.FrameTicks, t => Assert.True(t > 0, "a frame of no time"));
        var verdict = Game.Replays.ReplayVerifier.Verify(bytes, GameContent);
        Assert.True(verdict.Verified, verdict.Line);
    }

    [Fact]
    public void A_headless_battle_in_real_time_is_paced()
    {
        var data = Fixture.TempFolder("rr-size-headless");
        var run = DesktopProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--content", GameContent, "--data-dir", data, "--script", Battle(data));
        Assert.True(run.ExitCode == 0, run.Errors);
        AssertSized(data);
        Directory.Delete(data, true);
    }

    [WindowFact]
    public void A_window_capped_at_a_thousand_frames_a_second_is_paced()
    {
        var data = Fixture.TempFolder("rr-size-1000");
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "FrameCap": "1000" }""");
        var run = DesktopProcess.Run(TimeSpan.FromSeconds(60), "--content", GameContent, "--data-dir", data, "--window", "270x480", "--script", Battle(data));
        Assert.True(run.ExitCode == 0, run.Errors);
        AssertSized(data);
        Directory.Delete(data, true);
    }

    [XInputFact]
    public void A_battle_started_in_a_window_without_the_focus_is_paced()
    {
        var data = Fixture.TempFolder("rr-size-unfocused");
        // the focus goes to the screen's root window before the click on start and comes back some 6 s into
        // the battle, which stands paused meanwhile (so the script waits that much longer)
        var script = Battle(data, before: "wait 4\n", seconds: 26);
        DesktopProcess.RunShell($$"""
            dotnet "{{Path.Combine(AppContext.BaseDirectory, "rider-rumble.dll")}}" --content "{{GameContent}}" --data-dir "{{data}}" --window 270x480 --script "{{script}}" 2>"{{data}}/game-errors.txt" &
            game=$!
            for i in $(seq 300); do
              wid=$(xdotool search --name "Rider Rumble" 2>/dev/null | head -n 1)
              [ -n "$wid" ] && break
              sleep 0.1
            done
            sleep 1.5
            xdotool windowfocus "$(xdotool search --maxdepth 0 "" | head -n 1)"
            sleep 9
            xdotool windowfocus "$wid"
            wait $game
            """);
        Assert.Contains(File.ReadLines(Path.Combine(data, "log.txt")), l => l.Contains("lost the focus"));
        AssertSized(data);
        Directory.Delete(data, true);
    }
}
