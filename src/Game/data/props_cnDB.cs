namespace Game.Data;

/// <summary>A row of the props table; kept for the data model, nothing loads it.</summary>
public class props_cnDB
{
    public int id;
    public int props_id;
    public string? props_name;
    public int props_icon;
    public int props_class;
    public string? props_desc;
    public int time;
}
