namespace Game.Data;

/// <summary>A row of the skin table: a rider skin and its price in coins.</summary>
public class skin_player_cnDB
{
    public int id;
    /// <summary>The id the profile keeps, the model "prefab/&lt;id&gt;" and the shop picture "UI/&lt;id&gt;".</summary>
    public int skin_id;
    public string? skin_name;
    public int model;
    public int currency_class;
    public int price;
    public int discount;
}
