namespace Game.Data;

/// <summary>
/// Additions to the game's counters (coins, battle count, score): a sum past the ends of an int
/// stops there, so a full purse stays full instead of wrapping to a debt.
/// </summary>
public static class Counter
{
    public static int Add(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);
}
