namespace ModelGen;

/// <summary>
/// The battle field's numbers, in world units. Figures are modelled about 3.5 units tall and
/// shown at <see cref="WorldScale"/>, so the battle camera's fixed slide of 18.8 units is a
/// measured move: from the menu's view of the rider to the battle's view down the line.
/// </summary>
internal static class Layout
{
    /// <summary>Model units to world units for the rider and every opponent.</summary>
    public const float WorldScale = 3f;

    /// <summary>The player's rider is shown a little larger than the opponents: the hero of both views.</summary>
    public const float RiderScale = 4f;

    /// <summary>Local x of "pos1", the front slot, and the step to each slot behind it.</summary>
    public const float FrontX = 13f, SlotStep = 7.6f;

    /// <summary>The line runs beside the rider's axis, so the rider does not hide the front opponent.</summary>
    public const float LineZ = -2f;

    /// <summary>The battle camera as the menu has it (its node's local x is 0 there, 18.8 in battle).</summary>
    public const float LensX = -69f, LensY = 42.7f, LensZ = -20.6f;
    public const float LensPitch = 29.8f, LensYaw = 90f - 16f, FieldOfView = 40f;
}
