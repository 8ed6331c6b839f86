namespace Game.Replays;

/// <summary>The battle's numbers a replay keeps, as their keys in the file; a new one takes the next number.</summary>
public enum BattleValue : byte
{
    Score = 0,
    Coins = 1,
    Relives = 2,
    /// <summary>Fixed steps of play (0.02 s each): the battle's seconds.</summary>
    PlaySteps = 3,
    /// <summary>1 when the battle ended at the game-over panel, 0 when it was left from the pause menu.</summary>
    GameOver = 4,
    /// <summary>Watched only: 1 while play runs (between the countdown and a death or the end).</summary>
    Playing = 5,
    /// <summary>Watched only: the <see cref="BattleState"/>'s hash, every <see cref="BattleReplay.StateHashFrames"/> frames; replays before it have none.</summary>
    StateHash = 6,
}
