namespace Game.Data;

/// <summary>A row of the shop skin table; kept for the data model, nothing loads it.</summary>
public class shop_skin_cnDB
{
    public int id;
    public int skin_shop_id;
    public string? skin_name;
    public int skin_class;
    public int model;
    public int currency_class;
    public int price;
    public int discount;
}
