/*
 * Turns a RiderLook into a finished Part tree with its animation component attached. Build takes
 * proportions from MountShape, lays out the body, mount and person pivots, then hands the last two
 * to BuildMount and BuildPerson. Those pass sub-pivots on to the leg, neck, headgear and weapon
 * builders, which return nothing used here and work by adding children to the Part they are given.
 * Positions are relative to the parent pivot, so moving a pivot carries everything below it. The
 * class holds no state beyond constants, and its path constants must stay in step with the names
 * given to Pivot.
 */
using ModelGen.Build;
using static ModelGen.Build.Shapes;

namespace ModelGen.Riders;

/// <summary>
/// The one rider body every skin shares: a mount (body, four legs, neck, head, tail) carrying a
/// person (legs astride, torso, head, headgear, weapon arm, off arm, optional cape and shield).
/// The model faces +z and stands on y = 0. Animated joints are empty pivots, so a clip turns a
/// limb about its hip or shoulder; the root itself is never animated.
/// </summary>
internal static class RiderBody
{
    /// <summary>
    /// These paths start below the root, so "rider" is left out, and use the slash form that
    /// Part.Find walks one child name at a time. Renaming or re-parenting a pivot without changing
    /// its path makes Find return null.
    /// </summary>
    public const string Body = "body";
    public const string Mount = "body/mount";
    /// <summary>
    /// Names the barrel mesh itself rather than an empty pivot, so this node already carries a size
    /// and a 90 degree turn.
    /// </summary>
    public const string Barrel = "body/mount/barrel";
    public const string Neck = "body/mount/neck";
    public const string Head = "body/mount/neck/head";
    public const string Tail = "body/mount/tail";
    public const string LegFL = "body/mount/legFL", LegFR = "body/mount/legFR", LegBL = "body/mount/legBL", LegBR = "body/mount/legBR";
    public const string Person = "body/mount/person";
    public const string Torso = "body/mount/person/torso";
    public const string PHead = "body/mount/person/torso/head";
    public const string ArmR = "body/mount/person/torso/armR";
    public const string WeaponPivot = "body/mount/person/torso/armR/weapon";
    public const string ArmL = "body/mount/person/torso/armL";
    /// <summary>
    /// Exists in the tree only when the look has a cape; for other looks Find returns null for this
    /// path.
    /// </summary>
    public const string Cape = "body/mount/person/torso/cape";

    private const string Eye = "#1b1411";
    private const string Leather = "#6b3f22";
    private const string Wood = "#9a5f33";
    private const string Ivory = "#f4ead2";

    public static Part Build(RiderLook look)
    {
        // Kinds without their own entry in MountShape.Of get the horse's proportions.
        var s = MountShape.Of(look.Mount);
        var root = new Part("rider");
        var body = root.Pivot("body");
        // The body pivot stays on the ground while mount sits at the barrel's centre, so turning
        // body tips the rider about the ground and turning mount tips it about its own middle. For
        // a horse BodyY is 1.05 + 0.41 - 0.05 = 1.41.
        var mount = body.Pivot("mount", 0, s.BodyY, 0);
        BuildMount(mount, look, s);
        // Seat height above the barrel's centre. It uses the same hump term as the saddle, so the
        // two rise together: a horse gives 0.41 + 0.06 = 0.47, a camel 0.4 + 0.06 + 0.315 = 0.775.
        // Change one term without the other and the person floats or sinks.
        float seat = s.BodyHeight * 0.5f + 0.06f + s.Hump * 0.42f;
        var person = mount.Pivot("person", 0, seat, -0.08f);
        BuildPerson(person, look, s);
        // Clips are made last, when the joints and optional parts they may name are already in the
        // tree.
        root.Component(Clip.Animation("idle03", RiderClips.All(root, look)));
        return root;
    }

