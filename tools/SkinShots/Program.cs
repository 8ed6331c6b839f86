using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Desktop.Render;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Raylib_cs;

// Usage: xvfb-run -a dotnet run --project tools/SkinShots -- <content folder>
// Renders every rider skin of the skin table with the game's renderer and writes the shop's
// pictures content/UI/<skin id>.png: the rider in a three-quarter front view on a transparent
// ground, 256 px square.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SkinShots <content folder>");
    return 2;
}
var content = Path.GetFullPath(args[0]);
const int Size = 256;
// Drawn large in a portrait view and cut to its middle square, then scaled down: smooth edges.
const int RenderWidth = 1152, RenderHeight = 2048;

using var skinTable = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "Json", "skin_player_cnJson.json")));
var ids = skinTable.RootElement.EnumerateArray().Select(r => r.GetProperty("skin_id").GetInt32()).ToList();

var data = Path.Combine(Path.GetTempPath(), "skinshots-" + Guid.NewGuid().ToString("N"));
using var host = new HeadlessHost(new HostOptions { ContentRoot = content, DataPath = data, Seed = 1 });

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
Raylib.InitWindow(64, 64, "SkinShots");
var target = Raylib.LoadRenderTexture(RenderWidth, RenderHeight);
var box = new Letterbox(RenderWidth, RenderHeight);
using var renderer = new WorldRenderer();

// The view: from the rider's front left, a little above, looking at its middle.
var world = host.World;
var eye = new Vector3(-6.2f, 3.9f, 7.4f);
var look = new Vector3(0.1f, 2.05f, 0.2f);
var d = look - eye;
var cameraNode = world.CreateNode("Picture Camera");
cameraNode.LocalPosition = eye;
cameraNode.LocalEulerAngles = new Vector3(
    -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI,
    MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0);
var camera = cameraNode.AddComponent(new Camera { FieldOfView = 41f, Near = 0.5f, Far = 100f });
var sun = world.CreateNode("Sun");
sun.LocalEulerAngles = new Vector3(42, 150, 0);
sun.AddComponent(new Light { Color = new Engine.Color(1f, 0.96f, 0.88f), Intensity = 0.9f, Ambient = new Engine.Color(0.56f, 0.55f, 0.6f) });
// A soft shadow under the mount grounds the picture.
var shadow = world.CreateNode("shadow");
shadow.LocalPosition = new Vector3(0, 0.01f, 0.1f);
shadow.LocalScale = new Vector3(2.4f, 0.01f, 3.4f);
shadow.AddComponent(new MeshRenderer { Primitive = Primitive.Cylinder, Color = new Engine.Color(0.23f, 0.14f, 0.08f, 0.28f) });

foreach (var id in ids)
{
    var template = host.Platform.Resources.LoadTemplate($"prefab/{id}");
    if (template == null)
    {
        Console.Error.WriteLine($"no rider template for skin {id}");
        return 1;
    }
    var rider = world.Instantiate(template);
    // The battle idle faces the rider straight ahead (the menu idle turns it toward the menu camera).
    rider.GetComponent<Engine.Animation.Animation>()?.Play("idle02");
    host.StepFrames(8);
    Raylib.BeginDrawing();
    Raylib.BeginTextureMode(target);
    Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
    renderer.ApplyLight(world);
    View3D.Begin(camera, box);
    var meshes = world.Components.OfType<MeshRenderer>().Where(m => m.Visible && m.IsActive).ToList();
    foreach (var m in meshes.Where(m => m.Color.A >= 1f)) renderer.DrawMesh(m, m.Node.LocalToWorld);
    foreach (var m in meshes.Where(m => m.Color.A < 1f)) renderer.DrawMesh(m, m.Node.LocalToWorld);
    View3D.End(box);
    Raylib.EndTextureMode();
    Raylib.EndDrawing();

    var image = Raylib.LoadImageFromTexture(target.Texture);
    Raylib.ImageFlipVertical(ref image);
    Raylib.ImageCrop(ref image, new Rectangle(0, (RenderHeight - RenderWidth) / 2f, RenderWidth, RenderWidth));
    Raylib.ImageResize(ref image, Size, Size);
    var file = Path.Combine(content, "UI", id.ToString(CultureInfo.InvariantCulture) + ".png");
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    if (!Raylib.ExportImage(image, file))
    {
        Console.Error.WriteLine($"could not write {file}");
        return 1;
    }
    Raylib.UnloadImage(image);
    rider.Destroy();
    Console.WriteLine($"UI/{id}");
}
Raylib.UnloadRenderTexture(target);
Raylib.CloseWindow();
try { Directory.Delete(data, true); } catch (IOException) { }
return 0;
