namespace Engine.Tests.Core;

/// <summary>
/// A test that needs something of the machine (a program on the PATH, a device, the right to
/// mount): skipped, with the reason, where it is missing, rather than passing without a look.
/// </summary>
public sealed class MachineFactAttribute : FactAttribute
{
    /// <summary>A program the test runs, looked for on the PATH.</summary>
    public string? Program
    {
        get => null;
        init { if (Skip == null && value != null && MachineTools.Find(value) == null) Skip = $"no {value} on this machine"; }
    }

    /// <summary>A file the test uses, such as a device.</summary>
    public string? Device
    {
        get => null;
        init { if (Skip == null && value != null && !File.Exists(value)) Skip = $"no {value} on this machine"; }
    }

    /// <summary>Whether it mounts: Linux, as root.</summary>
    public bool Mounts
    {
        get => false;
        init { if (Skip == null && value && !(OperatingSystem.IsLinux() && Environment.UserName == "root")) Skip = "mounting needs Linux and root"; }
    }

    public MachineFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "the machine's programs and devices here are those of Linux";
    }
}
