/*
 * Models a rider's weapon from coloured primitive shapes and attaches them to the hand part it is
 * given. One switch on the look's weapon picks the set, and the look also supplies the main
 * colour. Positions are relative to the hand, so the grip sits near z = 0 and the business end
 * lies further along +z. Nothing is returned or kept: the result is the parts added to the hand.
 */
using ModelGen.Build;
using static ModelGen.Build.Shapes;

namespace ModelGen.Riders;

/// <summary>The weapons riders hold: built along the hand pivot's +z, the way the blade points.</summary>
internal static class Weapons
{
    private const string Grip = "#5b3520";
    private const string Gold = "#ffcc33";
    private const string Wood = "#a0673a";

    /// <summary>
    /// The cases cover the eight members of the Weapon enum. A new member needs its own case, since
    /// an unmatched value adds no parts and raises no error.
    /// </summary>
    public static void Build(Part hand, RiderLook look)
    {
        // Not only blades take this colour: it also paints the mallet's head and the sceptre's
        // gem.
        string b = look.Blade;
        switch (look.Weapon)
        {
            case Weapon.Sword:
                hand.With(
                    Cube("blade", b, V(0, 0, 0.5f), V(0.05f, 0.15f, 0.74f)),
                    Cube("guard", Gold, V(0, 0, 0.12f), V(0.07f, 0.36f, 0.07f)),
                    Can("grip", Grip, V(0, 0, 0.02f), V(0.07f, 0.14f, 0.07f), V(90, 0, 0)));
                break;
            case Weapon.Spear:
                // Cans and cones stand along y, so 90 degrees about x lays their length along z.
                // The shaft, 1.9 long and centred at 0.45, runs from -0.5 behind the hand to 1.4.
                hand.With(
                    Can("shaft", Wood, V(0, 0, 0.45f), V(0.07f, 1.9f, 0.07f), V(90, 0, 0)),
                    Cone("tip", b, V(0, 0, 1.5f), V(0.16f, 0.34f, 0.16f), V(90, 0, 0)),
                    Cube("pennant", look.Tunic, V(0, 0.13f, 1.2f), V(0.02f, 0.2f, 0.3f)));
                break;
            case Weapon.Mallet:
                // The head turns about z instead, so it lies crosswise along x; the bands are 0.4
                // wide against its 0.38 and stand proud.
                hand.With(
                    Can("handle", Wood, V(0, 0, 0.38f), V(0.08f, 0.95f, 0.08f), V(90, 0, 0)),
                    Can("head", b, V(0, 0, 0.9f), V(0.38f, 0.52f, 0.38f), V(0, 0, 90)),
                    Can("bandL", "#6b3f22", V(-0.2f, 0, 0.9f), V(0.4f, 0.06f, 0.4f), V(0, 0, 90)),
                    Can("bandR", "#6b3f22", V(0.2f, 0, 0.9f), V(0.4f, 0.06f, 0.4f), V(0, 0, 90)));
                break;
            case Weapon.Sceptre:
                // The two rays share one size, and the quarter turn of the second crosses them
                // around the gem.
                hand.With(
                    Can("rod", Gold, V(0, 0, 0.34f), V(0.06f, 0.8f, 0.06f), V(90, 0, 0)),
                    Ball("gem", b, V(0, 0, 0.82f), 0.26f),
                    Cube("rayA", Gold, V(0, 0, 0.82f), V(0.05f, 0.42f, 0.1f)),
                    Cube("rayB", Gold, V(0, 0, 0.82f), V(0.05f, 0.42f, 0.1f), V(0, 0, 90)));
                break;
            case Weapon.Axe:
                hand.With(
                    Can("handle", Wood, V(0, 0, 0.36f), V(0.08f, 0.95f, 0.08f), V(90, 0, 0)),
                    Cube("blade", b, V(0, 0.16f, 0.74f), V(0.05f, 0.4f, 0.32f)),
                    Cube("back", "#8c939a", V(0, -0.08f, 0.74f), V(0.07f, 0.14f, 0.14f)));
                break;
            case Weapon.Katana:
                hand.With(
                    Cube("blade", b, V(0, 0.02f, 0.68f), V(0.04f, 0.09f, 1.08f), V(-4, 0, 0)),
                    Can("tsuba", Gold, V(0, 0, 0.12f), V(0.18f, 0.03f, 0.18f), V(90, 0, 0)),
                    Can("grip", "#1a1a1f", V(0, 0, -0.02f), V(0.06f, 0.24f, 0.06f), V(90, 0, 0)));
                break;
            case Weapon.Scimitar:
                // The curve is faked with two straight pieces: the second overlaps the first and
                // tilts its far end toward +y.
                hand.With(
                    Cube("blade", b, V(0, 0, 0.36f), V(0.04f, 0.17f, 0.5f)),
                    Cube("curve", b, V(0, 0.07f, 0.74f), V(0.04f, 0.22f, 0.4f), V(-22, 0, 0)),
                    Cube("guard", Gold, V(0, 0, 0.1f), V(0.06f, 0.3f, 0.06f)),
                    Can("grip", Grip, V(0, 0, 0.0f), V(0.07f, 0.14f, 0.07f), V(90, 0, 0)));
                break;
            case Weapon.Greatsword:
                hand.With(
                    Cube("blade", b, V(0, 0, 0.75f), V(0.07f, 0.22f, 1.2f)),
                    Cube("guard", "#e8f1f8", V(0, 0, 0.12f), V(0.09f, 0.52f, 0.09f)),
                    Ball("gem", "#24477a", V(0, 0, 0.12f), 0.12f),
                    Can("grip", "#24477a", V(0, 0, 0.0f), V(0.07f, 0.18f, 0.07f), V(90, 0, 0)));
                break;
        }
    }
}