    private static void BuildMount(Part mount, RiderLook look, MountShape s)
    {
        float w = s.BodyWidth, h = s.BodyHeight, len = s.BodyLength;
        // The barrel is an upright pill laid along z by its 90 degree turn, so its size reads
        // width, half length, height. Chest and rump are not turned and keep plain x, y, z sizes.
        // The trim sits at the blanket's lower edge: the blanket is 0.62h tall, so the edge is
        // 0.31h below its centre.
        mount.With(
            Pill("barrel", look.Coat, V(0, 0, 0), V(w, len * 0.5f, h), V(90, 0, 0)),
            Ball("chest", look.Coat, V(0, 0.04f, len * 0.28f), V(w * 1.04f, h * 1.04f, h * 1.1f)),
            Ball("rump", look.Coat, V(0, 0.03f, -len * 0.3f), V(w * 1.02f, h * 1.0f, h * 1.05f)),
            Cube("blanket", look.Blanket, V(0, h * 0.12f, -0.05f), V(w + 0.1f, h * 0.62f, len * 0.46f)),
            Cube("trim", look.BlanketTrim, V(0, h * 0.12f - h * 0.31f, -0.05f), V(w + 0.14f, 0.09f, len * 0.48f)),
            Cube("saddle", Leather, V(0, h * 0.5f + 0.03f + s.Hump * 0.42f, -0.08f), V(w * 0.62f, 0.12f, 0.6f)));
        if (s.Hump > 0)
            mount.With(Ball("hump", look.Coat, V(0, h * 0.42f, -0.08f), V(w * 0.78f, s.Hump, 0.95f)));
        // Five hoops spaced 0.19 of the length apart, centred on the barrel: with length 2 they
        // fall at z -0.76, -0.38, 0, 0.38 and 0.76. The 1.07 factor keeps them proud of the coat.
        if (look.Stripes != null)
            for (int i = 0; i < 5; i++)
                mount.With(Can($"stripe{i}", look.Stripes, V(0, 0, -len * 0.38f + i * len * 0.19f), V(w * 1.07f, 0.09f, h * 1.07f), V(90, 0, 0)));

        BuildLegs(mount, look, s);
        BuildNeckAndHead(mount, look, s);

        // The tail hangs down from its pivot, and a positive tilt swings it backwards. Past 90
        // degrees it rises, as with the wolf's 118.
        var tail = mount.Pivot("tail", 0, h * 0.22f, -len * 0.5f).Turn(s.TailTilt, 0, 0);
        tail.With(Pill("tailMesh", look.Mane, V(0, -s.TailLength * 0.5f, 0), V(s.TailWidth, s.TailLength * 0.5f, s.TailWidth * 0.9f)));
        if (look.Mount == MountKind.Bull)
            tail.With(Ball("tuft", look.Mane, V(0, -s.TailLength, 0), 0.2f));
    }

    private static void BuildLegs(Part mount, RiderLook look, MountShape s)
    {
        // Hips sit a quarter of the body height below the barrel's centre, inside the barrel,
        // which hides the tops of the legs.
        float hipY = -s.BodyHeight * 0.25f;
        float hipAbove = s.BodyY + hipY; // hip height above the ground
        // The leg stops 0.1 above the ground, inside the 0.14 tall hoof, so no gap shows. For a
        // horse the hip is at 1.205 and the leg is 1.105 long; the hoof's centre is 0.07 up, which
        // puts its sole on y = 0.
        float legMesh = hipAbove - 0.1f;
        foreach (var (name, x, z) in new[] { ("legFL", -1, 1), ("legFR", 1, 1), ("legBL", -1, -1), ("legBR", 1, -1) })
        {
            var leg = mount.Pivot(name, x * s.BodyWidth * 0.3f, hipY, z * s.BodyLength * 0.33f);
            leg.With(
                Pill("leg", look.Coat, V(0, -legMesh * 0.5f, 0), V(s.LegWidth, legMesh * 0.5f, s.LegWidth)),
                Cube("hoof", look.Hoof, V(0, -hipAbove + 0.07f, 0.02f), V(s.LegWidth * 1.15f, 0.14f, s.LegWidth * 1.25f)));
            if (look.Stripes != null)
                leg.With(Can("band", look.Stripes, V(0, -legMesh * 0.55f, 0), V(s.LegWidth * 1.08f, 0.08f, s.LegWidth * 1.08f)));
        }
    }

