using Game.Battle;
using Game.Replays;

namespace Game.Tests.Replays;

public class StateHashTests
{
    /// <summary>A battle some way in: health and gauge part spent, a box at the front and third, a relive taken.</summary>
    private static readonly BattleState Known = new(
        Health: 61.5f, MaxHealth: 100, Gauge: 3, MaxGauge: 5, Damage: 2.25f,
        DrainClock: 0.06f, DamageClock: 1.5f,
        Score: 17, Coins: 40, Relives: 1, PlaySteps: 1234,
        Playing: true, Locked: false, RiderUp: true,
        AttackIndex: 3, RunIndex: 2,
        LineLength: 8, LineKinds: 0b101, Draws: 25);

    [Fact]
    public void The_hash_of_a_known_battle_state_stays_what_replays_recorded()
    {
        // as 32-bit FNV-1a over the values' little-endian bytes gives it; replays keep these, so a change of what the hash covers or how it is taken fails every replay recorded before it
        Assert.Equal(0x2275_10cbu, Known.Hash());
    }

    [Fact]
    public void Any_one_value_changed_alone_changes_the_hash()
    {
        BattleState[] changed =
        [
            Known with { Health = 61.4f }, Known with { MaxHealth = 101 }, Known with { Gauge = 4 }, Known with { MaxGauge = 6 },
            Known with { Damage = 2 }, Known with { DrainClock = 0.08f }, Known with { DamageClock = 0 },
            Known with { Score = 18 }, Known with { Coins = 41 }, Known with { Relives = 2 }, Known with { PlaySteps = 1235 },
            Known with { Playing = false }, Known with { Locked = true }, Known with { RiderUp = false },
            Known with { AttackIndex = 4 }, Known with { RunIndex = 1 },
            Known with { LineLength = 7 }, Known with { LineKinds = 0b100 }, Known with { Draws = 26 }, Known with { Draws = 25 + (1L << 32) },
        ];
        var hashes = changed.Select(s => s.Hash()).Append(Known.Hash()).ToArray();
        Assert.Equal(hashes.Length, hashes.Distinct().Count());
    }

    [Fact]
    public void The_state_is_read_from_the_battle_as_it_plays()
    {
        using var s = new GameSession(seed: 3, record: true);
        Assert.True(s.Host.Click("Canvas/UI_Main/start"));
        s.Host.RunSeconds(3.5);
        var battle = BattleMgr.instance!;
        var state = BattleState.Of(battle);
        Assert.True(state.Playing && state.RiderUp && state.PlaySteps > 0, state.ToString());
        Assert.Equal((battle.curhp, battle.damage, 8), (state.Health, state.Damage, state.LineLength));
        Assert.Equal(string.Concat(battle.m_enemyobj.Select(n => n.Name)), string.Concat(Enumerable.Range(0, 8).Select(i => (state.LineKinds >> i & 1).ToString())));
        // the line was drawn from the seed the battle began with, one number an opponent
        Assert.Equal(8, state.Draws);
    }
}
