using System.Collections;

namespace Engine;

/// <summary>
/// A timed routine: a C# iterator owned by a component. Yield null to wait one frame, or a
/// <see cref="WaitForSeconds"/> to wait game time.
/// </summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    internal IEnumerator Body { get; }
    internal long DueTicks { get; set; }
    internal long DueFrame { get; set; }
    public bool IsRunning { get; internal set; } = true;
    // in the runner's list (a stopped one stays there until the runner's next pass)
    internal bool Listed { get; set; }

    public void Stop() => IsRunning = false;
}
