namespace Game.Feel;

/// <summary>The moments of play that answer with a sound and a motion; their names key the sound table.</summary>
public enum FeelEvent
{
    AttackHit,
    SoldierDown,
    CrateCleared,
    Jump,
    Land,
    Wrong,
    RiderFall,
    Relive,
    Coins,
    CountdownTick,
    Go,
    GaugeFull,
    SkillFired,
    GameOver,
    NewBest,
    Purchase,
    Refused,
    Heartbeat,
    /// <summary>A run of right answers reached a round number (10, 25, 50).</summary>
    StreakFlourish,
    /// <summary>The score went past the best before this battle, mid-battle.</summary>
    BestPassed,
}
