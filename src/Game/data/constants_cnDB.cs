namespace Game.Data;

/// <summary>A row of the constants table: an id, its value as text and how to read it.</summary>
public class constants_cnDB
{
    public int id;
    public string? value;
    /// <summary>A <see cref="ParseType"/>.</summary>
    public int type;
}
