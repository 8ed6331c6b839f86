using ModelGen.Build;
using static ModelGen.Build.Clip;
using static ModelGen.Build.Shapes;

namespace ModelGen.Arena;

/// <summary>
/// The sunny tournament arena, in world units around the battle line (which runs along +x from
/// the rider at the origin): a sand field with a raked lane, wooden fences, stands full of a
/// colourful crowd under striped awnings, banners on poles, a gate with two towers at the far end
/// and green hills beyond. The sky is the battle camera's gradient.
/// </summary>
internal static class Arena
{
    private const string Sand = "#ecc98b", Lane = "#dfb676", Post = "#8b5a2b", Rail = "#c48a4e";
    private const string Stone = "#d8c6a8", StoneDark = "#b9a486", Roof = "#d9433a";
    private static readonly string[] Banner = ["#e8423a", "#2f6fdc", "#ffcc33", "#3d9e4a", "#b18cff"];
    private static readonly string[] Crowd = ["#e8423a", "#2f6fdc", "#ffcc33", "#3d9e4a", "#ff8ac8", "#ffffff", "#ff8a1e", "#7fd6ff"];

    private const float FenceNear = -26f, FenceFar = 34f, FieldStart = -110f, FieldEnd = 150f;

    public static Part Build()
    {
        var root = new Part("KF_Combat_Scenario");
        var rng = new Random(7);
        root.With(
            Flat("sand", Sand, V(20, 0, 0), V(900, 1, 900)),
            Flat("lane", Lane, V(20, 0.02f, 4), V(FieldEnd - FieldStart, 1, 30)));
        var marks = root.Pivot("marks");
        for (int i = 0; i < 10; i++)
            marks.With(Can($"patch{i}", i % 2 == 0 ? "#e3bd7e" : "#f1d49c", V(rng.Next(-90, 140), 0.03f, rng.Next(-20, 28)), V(rng.Next(6, 16), 0.02f, rng.Next(4, 10))));
        for (int i = 0; i < 9; i++)
            marks.With(Cube($"line{i}", "#f7e3b5", V(-40 + i * 22, 0.04f, 4), V(0.6f, 0.02f, 26)));

        Fence(root.Pivot("fenceNear", 0, 0, FenceNear), FieldStart, FieldEnd);
        Fence(root.Pivot("fenceFar", 0, 0, FenceFar), FieldStart, FieldEnd);
        Fence(root.Pivot("fenceEnd", FieldEnd, 0, 0).Turn(0, 90, 0), FenceNear, FenceFar);

        Stands(root.Pivot("standsNear", 0, 0, FenceNear - 10).Turn(0, 180, 0), rng, -FieldEnd, -FieldStart, crowd: false);
        Stands(root.Pivot("standsFar", 0, 0, FenceFar + 10), rng, FieldStart, FieldEnd, crowd: true);

        var banners = root.Pivot("banners");
        int n = 0;
        for (float x = -80; x <= 140; x += 30)
        {
            BannerPole(banners, $"near{n}", x, FenceNear - 2, Banner[n % Banner.Length]);
            BannerPole(banners, $"far{n}", x + 15, FenceFar + 2, Banner[(n + 2) % Banner.Length]);
            n++;
        }

        Gate(root.Pivot("gate", FieldEnd + 28, 0, 4));
        Hills(root.Pivot("hills"), rng);

        // Banners wave a little in the breeze.
        var wave = new Clip(root, "breeze", 2f, loop: true);
        for (int i = 0; i < n; i++)
        {
            wave.Turn($"banners/near{i}/flag", K(0), K(1, 0, 8 + i % 3 * 3), K(2));
            wave.Turn($"banners/far{i}/flag", K(0), K(1, 0, -8 - i % 2 * 4), K(2));
        }
        root.Component(Clip.Animation("breeze", [wave]));
        return root;
    }

    /// <summary>A fence along local x at local z = 0: posts every twelve units joined by two long rails.</summary>
    private static void Fence(Part fence, float from, float to)
    {
        int i = 0;
        for (float x = from; x <= to; x += 12, i++)
            fence.With(Cube($"post{i}", Post, V(x, 2.4f, 0), V(1.0f, 4.8f, 1.0f)));
        float mid = (from + to) / 2, length = to - from;
        fence.With(
            Cube("railLow", Rail, V(mid, 1.5f, 0), V(length, 0.7f, 0.4f)),
            Cube("railHigh", Rail, V(mid, 3.6f, 0), V(length, 0.7f, 0.4f)));
    }

