using System.Globalization;
using Engine;
using Engine.Replays;

namespace Game.Replays;

/// <summary>How a battle ended: its score, the coins it earned, its relives, its seconds of play, and whether it reached the game-over panel.</summary>
public sealed record BattleResult(int Score, int Coins, int Relives, int PlaySteps, bool GameOver)
{
    public double Seconds => PlaySteps * GameTime.FixedStepSeconds;

    public ReplayValue[] ToValues() =>
    [
        new((byte)BattleValue.Score, Score),
        new((byte)BattleValue.Coins, Coins),
        new((byte)BattleValue.Relives, Relives),
        new((byte)BattleValue.PlaySteps, PlaySteps),
        new((byte)BattleValue.GameOver, GameOver ? 1 : 0),
    ];

    /// <summary>The result a replay recorded; none when it lacks one of the values or holds one out of range.</summary>
    public static BattleResult? From(IReadOnlyList<ReplayValue> values)
    {
        long? Get(BattleValue key)
        {
            foreach (var v in values)
                if (v.Key == (byte)key) return v.Value;
            return null;
        }
        if (Get(BattleValue.Score) is not { } score || Get(BattleValue.Coins) is not { } coins || Get(BattleValue.Relives) is not { } relives
            || Get(BattleValue.PlaySteps) is not { } steps || Get(BattleValue.GameOver) is not { } over || over is not (0 or 1))
            return null;
        static bool Fits(long v) => v is >= int.MinValue and <= int.MaxValue;
        if (!Fits(score) || !Fits(coins) || !Fits(relives) || !Fits(steps)) return null;
        return new BattleResult((int)score, (int)coins, (int)relives, (int)steps, over == 1);
    }

    /// <summary>"score 12, coins 30, relives 1, 41.24 s" (", left" for a battle left from the pause menu).</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"score {Score}, coins {Coins}, relives {Relives}, {Seconds:0.00} s{(GameOver ? "" : ", left")}");
}
