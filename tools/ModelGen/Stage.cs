using System.Text.Json.Nodes;
using ModelGen.Build;

namespace ModelGen;

/// <summary>
/// The battle manager's node: the eight slots of the line, the battle camera, the player's rider
/// node and the sun. The rider stands at the origin facing the line, which runs along +x beside
/// it. The camera node slides along x (0 on the menus, 18.8 in battle); its lens sits behind and
/// above the rider, so the slide is a dolly from the menu's hero shot to the view down the line.
/// </summary>
internal static class Stage
{
    public static Part Build()
    {
        var root = new Part("BattleMgr");
        for (int i = 0; i < 8; i++)
            root.Pivot($"pos{i + 1}", Layout.FrontX + i * Layout.SlotStep, 0, Layout.LineZ);

        // The lens's child "Shake" holds the camera: the shake trembles it, never the node the battle slides.
        root.Pivot("Main Camera").Pivot("Lens", Layout.LensX, Layout.LensY, Layout.LensZ)
            .Turn(Layout.LensPitch, Layout.LensYaw, 0)
            .Pivot("Shake")
            .Component(new JsonObject { ["type"] = "CameraShake" })
            .Component(new JsonObject
            {
                ["type"] = "Camera",
                ["fieldOfView"] = Layout.FieldOfView,
                ["near"] = 0.5,
                ["far"] = 900,
                ["background"] = "#3f9fe8",
                ["skyBottom"] = "#fff0cf",
            });

        // Turned toward the front slot, which lies a little to the rider's left.
        float face = 90f - MathF.Atan2(Layout.LineZ, Layout.FrontX) * 180f / MathF.PI;
        root.Pivot("Player").Turn(0, face, 0).Size(Layout.RiderScale)
            // The battle finds its player component here; the trigger box takes the arena's contacts.
            .Component(new JsonObject { ["type"] = "PlayerCtr" })
            .Component(new JsonObject { ["type"] = "BoxCollider", ["isTrigger"] = true, ["center"] = Json.Vec(new(0, 1.8f, 0)), ["size"] = Json.Vec(new(1.4f, 3.6f, 3.0f)) })
            .Component(new JsonObject { ["type"] = "Rigidbody" })
            .With(
                new Part("baohuzhao").From("prefab/Effects/shield").Hidden(),
                new Part("Crown").From("prefab/Effects/crown").Hidden());

        root.Pivot("Sun").Turn(50, 60, 0).Component(new JsonObject
        {
            ["type"] = "Light",
            ["color"] = "#fff3dc",
            ["intensity"] = 0.85,
            ["ambient"] = "#8d8a9a",
        });
        return root;
    }
}
