using System.Numerics;
using Desktop.Render;
using Raylib_cs;

// A look at the render helpers until the real renderer lands: a few lit primitives on sand under a
// letterboxed canvas with text. --frames N quits after N frames, --screenshot FILE saves the last
// one, --size WxH opens a window of that size instead of one fitted to the monitor. F11 toggles
// borderless full screen.
var frames = 0;
string? screenshotPath = null;
(int Width, int Height)? size = null;
for (var i = 0; i < args.Length - 1; i++)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[++i]); break;
        case "--screenshot": screenshotPath = args[++i]; break;
        case "--size":
            var parts = args[++i].Split('x');
            size = (int.Parse(parts[0]), int.Parse(parts[1]));
            break;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
Raylib.InitWindow(Letterbox.FallbackWindowWidth, Letterbox.FallbackWindowHeight, "Rider Rumble");
Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game's screens, not to quitting
var monitor = Raylib.GetCurrentMonitor();
var (width, height) = size ?? Letterbox.InitialWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
Raylib.SetWindowSize(width, height);
if (size is null)
{
    var origin = Raylib.GetMonitorPosition(monitor);
    Raylib.SetWindowPosition((int)origin.X + (Raylib.GetMonitorWidth(monitor) - width) / 2, (int)origin.Y + (Raylib.GetMonitorHeight(monitor) - height) / 2);
}

// Disposed by hand below: they free GL objects, so they must go before CloseWindow.
var meshes = new PrimitiveMeshes();
var lit = new LitShader();
var font = FontLoader.Load();
Console.WriteLine(font.Message);
if (!AudioProbe.Open()) Console.WriteLine("no audio device; the game goes on silent");

var camera = new Camera3D(new Vector3(0f, 5f, 10f), new Vector3(0f, 0.6f, 0f), Vector3.UnitY, 40f, CameraProjection.Perspective);
var sand = new Color(228, 196, 140, 255);
var wood = new Color(150, 98, 58, 255);
var shapes = new (PrimitiveKind Kind, Color Color, string Name)[]
{
    (PrimitiveKind.Cube, new Color(214, 64, 52, 255), "cube"),
    (PrimitiveKind.Sphere, new Color(242, 178, 48, 255), "sphere"),
    (PrimitiveKind.Cylinder, new Color(70, 150, 210, 255), "cylinder"),
    (PrimitiveKind.Cone, new Color(96, 178, 86, 255), "cone"),
    (PrimitiveKind.Capsule, new Color(170, 96, 200, 255), "capsule"),
};

