namespace Game.Data;

/// <summary>A row of the route table: a layout of arena obstacles.</summary>
public class route_cnDB
{
    public int id;
    /// <summary>Points "x,z" separated by ";".</summary>
    public string? obstacle_points;
    /// <summary>Template names under "prefab/", one per point, separated by ";".</summary>
    public string? model;
}
