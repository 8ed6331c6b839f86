namespace Game.Data;

/// <summary>
/// The player profile, one per game (per host) in <see cref="GameLocalData.s_PlayerData"/>. The save
/// file writes the fields in this order, so the order is part of the file format.
/// </summary>
public class PlayerData
{
    public int rideAnimalID;
    public int riderID;
    /// <summary>Owned skins, in the order they were gained.</summary>
    public List<int> skinlist = new();
    /// <summary>Full skill gauge at the start of the next battle.</summary>
    public bool isAddAnimal;
    /// <summary>Seconds left before free gold can be taken again.</summary>
    public double AddCoinCD;
    public int Coin;
    public int BattleTimes;
    public int WinTimes;
    public int exp;
    public int ShowPhaseLv = 2;
    public string? name = "player01";
    /// <summary>Best score.</summary>
    public int Score;
}
