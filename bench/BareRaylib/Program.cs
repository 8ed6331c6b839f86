using System.Diagnostics;
using System.Numerics;
using Desktop.Render;
using Raylib_cs;

// Draws what one battle frame will draw, at 540x960 with 4x MSAA: about 80 lit primitives seen
// from one camera, then 50 UI elements (rounded rectangles and labels in the system font). The
// frame rate is not capped, so a frame's time is its cost. Prints one "name value" line per figure.
//   --frames N         frames to time (default 600)
//   --screenshot FILE  save the last frame as PNG
var frames = 600;
string? screenshotPath = null;
for (var i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--frames") frames = int.Parse(args[++i]);
    else if (args[i] == "--screenshot") screenshotPath = args[++i];
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
Raylib.InitWindow(540, 960, "BareRaylib");
// Swap interval 0 whatever the driver's default: raylib only calls glfwSwapInterval when the
// vsync flag changes, so it is set and cleared again.
Raylib.SetWindowState(ConfigFlags.VSyncHint);
Raylib.ClearWindowState(ConfigFlags.VSyncHint);

var meshes = new PrimitiveMeshes();
var lit = new LitShader();
var font = FontLoader.Load();
if (font.IsBuiltIn) Console.Error.WriteLine(font.Message);

var scene = BattleScene.Build();
var camera = new Camera3D(new Vector3(5.5f, 3.6f, 2.4f), new Vector3(-6f, 1f, -0.3f), Vector3.UnitY, 50f, CameraProjection.Perspective);
var times = new List<double>(frames);
double firstFrameMs = 0;

for (var frame = 0; frame <= frames && !Raylib.WindowShouldClose(); frame++)
{
    var start = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    DrawFrame(frame);
    Raylib.EndDrawing();
    var elapsedMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

    // The first frame carries shader compiles and driver warm-up: it is reported apart.
    if (frame == 0) firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    else times.Add(elapsedMs);
}

if (screenshotPath is not null)
{
    // one more frame, untimed: writing the PNG would otherwise land in the figures
    Raylib.BeginDrawing();
    DrawFrame(frames);
    if (!Screenshot.SaveFrame(screenshotPath)) Console.Error.WriteLine($"could not save {screenshotPath}");
    Raylib.EndDrawing();
}

font.Dispose();
lit.Dispose();
meshes.Dispose();
Raylib.CloseWindow();

times.Sort();
Console.WriteLine($"scene_meshes {scene.Count}");
Console.WriteLine($"ui_elements {Hud.ElementCount}");
Console.WriteLine($"frames {times.Count}");
Console.WriteLine($"first_frame_ms {firstFrameMs:F1}");
Console.WriteLine($"frame_median_ms {Percentile(times, 0.50):F3}");
Console.WriteLine($"frame_p99_ms {Percentile(times, 0.99):F3}");
Console.WriteLine($"peak_working_set_mb {PeakWorkingSetMb():F1}");

void DrawFrame(int frame)
{
    var t = frame / 60f; // a fixed step, so every run draws the same frames
    Raylib.ClearBackground(new Color(120, 180, 235, 255));
    Raylib.BeginMode3D(camera);
    foreach (var part in scene)
    {
        var bob = Matrix4x4.CreateTranslation(0f, part.Bob * MathF.Abs(MathF.Sin(t * 6f + part.Phase)), 0f);
        lit.Draw(meshes.Get(part.Kind), part.Transform * bob, part.Color);
    }
    Raylib.EndMode3D();
    Hud.Draw(font, frame, t);
}

// nearest rank on sorted values
static double Percentile(List<double> sorted, double p) =>
    sorted.Count == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];

static double PeakWorkingSetMb()
{
    foreach (var line in File.ReadLines("/proc/self/status"))
    {
        if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
        var kb = long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0]);
        return kb / 1024.0;
    }
    return double.NaN;
}
