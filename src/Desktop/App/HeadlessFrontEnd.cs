using Desktop.Input;
using Engine.Hosting;

namespace Desktop.App;

/// <summary>
/// No window, no sound device, nothing drawn: the frames alone. Paced (a run in real time), they
/// keep to <see cref="FramesPerSecond"/> as a window would, rather than as many as the processor
/// can turn out, each of which a battle's replay would keep.
/// </summary>
public sealed class HeadlessFrontEnd(FramePacer? pacer = null) : IFrontEnd
{
    public const int FramesPerSecond = 60;

    public bool CloseRequested => false;

    public void Poll(GameHost host, KeyRouter keys) { }

    public long? Pace() => pacer?.Wait(FramesPerSecond);

    public bool Present(GameHost host, string? screenshotPath) => screenshotPath is null;

    public void Dispose() { }
}
