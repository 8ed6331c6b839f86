namespace Game.Data;

/// <summary>Ids of the rows of the constants table; the comment says how each is read.</summary>
public enum Constant
{
    /// <summary>int: the rider skin a new player starts with.</summary>
    PlayerID = 10001,
    /// <summary>int: health capacity.</summary>
    Hp = 11001,
    /// <summary>array: element 1 is the starting damage per drain.</summary>
    Damage = 11002,
    /// <summary>int: health per right answer.</summary>
    AddHp = 11003,
    /// <summary>float: skill gauge capacity.</summary>
    Mp = 11004,
    /// <summary>int: gauge per right answer.</summary>
    AddMp = 11005,
    /// <summary>array: free gold, element 0 the cooldown in seconds, element 1 the coins.</summary>
    AddCoin = 11006,
    /// <summary>int: coin cost of the first relive of a battle.</summary>
    ReliveCosts = 11007,
    /// <summary>int: cost factor of later relives.</summary>
    ReliveCostTimesChange = 11008,
    /// <summary>float: seconds of play between damage steps.</summary>
    TimeDamage = 11009,
    /// <summary>int: cap of the damage.</summary>
    MaxDamage = 11010,
    /// <summary>array: element 1 is the coins paid per damage step.</summary>
    reward = 11011,
}