    private static void BuildNeckAndHead(Part mount, RiderLook look, MountShape s)
    {
        var neck = mount.Pivot("neck", 0, s.BodyHeight * 0.18f, s.BodyLength * 0.4f).Turn(s.NeckTilt, 0, 0);
        // The extra 0.2 of the neck's width on the half length pushes both ends past the pivots,
        // burying the joins in the body and skull.
        neck.With(Pill("neckMesh", look.Coat, V(0, s.NeckLength * 0.5f, 0), V(s.NeckWidth, s.NeckLength * 0.5f + s.NeckWidth * 0.2f, s.NeckWidth * 0.9f)));
        // Bull and camel match no case and keep a bare neck.
        switch (look.Mount)
        {
            case MountKind.Horse:
                neck.With(Cube("mane", look.Mane, V(0, s.NeckLength * 0.55f, -s.NeckWidth * 0.4f), V(0.12f, s.NeckLength * 1.0f, 0.16f)));
                break;
            case MountKind.Wolf:
                neck.With(Ball("ruff", look.Mane, V(0, s.NeckLength * 0.2f, 0.02f), V(s.NeckWidth * 1.5f, s.NeckLength * 0.9f, s.NeckWidth * 1.3f)));
                break;
        }

        float hl = s.HeadLength, hw = s.HeadWidth, hh = s.HeadHeight;
        // Subtracting the neck's tilt cancels what the head inherits, leaving HeadDroop as its
        // pitch relative to the mount. A horse gets 28 - 34 = -6 here, and 34 - 6 = 28 overall.
        // Positive droop lowers the muzzle; the camel's -6 lifts it slightly.
        var head = neck.Pivot("head", 0, s.NeckLength, 0).Turn(s.HeadDroop - s.NeckTilt, 0, 0);
        head.With(
            Cube("skull", look.Coat, V(0, 0, hl * 0.25f), V(hw, hh, hl * 0.7f)),
            Cube("muzzle", look.Mount == MountKind.Wolf ? look.Coat : look.Mane, V(0, -hh * 0.12f, hl * 0.68f), V(hw * 0.82f, hh * 0.72f, hl * 0.34f)),
            Ball("eyeL", Eye, V(-hw * 0.5f, hh * 0.18f, hl * 0.32f), 0.1f),
            Ball("eyeR", Eye, V(hw * 0.5f, hh * 0.18f, hl * 0.32f), 0.1f));
        if (look.Mount == MountKind.Wolf)
            head.With(Ball("nose", Eye, V(0, -hh * 0.02f, hl * 0.86f), 0.12f));
        // Placing the ear's centre 0.4 of its height above the skull, not 0.5, sinks the base a
        // tenth of its height into the head.
        float earH = s.EarLength;
        head.With(
            Cone("earL", look.Coat, V(-hw * 0.32f, hh * 0.5f + earH * 0.4f, 0.02f), V(0.12f, earH, 0.09f), V(0, 0, 14)),
            Cone("earR", look.Coat, V(hw * 0.32f, hh * 0.5f + earH * 0.4f, 0.02f), V(0.12f, earH, 0.09f), V(0, 0, -14)));
        // Tested apart from the mount kind, so a bull with this flag carries three horns.
        if (look.Horn)
            head.With(Cone("horn", look.Armour, V(0, hh * 0.55f + 0.2f, hl * 0.42f), V(0.12f, 0.55f, 0.12f), V(38, 0, 0)));
        if (look.Mount == MountKind.Bull)
            head.With(
                Cone("hornL", Ivory, V(-hw * 0.5f - 0.14f, hh * 0.38f, 0.05f), V(0.15f, 0.48f, 0.15f), V(0, 0, 62)),
                Cone("hornR", Ivory, V(hw * 0.5f + 0.14f, hh * 0.38f, 0.05f), V(0.15f, 0.48f, 0.15f), V(0, 0, -62)),
                Ball("ring", look.BlanketTrim, V(0, -hh * 0.35f, hl * 0.84f), V(0.16f, 0.16f, 0.05f)));
        if (look.Mount == MountKind.Horse)
            head.With(Cube("forelock", look.Mane, V(0, hh * 0.5f, hl * 0.05f), V(0.14f, 0.1f, 0.2f)));
    }

