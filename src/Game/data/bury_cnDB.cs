namespace Game.Data;

/// <summary>A row of the analytics event table; no table file is shipped for it.</summary>
public class bury_cnDB
{
    public int id;
    public string? bury_name;
    /// <summary>The name of the event's one parameter.</summary>
    public string? bury_content;
}
