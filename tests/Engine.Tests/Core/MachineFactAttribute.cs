namespace Engine.Tests.Core;

/// <summary>
/// A test that needs something of the machine (a program on the PATH, a device, the right to
/// mount): skipped, with the reason, where it is missing, rather than passing without a look.
/// </summary>
public sealed class MachineFactAttribute : FactAttribute
{
    /// <param name="program">a program the test runs, looked for on the PATH</param>
    /// <param name="device">a file the test uses, such as a device</param>
    /// <param name="mounts">whether it mounts: Linux, as root</param>
    public MachineFactAttribute(string? program = null, string? device = null, bool mounts = false)
    {
        if (OperatingSystem.IsWindows()) Skip = "the machine's programs and devices here are those of Linux";
        else if (program != null && MachineTools.Find(program) == null) Skip = $"no {program} on this machine";
        else if (device != null && !File.Exists(device)) Skip = $"no {device} on this machine";
        else if (mounts && !(OperatingSystem.IsLinux() && Environment.UserName == "root")) Skip = "mounting needs Linux and root";
    }
}
