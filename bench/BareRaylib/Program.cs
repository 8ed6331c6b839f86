using System.Diagnostics;
using System.Numerics;
using Desktop.App;
using Desktop.Render;
using Raylib_cs;

// Draws what one battle frame will draw, at 540x960: about 80 lit primitives seen from one
// camera, then 50 UI elements (rounded rectangles and labels in the system font). The frame rate
// is not capped unless asked, so a frame's time is its cost. Prints the figures the game's --bench
// prints, under the same names (Desktop.App.FrameStats).
//   --frames N         frames to time (default 600)
//   --screenshot FILE  save the last frame as PNG
//   --window WxH       window size (default 540x960); the HUD scales with the height
//   --msaa on|off      4x multisampling (default: as the game decides, off under a software renderer)
//   --fps N            keep to N frames a second with the game's own pacer (for CPU figures)
//   --empty            a bare window: each frame only cleared and shown (the floor of any frame's cost)
//   --draw-list FILE   draw the frame the game's `drawlist FILE` script command wrote (one of its
//                      own screens: meshes, sky and canvas) instead of the built-in battle frame
var frames = 600;
string? screenshotPath = null;
var (width, height) = (540, 960);
bool? msaa = null;
int? fps = null;
var empty = args.Contains("--empty");
string? drawListPath = null;
for (var i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--frames") frames = int.Parse(args[++i]);
    else if (args[i] == "--screenshot") screenshotPath = args[++i];
    else if (args[i] == "--window") { var wh = args[++i].Split('x'); (width, height) = (int.Parse(wh[0]), int.Parse(wh[1])); }
    else if (args[i] == "--msaa") msaa = args[++i] == "on";
    else if (args[i] == "--fps") fps = int.Parse(args[++i]);
    else if (args[i] == "--draw-list") drawListPath = args[++i];
}
var multisampled = msaa ?? !GlRenderer.LikelySoftware(null, Environment.GetEnvironmentVariable, Directory.Exists);

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
if (multisampled) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
Raylib.InitWindow(width, height, "BareRaylib");
// Swap interval 0 whatever the driver's default: raylib only calls glfwSwapInterval when the
// vsync flag changes, so it is set and cleared again.
Raylib.SetWindowState(ConfigFlags.VSyncHint);
Raylib.ClearWindowState(ConfigFlags.VSyncHint);

var meshes = new PrimitiveMeshes();
var lit = new LitShader();
var font = FontLoader.Finish(FontLoader.Prepare());
if (font.IsBuiltIn) Console.Error.WriteLine(font.Message);

var scene = BattleScene.Build();
var drawList = drawListPath is null ? null : new DrawListScene(drawListPath, new Letterbox(width, height), font, lit, meshes);
var camera = new Camera3D(new Vector3(5.5f, 3.6f, 2.4f), new Vector3(-6f, 1f, -0.3f), Vector3.UnitY, 50f, CameraProjection.Perspective);
var stats = new FrameStats(frames + 1);
var pacer = FramePacer.System();
var hudScale = height / 960f;

for (var frame = 0; frame <= frames && !Raylib.WindowShouldClose(); frame++)
{
    var start = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    DrawFrame(frame);
    Raylib.EndDrawing();
    // The first frame carries shader compiles and driver warm-up: it is reported apart.
    stats.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    if (fps is int rate) pacer.Wait(rate);
}

if (screenshotPath is not null)
{
    // one more frame, untimed: writing the PNG would otherwise land in the figures
    Raylib.BeginDrawing();
    DrawFrame(frames);
    if (!Screenshot.SaveFrame(screenshotPath)) Console.Error.WriteLine($"could not save {screenshotPath}");
    Raylib.EndDrawing();
}

drawList?.Dispose();
font.Dispose();
lit.Dispose();
meshes.Dispose();
Raylib.CloseWindow();

stats.Print(Console.Out, empty ? 0 : drawList?.Meshes ?? scene.Count, empty ? 0 : drawList?.CanvasElements ?? Hud.ElementCount, multisampled);

void DrawFrame(int frame)
{
    var t = frame / 60f; // a fixed step, so every run draws the same frames
    var sky = new Color(120, 180, 235, 255);
    Raylib.ClearBackground(sky);
    if (empty) return;
    if (drawList is not null)
    {
        drawList.Draw();
        return;
    }
    // the game fills its viewport with the camera's sky gradient (flat here) before the world: so does this
    Raylib.DrawRectangleGradientV(0, 0, width, height, sky, sky);
    Raylib.BeginMode3D(camera);
    foreach (var part in scene)
    {
        var bob = Matrix4x4.CreateTranslation(0f, part.Bob * MathF.Abs(MathF.Sin(t * 6f + part.Phase)), 0f);
        lit.Draw(meshes.Get(part.Kind), part.Transform * bob, part.Color);
    }
    Raylib.EndMode3D();
    Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0, hudScale));
    Hud.Draw(font, frame, t);
    Raylib.EndMode2D();
}
