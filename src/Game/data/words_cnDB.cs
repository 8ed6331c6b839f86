namespace Game.Data;

/// <summary>A row of the words table; kept for the data model, nothing loads it.</summary>
public class words_cnDB
{
    public int id;
    public int view_type;
    public string? words;
}