for (var frame = 1; !Raylib.WindowShouldClose() && (frames == 0 || frame <= frames); frame++)
{
    if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
    var box = new Letterbox(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    var view = box.PixelViewport;
    var t = (float)Raylib.GetTime();

    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(24, 20, 28, 255));
    Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
    Raylib.DrawRectangleGradientV(view.X, view.Y, view.Width, view.Height, new Color(96, 170, 236, 255), new Color(250, 222, 170, 255));

    // The world fills the viewport only: GL's viewport counts from the bottom, and raylib's
    // BeginMode3D takes its aspect from the whole window, so the projection is set again. The 2D
    // batch is flushed first, or the sky queued above would be drawn squeezed into the new viewport.
    Rlgl.DrawRenderBatchActive();
    Rlgl.Viewport(view.X, box.WindowHeight - view.Y - view.Height, view.Width, view.Height);
    Raylib.BeginMode3D(camera);
    Rlgl.DrawRenderBatchActive();
    Rlgl.MatrixMode(MatrixMode.Projection);
    Rlgl.LoadIdentity();
    var top = 0.1 * Math.Tan(camera.FovY * Math.PI / 360.0);
    var right = top * view.Width / view.Height;
    Rlgl.Frustum(-right, right, -top, top, 0.1, 500.0);
    Rlgl.MatrixMode(MatrixMode.ModelView);

    lit.Draw(meshes.Get(PrimitiveKind.Plane), Matrix4x4.CreateScale(30f, 1f, 30f), sand);
    for (var post = -6; post <= 6; post++)
        lit.Draw(meshes.Get(PrimitiveKind.Cube), Matrix4x4.CreateScale(0.3f, 1.2f, 0.3f) * Matrix4x4.CreateTranslation(post * 1.2f, 0.6f, -4f), wood);
    lit.Draw(meshes.Get(PrimitiveKind.Cube), Matrix4x4.CreateScale(15f, 0.25f, 0.15f) * Matrix4x4.CreateTranslation(0f, 0.9f, -4f), wood);
    for (var i = 0; i < shapes.Length; i++)
    {
        var (kind, color, _) = shapes[i];
        var lift = kind == PrimitiveKind.Capsule ? 1f : 0.5f;
        var spin = Matrix4x4.CreateRotationY(t * 0.8f + i);
        var at = i < 3 ? new Vector3((i - 1) * 1.8f, lift, -1f) : new Vector3((i - 3.5f) * 2.2f, lift, 1.5f);
        lit.Draw(meshes.Get(kind), spin * Matrix4x4.CreateTranslation(at), color);
    }
    // a see-through burst around the sphere, drawn last so what is behind it is already there
    lit.Draw(meshes.Get(PrimitiveKind.Sphere), Matrix4x4.CreateScale(1.6f) * Matrix4x4.CreateTranslation(0f, 0.5f, -1f), new Color(255, 250, 200, 255), 0.35f);
    Raylib.EndMode3D();
    Rlgl.Viewport(0, 0, box.WindowWidth, box.WindowHeight);

    // Canvas: a panel near the top with a title, accented names and characters the font lacks.
    var panelTopLeft = box.CanvasToWindow(new Vector2(60f, 1860f));
    var panel = new Rectangle(panelTopLeft.X, panelTopLeft.Y, 960f * box.Scale, 560f * box.Scale);
    Raylib.DrawRectangleRounded(new Rectangle(panel.X, panel.Y + 12f * box.Scale, panel.Width, panel.Height), 0.12f, 8, new Color(0, 0, 0, 90));
    Raylib.DrawRectangleRounded(panel, 0.12f, 8, new Color(255, 248, 232, 240));
    var titleSize = 96f * box.Scale;
    const string title = "Rider Rumble";
    var titleWidth = Raylib.MeasureTextEx(font.Font, title, titleSize, font.SpacingFor(titleSize)).X;
    Raylib.DrawTextEx(font.Font, title, new Vector2(box.OffsetX + (box.ViewportWidth - titleWidth) / 2f, panel.Y + 40f * box.Scale), titleSize, font.SpacingFor(titleSize), new Color(60, 40, 30, 255));
    string[] lines = ["Zoë · Ñandú · Ærøskøbing", "¿Qué tal? ¡Olé! «Größe» £5 €", "missing: 中文 😀 tab\there"];
    for (var i = 0; i < lines.Length; i++)
        Raylib.DrawTextEx(font.Font, font.Displayable(lines[i]), new Vector2(panel.X + 40f * box.Scale, panel.Y + (190f + i * 110f) * box.Scale), 56f * box.Scale, font.SpacingFor(56f * box.Scale), new Color(40, 40, 40, 255));
    for (var i = 0; i < shapes.Length; i++)
    {
        var at = box.CanvasToWindow(new Vector2(80f + i * 200f, 260f));
        Raylib.DrawRectangleRounded(new Rectangle(at.X, at.Y, 180f * box.Scale, 80f * box.Scale), 0.4f, 8, shapes[i].Color);
        Raylib.DrawTextEx(font.Font, shapes[i].Name, new Vector2(at.X + 14f * box.Scale, at.Y + 18f * box.Scale), 40f * box.Scale, font.SpacingFor(40f * box.Scale), Color.White);
    }
    Raylib.EndScissorMode();

    if (screenshotPath is not null && frame == frames && !Screenshot.SaveFrame(screenshotPath))
        Console.WriteLine($"could not save {screenshotPath}");
    Raylib.EndDrawing();
}

font.Dispose();
lit.Dispose();
meshes.Dispose();
AudioProbe.Close();
Raylib.CloseWindow();
