using System.Globalization;
using Engine.Platform;

namespace Desktop.Render;

/// <summary>
/// How the window paces and draws, from the settings store: "FrameCap" ("auto": the monitor's
/// refresh rate, 60 when it reports none; "vsync": the swap alone; or frames per second),
/// "Antialiasing" ("auto": on unless the GL renderer is a software one; "on"; "off") and
/// "RenderScale" (0.25 to 1: the share of the canvas's 1920 rows the scene is drawn at, at most)
/// and "Redraw" ("changed": a kept frame is drawn anew only where it changed; "full": all of it,
/// every frame, should a driver leave parts of the window stale).
/// A value that makes no sense gives one warning and the default.
/// </summary>
public sealed record RenderSettings
{
    public const string FrameCapKey = "FrameCap";
    public const string AntialiasingKey = "Antialiasing";
    public const string RenderScaleKey = "RenderScale";
    public const string RedrawKey = "Redraw";
    public const int MinFrameCap = 10;
    public const int MaxFrameCap = 1000;
    public const float MinRenderScale = 0.25f;

    /// <summary>Frames per second the game keeps itself to; 0 for the monitor's rate, null for vsync alone.</summary>
    public int? FrameCap { get; init; } = 0;

    /// <summary>Antialiasing asked for: null leaves it to the renderer (off for a software one).</summary>
    public bool? Antialiasing { get; init; }

    public float RenderScale { get; init; } = 1f;

    /// <summary>Every frame drawn in full, not only where it changed.</summary>
    public bool RedrawAll { get; init; }

    /// <summary>The most rows the world and canvas are drawn at; a taller window gets them scaled up.</summary>
    public int MaxRenderHeight => (int)MathF.Round(Letterbox.CanvasHeight * RenderScale);

    public static RenderSettings Read(Settings settings, Log log) => Read(settings.GetString, log);

    /// <summary>The settings among values peeked at before the store exists (<see cref="Settings.Peek"/>), without a warning: the store's own read gives those.</summary>
    public static RenderSettings Peek(IReadOnlyDictionary<string, string> values) => Read(k => values.GetValueOrDefault(k), null);

    private static RenderSettings Read(Func<string, string?> setting, Log? log)
    {
        var read = new RenderSettings();
        if (setting(FrameCapKey) is { } cap)
        {
            if (cap.Trim().ToLowerInvariant() is var c && c == "auto") { }
            else if (c == "vsync") read = read with { FrameCap = null };
            else if (int.TryParse(c, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fps) && fps is >= MinFrameCap and <= MaxFrameCap)
                read = read with { FrameCap = fps };
            else log?.Warning($"setting {FrameCapKey} \"{cap}\" is not auto, vsync or {MinFrameCap} to {MaxFrameCap} frames a second; the monitor's rate is used");
        }
        if (setting(AntialiasingKey) is { } aa)
        {
            switch (aa.Trim().ToLowerInvariant())
            {
                case "auto": break;
                case "on": read = read with { Antialiasing = true }; break;
                case "off": read = read with { Antialiasing = false }; break;
                default: log?.Warning($"setting {AntialiasingKey} \"{aa}\" is not auto, on or off; auto is used"); break;
            }
        }
        if (setting(RenderScaleKey) is { } scale)
        {
            if (float.TryParse(scale, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= MinRenderScale && s <= 1f)
                read = read with { RenderScale = s };
            else log?.Warning($"setting {RenderScaleKey} \"{scale}\" is not a number from {MinRenderScale.ToString(CultureInfo.InvariantCulture)} to 1; 1 is used");
        }
        if (setting(RedrawKey) is { } redraw)
        {
            switch (redraw.Trim().ToLowerInvariant())
            {
                case "changed": break;
                case "full": read = read with { RedrawAll = true }; break;
                default: log?.Warning($"setting {RedrawKey} \"{redraw}\" is not changed or full; changed is used"); break;
            }
        }
        return read;
    }
}