    private static void BuildPerson(Part person, RiderLook look, MountShape s)
    {
        // Spreads the legs to clear the mount's flank: 0.44 for a horse, 0.58 for a bull. The leg
        // pieces hang straight from person without hip joints, so turning the torso leaves them
        // astride.
        float side = s.BodyWidth * 0.5f + 0.08f;
        foreach (var (name, x) in new[] { ("L", -1f), ("R", 1f) })
            person.With(
                Pill("thigh" + name, look.Tunic, V(x * side, -0.04f, 0.12f), V(0.2f, 0.22f, 0.2f), V(80, 0, x * -8)),
                Pill("shin" + name, look.Armour, V(x * (side + 0.04f), -0.34f, 0.3f), V(0.18f, 0.2f, 0.18f)),
                Cube("boot" + name, Leather, V(x * (side + 0.04f), -0.58f, 0.36f), V(0.2f, 0.14f, 0.3f)));

        var torso = person.Pivot("torso", 0, 0.06f, 0);
        // The belt swaps one particular trim colour for leather by exact string match, so a change
        // of letter case or shade in the look stops the swap.
        torso.With(
            Pill("chestMesh", look.Tunic, V(0, 0.38f, 0), V(0.56f, 0.32f, 0.4f)),
            Cube("plate", look.Armour, V(0, 0.44f, 0.15f), V(0.4f, 0.34f, 0.12f)),
            Can("belt", look.BlanketTrim == "#1e1e22" ? Leather : look.BlanketTrim, V(0, 0.14f, 0), V(0.58f, 0.09f, 0.42f)),
            Ball("padL", look.Armour, V(-0.3f, 0.62f, 0), 0.24f),
            Ball("padR", look.Armour, V(0.3f, 0.62f, 0), 0.24f));

        var head = torso.Pivot("head", 0, 0.72f, 0);
        head.With(
            Ball("face", look.Skin, V(0, 0.22f, 0.01f), 0.46f),
            Ball("eyeL", Eye, V(-0.09f, 0.25f, 0.21f), 0.07f),
            Ball("eyeR", Eye, V(0.09f, 0.25f, 0.21f), 0.07f));
        Headgear(head, look);

        // The negative pitch brings the hanging arm forward: a hand 0.45 from the shoulder ends
        // about 0.37 ahead and 0.26 below it.
        var armR = torso.Pivot("armR", 0.36f, 0.58f, 0).Turn(-55, 0, -8);
        armR.With(
            Pill("upper", look.Tunic, V(0, -0.22f, 0), V(0.17f, 0.2f, 0.17f)),
            Ball("hand", look.Skin, V(0, -0.45f, 0), 0.17f));
        // The pivot shares the hand's position, so the weapon turns about the grip and follows the
        // arm.
        Weapons.Build(armR.Pivot("weapon", 0, -0.45f, 0), look);

        var armL = torso.Pivot("armL", -0.36f, 0.58f, 0).Turn(-40, 0, 10);
        armL.With(
            Pill("upper", look.Tunic, V(0, -0.22f, 0), V(0.17f, 0.2f, 0.17f)),
            Ball("hand", look.Skin, V(0, -0.45f, 0), 0.17f));
        // The 90 degree roll turns the disc's flat face sideways, away from the mount. The rim is
        // wider but thinner than the disc, so it shows as a border; its colour is also replaced on
        // an exact match of the trim string.
        if (look.ShieldColour != null)
            armL.With(new Part("shield").At(-0.12f, -0.32f, 0.04f).With(
                Can("disc", look.ShieldColour, V(0, 0, 0), V(0.62f, 0.07f, 0.62f), V(0, 0, 90)),
                Can("rim", look.BlanketTrim == "#f2e6c8" ? "#8c7a66" : look.BlanketTrim, V(-0.01f, 0, 0), V(0.7f, 0.05f, 0.7f), V(0, 0, 90)),
                Ball("boss", look.Armour, V(-0.06f, 0, 0), 0.16f)));

        if (look.Cape != null)
        {
            // The pivot is at the collar and the cloth hangs below it, so a turn swings the hem;
            // the resting 14 degrees holds it off the back.
            var cape = torso.Pivot("cape", 0, 0.66f, -0.2f).Turn(14, 0, 0);
            cape.With(Cube("cloth", look.Cape, V(0, -0.38f, -0.02f), V(0.62f, 0.78f, 0.05f)));
        }
    }

