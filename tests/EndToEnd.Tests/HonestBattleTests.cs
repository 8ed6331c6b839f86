using EndToEnd.Tests.Support;
using Game.Replays;
using Server.Tests;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>
/// Ranked play through the real programs: the game in a window of its own process, played by its
/// script, against the leaderboard server's own process on loopback. An honest battle in real time
/// gets its ticket at the start click, is verified and ranks with the score the game recorded.
/// </summary>
public class HonestBattleTests(ITestOutputHelper output)
{
    [EndToEndTheory, SqliteData, PostgresData]
    public async Task An_honest_battle_in_real_time_gets_a_ticket_is_verified_and_ranks_with_its_score(string database)
    {
        await using var rig = await Rig.StartAsync(database);
        using var game = rig.Play(Scripts.Battle());

        var line = await game.LineAsync("the leaderboard server recorded the battle", 180);
        output.WriteLine(line);
        await game.QuitAsync();
        var (replay, result) = game.Kept();
        Assert.NotNull(replay.Value(BattleReplay.TicketValue));
        Assert.Contains($": {result.Score} on {Rig.Board}, rank 1", line);
        var entry = Assert.Single((await rig.BoardAsync()).Top);
        Assert.Equal((1, result.Score), (entry.Rank, entry.Score));
        Assert.Equal(result.Score, game.LocalBest(Rig.Board));
    }
}
