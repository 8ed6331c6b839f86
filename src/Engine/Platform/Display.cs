namespace Engine.Platform;

/// <summary>The screen resolution the game asked for; the window reads it when it opens.</summary>
public sealed class Display
{
    public int RequestedWidth { get; private set; }
    public int RequestedHeight { get; private set; }
    public bool RequestedFullScreen { get; private set; }
    public bool HasRequest { get; private set; }

    public event Action? Changed;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        RequestedWidth = width;
        RequestedHeight = height;
        RequestedFullScreen = fullScreen;
        HasRequest = true;
        Changed?.Invoke();
    }
}