    /// <summary>
    /// Coordinates are measured from the base of the head, where the face is centred at y 0.22. A
    /// hat value without a case adds nothing.
    /// </summary>
    private static void Headgear(Part head, RiderLook look)
    {
        string c = look.HatColour, a = look.HatAccent;
        switch (look.Hat)
        {
            // The enum needs the Riders prefix because the plain name Headgear means this method
            // inside the class.
            case Riders.Headgear.GreatHelm:
                head.With(
                    Can("helm", c, V(0, 0.27f, 0.01f), V(0.5f, 0.48f, 0.5f)),
                    Ball("dome", c, V(0, 0.5f, 0.01f), V(0.5f, 0.22f, 0.5f)),
                    Cube("visor", Eye, V(0, 0.28f, 0.25f), V(0.36f, 0.05f, 0.03f)),
                    Pill("plume", a, V(0, 0.7f, -0.08f), V(0.1f, 0.2f, 0.3f), V(-25, 0, 0)));
                break;
            case Riders.Headgear.Hood:
                head.With(
                    Ball("hood", c, V(0, 0.27f, -0.1f), V(0.54f, 0.56f, 0.54f)),
                    Cone("tip", c, V(0, 0.44f, -0.3f), V(0.2f, 0.38f, 0.2f), V(-62, 0, 0)));
                break;
            case Riders.Headgear.StrawHat:
                head.With(
                    Can("brim", c, V(0, 0.4f, 0), V(0.96f, 0.04f, 0.96f)),
                    Can("crown", c, V(0, 0.49f, 0), V(0.42f, 0.17f, 0.42f)),
                    Can("band", a, V(0, 0.44f, 0), V(0.44f, 0.05f, 0.44f)));
                break;
            // The accent colours the hair here, while the main colour goes to the band and points.
            case Riders.Headgear.Tiara:
                head.With(
                    Ball("hair", a, V(0, 0.24f, -0.08f), V(0.52f, 0.54f, 0.5f)),
                    Pill("braid", a, V(0, -0.02f, -0.2f), V(0.16f, 0.2f, 0.16f)),
                    Can("band", c, V(0, 0.44f, 0), V(0.34f, 0.08f, 0.34f)),
                    Cone("pointL", c, V(-0.1f, 0.53f, 0.1f), V(0.08f, 0.14f, 0.08f)),
                    Cone("pointM", c, V(0, 0.55f, 0.14f), V(0.09f, 0.18f, 0.09f)),
                    Cone("pointR", c, V(0.1f, 0.53f, 0.1f), V(0.08f, 0.14f, 0.08f)),
                    Ball("gem", "#7fd6ff", V(0, 0.45f, 0.17f), 0.07f));
                break;
            // A positive roll tips a left-hand piece outwards to -x, so the right one takes the
            // negated angle; the accent colours the beard.
            case Riders.Headgear.HornedHelm:
                head.With(
                    Ball("dome", c, V(0, 0.33f, 0), V(0.52f, 0.38f, 0.52f)),
                    Can("rim", "#8c7a66", V(0, 0.3f, 0), V(0.54f, 0.06f, 0.54f)),
                    Cone("hornL", Ivory, V(-0.3f, 0.42f, 0), V(0.13f, 0.34f, 0.13f), V(0, 0, 55)),
                    Cone("hornR", Ivory, V(0.3f, 0.42f, 0), V(0.13f, 0.34f, 0.13f), V(0, 0, -55)),
                    Cube("beard", a, V(0, 0.07f, 0.17f), V(0.32f, 0.24f, 0.14f)));
                break;
            case Riders.Headgear.Kabuto:
                head.With(
                    Ball("dome", c, V(0, 0.34f, 0), V(0.52f, 0.36f, 0.52f)),
                    Can("guard", c, V(0, 0.24f, -0.04f), V(0.7f, 0.1f, 0.64f)),
                    Cube("crestL", a, V(-0.1f, 0.52f, 0.22f), V(0.05f, 0.36f, 0.03f), V(0, 0, 32)),
                    Cube("crestR", a, V(0.1f, 0.52f, 0.22f), V(0.05f, 0.36f, 0.03f), V(0, 0, -32)),
                    Ball("badge", a, V(0, 0.36f, 0.25f), 0.08f));
                break;
            case Riders.Headgear.Turban:
                head.With(
                    Ball("wrap", c, V(0, 0.38f, -0.01f), V(0.56f, 0.36f, 0.56f)),
                    Can("band", "#d8cdb5", V(0, 0.31f, 0), V(0.5f, 0.08f, 0.5f)),
                    Ball("jewel", a, V(0, 0.38f, 0.27f), 0.1f),
                    Cone("feather", "#ffffff", V(0, 0.6f, 0.2f), V(0.06f, 0.26f, 0.06f), V(-10, 0, 0)));
                break;
            case Riders.Headgear.WingedHelm:
                head.With(
                    Ball("dome", c, V(0, 0.33f, 0), V(0.52f, 0.38f, 0.52f)),
                    Cube("nose", c, V(0, 0.22f, 0.24f), V(0.06f, 0.18f, 0.04f)),
                    Cube("wingL", a, V(-0.3f, 0.45f, -0.06f), V(0.04f, 0.34f, 0.24f), V(28, 0, 32)),
                    Cube("wingR", a, V(0.3f, 0.45f, -0.06f), V(0.04f, 0.34f, 0.24f), V(28, 0, -32)));
                break;
        }
    }
}
