using ModelGen.Build;
using static ModelGen.Build.Clip;
using static ModelGen.Build.Shapes;

namespace ModelGen.Effects;

/// <summary>The rider's effects: the relive burst, the shield bubble and the leader's crown.</summary>
internal static class Effects
{
    /// <summary>
    /// A bright one-second burst around the rider as it comes back: a flash, a pillar of light,
    /// two rings sweeping out over the sand and sparks rising. Built in the rider's model units,
    /// as it is placed under the rider node.
    /// </summary>
    public static Part Relive()
    {
        var root = new Part("texiao01");
        root.With(
            Ball("flash", "#fff7cfb0", V(0, 1.8f, 0), 0.3f),
            Can("pillar", "#fff1a08c", V(0, 3.5f, 0), V(0.1f, 7f, 0.1f)),
            Can("ring1", "#ffd23fa0", V(0, 0.08f, 0), V(0.5f, 0.06f, 0.5f)),
            Can("ring2", "#ffffff90", V(0, 0.12f, 0), V(0.2f, 0.05f, 0.2f)));
        var sparks = root.Pivot("sparks");
        string[] colours = ["#ffe45c", "#ffffff", "#7fe8ff", "#ffb13b"];
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI * 2 / 10;
            float r = 1.1f + (i % 3) * 0.3f;
            sparks.With(Cube($"spark{i}", colours[i % colours.Length], V(MathF.Cos(a) * r, 0.3f + (i % 4) * 0.3f, MathF.Sin(a) * r), V(0.22f), V(45, 45, 0)));
        }
        var burst = new Clip(root, "burst", 1.0f)
            .Grow("flash", (0, 1), (0.12, 16), (0.4, 18), (0.65, 0.01), (1.0, 0.01))
            .Grow("pillar", K(0, 1, 0.2, 1), K(0.1, 24, 1, 24), K(0.6, 20, 1, 20), K(1.0, 0, 1, 0))
            .Grow("ring1", K(0, 1, 1, 1), K(0.5, 16, 1, 16), K(0.75, 18, 1, 18), K(0.9, 0, 1, 0))
            .Grow("ring2", K(0), K(0.2, 1, 1, 1), K(0.7, 32, 1, 32), K(0.9, 0, 1, 0))
            .Turn("sparks", K(0), K(1.0, 0, 240));
        for (int i = 0; i < 10; i++)
            burst.Move($"sparks/spark{i}", K(0), K(0.15 + (i % 3) * 0.05), K(0.9, 0, 3.2 + (i % 4) * 0.5))
                 .Grow($"sparks/spark{i}", (0, 0), (0.15, 1.4), (0.7, 1), (1.0, 0));
        root.Component(Clip.Animation("burst", [burst]));
        return root;
    }

    /// <summary>The shield bubble ("baohuzhao" on a rider node): see-through, slowly pulsing, with orbiting motes.</summary>
    public static Part Shield()
    {
        var root = new Part("shield");
        root.With(
            Ball("bubble", "#7fd8ff50", V(0, 1.9f, 0), V(3.0f, 4.2f, 3.6f)),
            Can("ring", "#7fd8ffa0", V(0, 0.05f, 0), V(3.6f, 0.04f, 3.6f)));
        var orbit = root.Pivot("orbit", 0, 1.9f, 0);
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.PI * 2 / 3;
            orbit.With(Cube($"mote{i}", "#dff7ff", V(MathF.Cos(a) * 1.7f, (i - 1) * 0.6f, MathF.Sin(a) * 1.7f), V(0.22f), V(45, 0, 45)));
        }
        var pulse = new Clip(root, "pulse", 1.2f, loop: true)
            .Grow("bubble", (0, 1), (0.6, 1.05), (1.2, 1))
            .Turn("orbit", K(0), K(0.6, 0, 180), K(1.2, 0, 360));
        root.Component(Clip.Animation("pulse", [pulse]));
        return root;
    }

    /// <summary>The crown shown over the rank board's leader ("Crown" on a rider node), gently spinning.</summary>
    public static Part Crown()
    {
        var root = new Part("Crown").At(0, 4.4f, -0.05f);
        var spin = root.Pivot("spin");
        spin.With(
            Can("band", "#ffcc33", V(0, 0, 0), V(0.62f, 0.22f, 0.62f)),
            Can("rim", "#f0962a", V(0, -0.1f, 0), V(0.66f, 0.05f, 0.66f)));
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.PI * 2 / 5;
            spin.With(
                Cone($"point{i}", "#ffcc33", V(MathF.Cos(a) * 0.26f, 0.2f, MathF.Sin(a) * 0.26f), V(0.14f, 0.22f, 0.14f)),
                Ball($"gem{i}", i % 2 == 0 ? "#e8423a" : "#2f9cff", V(MathF.Cos(a) * 0.31f, 0, MathF.Sin(a) * 0.31f), 0.09f));
        }
        var turn = new Clip(root, "spin", 3f, loop: true)
            .Turn("spin", K(0), K(1.5, 0, 180), K(3, 0, 360))
            .Move("spin", K(0), K(1.5, 0, 0.1), K(3));
        root.Component(Clip.Animation("spin", [turn]));
        return root;
    }
}
