using ModelGen.Build;
using static ModelGen.Build.Clip;
using static ModelGen.Build.Shapes;

namespace ModelGen.Opponents;

/// <summary>
/// The enemy: a foot soldier in a kettle helmet with a tall halberd and a round shield, tall and
/// spiky against the squat crate. The battle turns every opponent to the world angles (0, 90, 0),
/// which points a model's +z along +x, away from the rider; the inner "model" pivot turns it round
/// to face the rider. Only nodes below the root move, so the battle's slide of the root is kept.
/// </summary>
internal static class Soldier
{
    private const string Body = "model/body", Torso = "model/body/torso", Head = "model/body/torso/head";
    private const string ArmR = "model/body/torso/armR", ArmL = "model/body/torso/armL";
    private const string LegL = "model/body/legL", LegR = "model/body/legR";

    private const string Tunic = "#b8322e", Trousers = "#4a3b52", Steel = "#5d6470", SteelLight = "#9aa3ad";
    private const string Skin = "#e7b08a", Eye = "#1b1411", Leather = "#5b3520", Wood = "#8f5a30";

    public static Part Build()
    {
        var root = new Part("enemy").Size(Layout.WorldScale);
        var body = root.Pivot("model").Turn(0, 180, 0).Pivot("body");
        foreach (var (name, x) in new[] { ("legL", -1f), ("legR", 1f) })
            body.Pivot(name, x * 0.2f, 0.9f, 0).With(
                Pill("leg", Trousers, V(0, -0.42f, 0), V(0.26f, 0.4f, 0.26f)),
                Cube("boot", Leather, V(0, -0.82f, 0.06f), V(0.28f, 0.16f, 0.4f)));

        var torso = body.Pivot("torso", 0, 0.88f, 0);
        torso.With(
            Cube("chest", Tunic, V(0, 0.45f, 0), V(0.78f, 0.84f, 0.46f)),
            Cube("plate", Steel, V(0, 0.52f, 0.24f), V(0.56f, 0.5f, 0.04f)),
            Cube("belt", Leather, V(0, 0.08f, 0), V(0.82f, 0.12f, 0.5f)),
            Ball("padL", SteelLight, V(-0.44f, 0.8f, 0), 0.3f),
            Ball("padR", SteelLight, V(0.44f, 0.8f, 0), 0.3f));

        var head = torso.Pivot("head", 0, 0.92f, 0);
        head.With(
            Ball("face", Skin, V(0, 0.22f, 0), 0.5f),
            Ball("eyeL", Eye, V(-0.1f, 0.24f, 0.22f), 0.08f),
            Ball("eyeR", Eye, V(0.1f, 0.24f, 0.22f), 0.08f),
            Cube("browL", Eye, V(-0.1f, 0.33f, 0.23f), V(0.14f, 0.04f, 0.03f), V(0, 0, -20)),
            Cube("browR", Eye, V(0.1f, 0.33f, 0.23f), V(0.14f, 0.04f, 0.03f), V(0, 0, 20)),
            Can("brim", Steel, V(0, 0.38f, 0), V(0.84f, 0.05f, 0.84f)),
            Can("pot", Steel, V(0, 0.48f, 0), V(0.54f, 0.22f, 0.54f)),
            Ball("top", Steel, V(0, 0.58f, 0), V(0.54f, 0.2f, 0.54f)),
            Cone("spike", SteelLight, V(0, 0.76f, 0), V(0.12f, 0.24f, 0.12f)));

        var armR = torso.Pivot("armR", 0.5f, 0.76f, 0).Turn(-25, 0, -8);
        armR.With(
            Pill("arm", Tunic, V(0, -0.25f, 0), V(0.2f, 0.22f, 0.2f)),
            Ball("hand", Skin, V(0, -0.5f, 0), 0.2f));
        // The halberd stands tall above the head: the soldier's unmistakable outline.
        armR.Pivot("halberd", 0, -0.5f, 0).Turn(25, 0, 0).With(
            Can("shaft", Wood, V(0, 0.55f, 0), V(0.08f, 2.5f, 0.08f)),
            Cube("axe", SteelLight, V(0, 1.55f, 0.2f), V(0.05f, 0.4f, 0.36f)),
            Cone("point", SteelLight, V(0, 1.95f, 0), V(0.16f, 0.42f, 0.16f)),
            Cube("flag", "#ffd23f", V(0, 1.25f, -0.2f), V(0.03f, 0.26f, 0.34f)));

        var armL = torso.Pivot("armL", -0.5f, 0.76f, 0).Turn(-35, 0, 10);
        armL.With(
            Pill("arm", Tunic, V(0, -0.25f, 0), V(0.2f, 0.22f, 0.2f)),
            Ball("hand", Skin, V(0, -0.5f, 0), 0.2f));
        armL.Pivot("shield", 0, -0.42f, 0.18f).Turn(35, 0, 0).With(
            Can("disc", "#7a2420", V(0, 0, 0), V(0.8f, 0.08f, 0.8f), V(90, 0, 0)),
            Can("rim", SteelLight, V(0, 0, -0.01f), V(0.88f, 0.05f, 0.88f), V(90, 0, 0)),
            Cube("bar", "#ffd23f", V(0, 0, 0.05f), V(0.12f, 0.62f, 0.03f)),
            Cube("cross", "#ffd23f", V(0, 0, 0.05f), V(0.62f, 0.12f, 0.03f)));

        root.Component(Clip.Animation("idle", Clips(root)));
        return root;
    }

