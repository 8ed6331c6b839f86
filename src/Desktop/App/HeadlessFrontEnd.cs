using Desktop.Input;
using Engine.Hosting;

namespace Desktop.App;

/// <summary>No window, no sound device, nothing drawn: the frames alone.</summary>
public sealed class HeadlessFrontEnd : IFrontEnd
{
    public bool CloseRequested => false;

    public void Poll(GameHost host, KeyRouter keys) { }

    public void Pace() { }

    public bool Present(GameHost host, string? screenshotPath) => screenshotPath is null;

    public void Dispose() { }
}
