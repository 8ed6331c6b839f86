namespace Game.Data;

/// <summary>A row of the NPC table; no table file is shipped for it.</summary>
public class npc_cnDB
{
    public int id;
    public int phase;
    public string? cn_name;
    public string? usa_name;
    public string? cn_flag_image;
    public string? usa_flag_image;
}