    private static IEnumerable<Clip> Clips(Part r)
    {
        yield return new Clip(r, "idle", 1.0f, loop: true)
            .Move(Body, K(0), K(0.5, 0, -0.04), K(1.0))
            .Turn(Torso, K(0), K(0.5, 4), K(1.0))
            .Turn(ArmR, K(0), K(0.5, -6), K(1.0));
        // The front soldier keeps threatening: raise, chop, recover.
        yield return new Clip(r, "attack01", 0.8f, loop: true)
            .Turn(ArmR, K(0), K(0.3, -40), K(0.42, 55), K(0.8))
            .Turn(Torso, K(0), K(0.3, -8), K(0.42, 14), K(0.8))
            .Move(Body, K(0), K(0.3), K(0.42, 0, 0, 0.2), K(0.8))
            .Turn(ArmL, K(0), K(0.3, -20), K(0.8))
            .Turn(Head, K(0), K(0.42, 10), K(0.8));
        yield return March(r, "run01", 1);
        yield return March(r, "run02", -1);
        // Knocked flat on the back, helmet bouncing.
        yield return new Clip(r, "death", 0.4f)
            .Move(Body, K(0), K(0.08, 0, 0.4, -0.6), K(0.2, 0, 0.1, -1.2), K(0.4, 0, 0, -1.3))
            .Turn(Body, K(0), K(0.08, -35), K(0.2, -88), K(0.28, -80), K(0.4, -88))
            .Turn(ArmR, K(0), K(0.1, -120), K(0.2, -150))
            .Turn(ArmL, K(0), K(0.1, -100), K(0.2, -130))
            .Turn(LegL, K(0), K(0.1, -40), K(0.2, -20))
            .Turn(LegR, K(0), K(0.1, -60), K(0.2, -30))
            .Turn(Head, K(0), K(0.12, -30, 0, 15), K(0.3, -10, 0, -10));
    }

    /// <summary>Two quick marching steps forward, starting on one leg or the other.</summary>
    private static Clip March(Part r, string name, int lead) => new Clip(r, name, 0.3f, next: "idle")
        .Turn(LegL, K(0), K(0.08, -35 * lead), K(0.16, 35 * lead), K(0.24, -20 * lead), K(0.3))
        .Turn(LegR, K(0), K(0.08, 35 * lead), K(0.16, -35 * lead), K(0.24, 20 * lead), K(0.3))
        .Move(Body, K(0), K(0.08, 0, 0.12), K(0.16), K(0.24, 0, 0.1), K(0.3))
        .Turn(Torso, K(0), K(0.08, 6, 0, 4 * lead), K(0.16, 6, 0, -4 * lead), K(0.3))
        .Turn(ArmL, K(0), K(0.08, 25 * lead), K(0.16, -25 * lead), K(0.3));
}
