using Raylib_cs;

namespace Desktop.Render;

/// <summary>
/// Opens raylib's audio device. Without a sound device (no card, no sound server) it reports false,
/// and the caller logs one warning and plays nothing.
/// </summary>
public static class AudioProbe
{
    /// <summary>Opens the device; true when sounds can be played.</summary>
    public static bool Open()
    {
        if (Raylib.IsAudioDeviceReady()) return true;
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    /// <summary>Closes the device if it is open (raylib warns when closing one that never opened).</summary>
    public static void Close()
    {
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