    /// <summary>
    /// Three tiers of stands along local x, rising toward +z, under striped awnings. Only the stands
    /// the battle camera sees are filled with a crowd: every mesh costs a draw each frame.
    /// </summary>
    private static void Stands(Part stands, Random rng, float from, float to, bool crowd)
    {
        float length = to - from, mid = (from + to) / 2;
        for (int tier = 0; tier < 3; tier++)
        {
            float z = tier * 6, h = 3 + tier * 3.5f;
            stands.With(Cube($"tier{tier}", tier % 2 == 0 ? Stone : StoneDark, V(mid, h / 2, z + 3), V(length, h, 6)));
            if (!crowd) continue;
            // The cameras see these stands from behind the rider to far down the lane, in the top
            // corner of the screen: the crowd sits there.
            for (float x = -60; x < to - 4; x += 5f)
            {
                if (rng.NextDouble() < 0.18) continue;
                var c = Crowd[rng.Next(Crowd.Length)];
                float jitter = (float)rng.NextDouble() * 0.6f;
                stands.With(
                    Pill($"fan{tier}_{(int)x}", c, V(x, h + 2.0f + jitter, z + 2.5f), V(3.4f, 1.9f, 2.6f)),
                    Ball($"head{tier}_{(int)x}", "#f0c29b", V(x, h + 5.2f + jitter, z + 2.5f), 2.4f));
            }
        }
        stands.With(Cube("back", StoneDark, V(mid, 9, 19), V(length, 18, 2)));
        for (int i = 0; i * 16 < length; i++)
        {
            float x = from + 8 + i * 16;
            // The high battle camera looks down into the crowded stands, so they keep their fans
            // in the open, with pennants along the top; the empty stands opposite get awnings.
            if (crowd) stands.With(Cone($"pennant{i}", Banner[i % Banner.Length], V(x, 19.6f, 19.5f), V(1.4f, 3, 1.4f)));
            else stands.With(Cube($"awning{i}", i % 2 == 0 ? Roof : "#fff4da", V(x, 19, 10), V(16, 0.6f, 20), V(-12, 0, 0)));
        }
    }

    private static void BannerPole(Part banners, string name, float x, float z, string colour)
    {
        var pole = banners.Pivot(name, x, 0, z);
        pole.With(
            Can("pole", "#6b3f22", V(0, 8, 0), V(0.5f, 16, 0.5f)),
            Ball("knob", "#ffcc33", V(0, 16.3f, 0), 0.9f));
        pole.Pivot("flag", 0, 15.2f, 0).With(
            Cube("cloth", colour, V(2.4f, -2.4f, 0), V(4.6f, 5.2f, 0.2f)),
            Cube("hem", "#fff4da", V(2.4f, -5.1f, 0), V(4.6f, 0.5f, 0.25f)));
    }

    /// <summary>The gate at the far end of the lane: a wall with an arch, two round towers with red roofs.</summary>
    private static void Gate(Part gate)
    {
        gate.With(
            Cube("wall", Stone, V(0, 9, 0), V(8, 18, 70)),
            Cube("arch", "#5a3a2a", V(-4.1f, 6, 0), V(0.4f, 12, 12)),
            Cube("battlement", StoneDark, V(0, 18.8f, 0), V(9, 1.6f, 72)));
        foreach (var (name, z) in new[] { ("towerL", -32f), ("towerR", 32f) })
            gate.With(
                Can(name, Stone, V(0, 15, z), V(14, 30, 14)),
                Cone(name + "Roof", Roof, V(0, 36, z), V(16, 12, 16)),
                Cube(name + "Flag", Banner[z < 0 ? 1 : 2], V(0, 44, z + 2), V(0.3f, 3, 4)));
        for (int i = 0; i < 4; i++)
            gate.With(Cube($"drape{i}", Banner[i], V(-4.3f, 12, -20 + i * 13.3f), V(0.3f, 9, 5)));
    }

    private static void Hills(Part hills, Random rng)
    {
        string[] greens = ["#8fc46a", "#7ab75a", "#9fd07a"];
        for (int i = 0; i < 12; i++)
        {
            float a = i / 12f * MathF.PI * 2;
            float r = 340 + rng.Next(0, 60);
            hills.With(Ball($"hill{i}", greens[i % 3], V(20 + MathF.Cos(a) * r, -10, MathF.Sin(a) * r), V(rng.Next(160, 260), rng.Next(50, 90), rng.Next(120, 200))));
        }
        for (int i = 0; i < 8; i++)
        {
            float x = 190 + rng.Next(0, 80), z = rng.Next(-150, 150);
            hills.With(
                Can($"trunk{i}", "#7a4a26", V(x, 2.5f, z), V(1.4f, 5, 1.4f)),
                Cone($"tree{i}", "#4f9a45", V(x, 10, z), V(8, 13, 8)));
        }
    }
}
