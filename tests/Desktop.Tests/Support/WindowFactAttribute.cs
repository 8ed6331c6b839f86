namespace Desktop.Tests.Support;

/// <summary>A test that opens a real window: skipped, saying why, only where neither a display nor xvfb-run exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DesktopProcess.NoWindowReason is { } reason) Skip = reason;
    }
}

/// <summary>The same for theories.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DesktopProcess.NoWindowReason is { } reason) Skip = reason;
    }
}

/// <summary>A test that writes to the always-full device: skipped where the machine has none.</summary>
public sealed class FullDeviceFactAttribute : FactAttribute
{
    public FullDeviceFactAttribute()
    {
        if (!File.Exists("/dev/full")) Skip = "no /dev/full on this machine";
    }
}

/// <summary>A test that runs programs of the system (Xvfb, xauth, a window manager): skipped, naming the missing ones, where one is not on the PATH.</summary>
public sealed class ToolsFactAttribute : FactAttribute
{
    public ToolsFactAttribute(params string[] programs) => Skip = ToolsTheoryAttribute.Missing(programs, window: false);
}

/// <summary>The same for theories, which may also need a window (a display or xvfb-run).</summary>
public sealed class ToolsTheoryAttribute : TheoryAttribute
{
    public ToolsTheoryAttribute(bool window, params string[] programs) => Skip = Missing(programs, window);

    internal static string? Missing(string[] programs, bool window)
    {
        if (window && DesktopProcess.NoWindowReason is { } reason) return reason;
        var missing = programs.Where(p => DesktopProcess.FindOnPath(p) is null).ToList();
        return missing.Count > 0 ? $"not on this machine: {string.Join(", ", missing)} (.ci/run installs them)" : null;
    }
}
