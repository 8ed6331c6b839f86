using Engine.Hosting;

namespace Desktop.App;

/// <summary>No window, no sound device, nothing drawn: the frames alone.</summary>
public sealed class HeadlessFrontEnd : IFrontEnd
{
    public bool CloseRequested => false;

    public void Poll(GameHost host) { }

    public bool Present(GameHost host, string? screenshotPath)
    {
        if (screenshotPath is not null) host.Log.Error($"screenshot {screenshotPath}: not available with --headless, nothing is drawn");
        return screenshotPath is null;
    }

    public void Dispose() { }
}
