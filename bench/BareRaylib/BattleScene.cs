/*
 * Builds the fixed list of primitives for the benchmark's built-in battle frame, without needing
 * an open window. Build lays out the still scenery, then passes the same list to AddMounted and
 * AddSoldier, which append one figure each around a ground point. Every part holds its finished
 * world matrix plus a hop height and phase, from which the draw loop works out the run cycle. The
 * list comes to 86 parts: 16 of scenery, five mounted figures of ten and four soldiers of five.
 */
using System.Numerics;
using Desktop.Render;
using Engine.Rendering;
using Raylib_cs;

/// <summary>
/// A battle's worth of primitives: sand, a fence, the rider on a mount and a line of eight
/// opponents (mounted and on foot) along negative x, the way a battle frame lays them out.
/// </summary>
internal static class BattleScene
{
    private static readonly Color Sand = new(228, 196, 140, 255);
    private static readonly Color Wood = new(150, 98, 58, 255);
    private static readonly Color Skin = new(240, 200, 160, 255);

    public static List<BattlePart> Build()
    {
        var parts = new List<BattlePart>
        {
            new(Primitive.Cube, Matrix4x4.CreateScale(40f, 0.2f, 14f) * Matrix4x4.CreateTranslation(-10f, -0.1f, 0f), Sand, 0f, 0f),
        };
        // Post centres run from x = 4 down to -23 in steps of 3, within the 30-long rail centred
        // on -10 below.
        for (var post = 0; post < 10; post++)
            parts.Add(new(Primitive.Cylinder, Matrix4x4.CreateScale(0.25f, 1.2f, 0.25f) * Matrix4x4.CreateTranslation(4f - post * 3f, 0.6f, -4f), Wood, 0f, 0f));
        parts.Add(new(Primitive.Cube, Matrix4x4.CreateScale(30f, 0.2f, 0.12f) * Matrix4x4.CreateTranslation(-10f, 0.95f, -4f), Wood, 0f, 0f));
        for (var banner = 0; banner < 2; banner++)
        {
            var x = -6f - banner * 10f;
            parts.Add(new(Primitive.Cylinder, Matrix4x4.CreateScale(0.12f, 4f, 0.12f) * Matrix4x4.CreateTranslation(x, 2f, -5f), Wood, 0f, 0f));
            parts.Add(new(Primitive.Cube, Matrix4x4.CreateScale(1.2f, 0.8f, 0.05f) * Matrix4x4.CreateTranslation(x + 0.65f, 3.5f, -5f), new Color(200, 40, 60, 255), 0f, 0f));
        }

        AddMounted(parts, Vector3.Zero, new Color(214, 64, 52, 255), 0f);
        for (var slot = 0; slot < 8; slot++)
        {
            var at = new Vector3(-3f - slot * 2.2f, 0f, 0f);
            // The byte casts wrap past 255, so the factors limit the length of the line: slot 7
            // gives (200, 160, 95), but red would reach 260 at slot 10.
            var color = new Color((byte)(60 + slot * 20), (byte)(90 + slot * 10), (byte)(200 - slot * 15), (byte)255);
            // The slot number is also the hop phase in radians, so neighbours are out of step;
            // slot 0 shares phase 0 with the rider.
            if (slot % 2 == 0) AddMounted(parts, at, color, slot);
            else AddSoldier(parts, at, color, slot);
        }
        return parts;
    }

    private static void AddMounted(List<BattlePart> parts, Vector3 at, Color color, float phase)
    {
        var brown = new Color(120, 80, 50, 255);
        void Add(Primitive kind, Vector3 scale, Vector3 offset, Color c) =>
            parts.Add(new(kind, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at + offset), c, 0.15f, phase));
        Add(Primitive.Cube, new(1.4f, 0.6f, 0.6f), new(0f, 1f, 0f), brown);          // mount body
        foreach (var (x, z) in new[] { (-0.5f, -0.2f), (-0.5f, 0.2f), (0.5f, -0.2f), (0.5f, 0.2f) })
            Add(Primitive.Cylinder, new(0.15f, 0.8f, 0.15f), new(x, 0.4f, z), brown); // legs
        Add(Primitive.Sphere, new(0.45f), new(-0.85f, 1.5f, 0f), brown);             // mount head
        Add(Primitive.Cube, new(0.45f, 0.6f, 0.4f), new(0f, 1.6f, 0f), color);       // rider torso
        Add(Primitive.Sphere, new(0.35f), new(0f, 2.1f, 0f), Skin);                   // rider head
        Add(Primitive.Cylinder, new(0.38f, 0.2f, 0.38f), new(0f, 2.3f, 0f), color);   // helmet
        // Added directly because the helper takes no rotation. Turning after the scale avoids
        // shearing the shaft, and turning before the move keeps it about its own centre: 1.2
        // radians sends its up axis to about (-0.93, 0.36), towards the opponents.
        parts.Add(new(Primitive.Cylinder, Matrix4x4.CreateScale(0.07f, 1.8f, 0.07f) * Matrix4x4.CreateRotationZ(1.2f)
            * Matrix4x4.CreateTranslation(at + new Vector3(-0.7f, 1.8f, 0.35f)), Wood, 0.15f, phase)); // lance
    }

    private static void AddSoldier(List<BattlePart> parts, Vector3 at, Color color, float phase)
    {
        void Add(Primitive kind, Vector3 scale, Vector3 offset, Color c) =>
            parts.Add(new(kind, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at + offset), c, 0.08f, phase));
        Add(Primitive.Cylinder, new(0.2f, 0.8f, 0.2f), new(0f, 0.4f, -0.15f), color); // legs
        Add(Primitive.Cylinder, new(0.2f, 0.8f, 0.2f), new(0f, 0.4f, 0.15f), color);
        Add(Primitive.Cube, new(0.4f, 0.7f, 0.6f), new(0f, 1.15f, 0f), color);        // body
        Add(Primitive.Sphere, new(0.4f), new(0f, 1.75f, 0f), Skin);                   // head
        Add(Primitive.Cylinder, new(0.08f, 1.4f, 0.08f), new(0f, 1.2f, 0.45f), Wood); // spear
    }
}
