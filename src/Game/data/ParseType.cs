namespace Game.Data;

/// <summary>How the text of a constant is read.</summary>
public enum ParseType
{
    Int = 1,
    Float = 2,
    String = 3,
    /// <summary>Floats separated by ";".</summary>
    Arry = 4,
}
