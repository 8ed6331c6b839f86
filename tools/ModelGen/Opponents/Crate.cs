using ModelGen.Build;
using static ModelGen.Build.Clip;
using static ModelGen.Build.Shapes;

namespace ModelGen.Opponents;

/// <summary>
/// The box: a squat wooden crate with dark bands, an X brace and iron corners; low and wide where
/// the soldier is tall and spiky. Its death bursts it apart: the lid flies, splinters scatter.
/// </summary>
internal static class Crate
{
    private const string CrateNode = "model/crate", Shell = "model/crate/shell", Lid = "model/crate/lid";

    private const string Plank = "#d39a55", PlankDark = "#b57a3c", Band = "#6b3e1f", Iron = "#8a8f96";

    public static Part Build()
    {
        var root = new Part("box").Size(Layout.WorldScale);
        var crate = root.Pivot("model").Turn(0, 180, 0).Pivot("crate");
        var shell = crate.Pivot("shell");
        const float s = 1.6f, h = 1.5f;
        shell.With(
            Cube("wood", Plank, V(0, h / 2, 0), V(s, h, s)),
            Cube("seamA", PlankDark, V(0, h * 0.33f, 0), V(s + 0.02f, 0.04f, s + 0.02f)),
            Cube("seamB", PlankDark, V(0, h * 0.66f, 0), V(s + 0.02f, 0.04f, s + 0.02f)),
            Cube("bandLow", Band, V(0, 0.12f, 0), V(s + 0.06f, 0.16f, s + 0.06f)),
            Cube("bandHigh", Band, V(0, h - 0.12f, 0), V(s + 0.06f, 0.16f, s + 0.06f)));
        // Corner posts and iron caps make the crate's outline square and solid.
        foreach (var (x, z) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            shell.With(
                Cube($"post{x}{z}", Band, V(x * s / 2, h / 2, z * s / 2), V(0.18f, h + 0.02f, 0.18f)),
                Cube($"cap{x}{z}", Iron, V(x * s / 2, h + 0.02f, z * s / 2), V(0.24f, 0.1f, 0.24f)));
        // The X brace on the face the rider sees, and on the back.
        foreach (var (name, z) in new[] { ("front", 1f), ("back", -1f) })
            shell.With(
                Cube(name + "X1", Band, V(0, h / 2, z * (s / 2 + 0.03f)), V(0.16f, h * 1.25f, 0.05f), V(0, 0, 45)),
                Cube(name + "X2", Band, V(0, h / 2, z * (s / 2 + 0.03f)), V(0.16f, h * 1.25f, 0.05f), V(0, 0, -45)));
        crate.Pivot("lid", 0, h, 0).With(Cube("board", PlankDark, V(0, 0.05f, 0), V(s + 0.1f, 0.1f, s + 0.1f)));
        for (int i = 0; i < 4; i++)
            crate.With(Cube($"splinter{i}", Plank, V(0, h * 0.5f, 0), V(0.5f, 0.14f, 0.2f), V(0, i * 45, 0)));

        root.Component(Clip.Animation("idle", Clips(root)));
        return root;
    }

    private static IEnumerable<Clip> Clips(Part r)
    {
        yield return new Clip(r, "idle", 1.4f, loop: true)
            .Turn(CrateNode, K(0, 0, 0, -1.5), K(0.7, 0, 0, 1.5), K(1.4, 0, 0, -1.5))
            .Grow(Shell, K(0, 1, 1, 1), K(0.7, 1.01, 0.98, 1.01), K(1.4, 1, 1, 1))
            .Move(Lid, K(0), K(0.7, 0, -0.03), K(1.4));
        // The front crate bounces in place: squash, hop, squash.
        yield return new Clip(r, "attack01", 0.6f, loop: true)
            .Move(CrateNode, K(0), K(0.08), K(0.24, 0, 0.45), K(0.4), K(0.6))
            .Grow(Shell, K(0, 1.12, 0.86, 1.12), K(0.08, 1.12, 0.86, 1.12), K(0.16, 0.94, 1.08, 0.94), K(0.38, 1, 1, 1), K(0.44, 1.12, 0.86, 1.12), K(0.6, 1.12, 0.86, 1.12))
            .Move(Lid, K(0, 0, -0.21), K(0.08, 0, -0.21), K(0.16, 0, 0.12), K(0.38), K(0.44, 0, -0.21), K(0.6, 0, -0.21));
        yield return Hop(r, "run01", 1);
        yield return Hop(r, "run02", -1);
        // Smashed: the lid spins away, the sides flatten, splinters fly.
        var death = new Clip(r, "death", 0.4f)
            .Grow(Shell, K(0, 1, 1, 1), K(0.06, 1.15, 0.8, 1.15), K(0.2, 1.5, 0.12, 1.5), K(0.4, 1.6, 0.08, 1.6))
            .Move(Lid, K(0), K(0.2, 0, 2.2, 0), K(0.4, 0, 3.2, -0.4))
            .Turn(Lid, K(0), K(0.2, -120, 40), K(0.4, -240, 80));
        for (int i = 0; i < 4; i++)
        {
            float a = (i * 90 + 45) * MathF.PI / 180f;
            death.Move($"model/crate/splinter{i}", K(0), K(0.2, MathF.Cos(a) * 1.4, 1.6, MathF.Sin(a) * 1.4), K(0.4, MathF.Cos(a) * 2.2, 1.2, MathF.Sin(a) * 2.2))
                 .Turn($"model/crate/splinter{i}", K(0), K(0.4, 200, 90 * i, 120));
        }
        yield return death;
    }

    /// <summary>A hop forward as the line moves up, tipping one way or the other.</summary>
    private static Clip Hop(Part r, string name, int tip) => new Clip(r, name, 0.3f, next: "idle")
        .Move(CrateNode, K(0), K(0.12, 0, 0.4), K(0.24), K(0.3))
        .Turn(CrateNode, K(0), K(0.12, 10, 0, 6 * tip), K(0.24, -3), K(0.3))
        .Grow(Shell, K(0, 1, 1, 1), K(0.06, 0.96, 1.06, 0.96), K(0.25, 1.08, 0.9, 1.08), K(0.3, 1, 1, 1))
        .Move(Lid, K(0), K(0.06, 0, 0.09), K(0.25, 0, -0.15), K(0.3));
}
