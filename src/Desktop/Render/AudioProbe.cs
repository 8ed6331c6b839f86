using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Render;

/// <summary>
/// Opens raylib's audio device. Without a sound device (no card, no sound server) it reports false,
/// and the caller logs one warning and plays nothing: libasound's and raylib's own complaints
/// about the missing card (some thirty lines) are kept off the terminal.
/// </summary>
public static unsafe partial class AudioProbe
{
    /// <summary>Opens the device; true when sounds can be played.</summary>
    public static bool Open()
    {
        if (Raylib.IsAudioDeviceReady()) return true;
        QuietAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { Raylib.InitAudioDevice(); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        return Raylib.IsAudioDeviceReady();
    }

    /// <summary>How long closing waits for the device before the game goes on (and may exit) without it.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// Closes the device if it is open (raylib warns when closing one that never opened). Closing
    /// joins the device's thread, which under PulseAudio first plays out what the server still
    /// buffers: a second or more, or never with a stalled server. So it runs on a thread of its
    /// own and is waited for only briefly; an exiting process does not wait for it at all.
    /// </summary>
    public static bool Close()
    {
        if (!Raylib.IsAudioDeviceReady()) return true;
        var closing = new Thread(Raylib.CloseAudioDevice) { IsBackground = true, Name = "audio close" };
        closing.Start();
        return closing.Join(CloseWait);
    }

    private static void QuietAlsa()
    {
        try { _ = SetAlsaErrorHandler(&IgnoreAlsaError); }
        catch (DllNotFoundException) { } // no libasound: nothing to quieten
        catch (EntryPointNotFoundException) { }
    }

    // libasound calls it with printf-style arguments after these; they are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
