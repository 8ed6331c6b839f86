namespace Bench;

/// <summary>Placeholder until the engine frame benchmark lands.</summary>
public static class EngineFrameBench
{
    public static void Run(string[] args) => Console.WriteLine("engine bench: not yet");
}
