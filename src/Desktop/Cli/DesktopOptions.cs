namespace Desktop.Cli;

/// <summary>What the command line asked for; every field has the value a plain start uses.</summary>
public sealed record DesktopOptions
{
    public const string DefaultScene = Game.GameModule.ScenePath;

    public bool Help { get; init; }

    /// <summary>Print the version and exit, without a window.</summary>
    public bool Version { get; init; }

    public string? DataDir { get; init; }
    public int? Seed { get; init; }

    /// <summary>An exact window size in pixels instead of one fitted to the monitor.</summary>
    public (int Width, int Height)? Window { get; init; }

    /// <summary>Frames to run before quitting as if the window closed; none runs until closed.</summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }
    public bool Headless { get; init; }

    /// <summary>Game seconds every frame advances by, instead of the measured real time.</summary>
    public double? FixedDelta { get; init; }

    public string? LogFile { get; init; }

    /// <summary>The log keeps its debug lines too (the start's steps and their times).</summary>
    public bool Debug { get; init; }
    public string? Script { get; init; }

    /// <summary>A content folder other than the one found beside the program.</summary>
    public string? ContentDir { get; init; }

    public string Scene { get; init; } = DefaultScene;

    /// <summary>Time the frames and print the figures the desktop benchmark compares.</summary>
    public bool Bench { get; init; }

    /// <summary>A replay file to watch in the window.</summary>
    public string? Replay { get; init; }

    /// <summary>A replay file to check headless.</summary>
    public string? Verify { get; init; }

    /// <summary>With --bench: keep the frame cap, vsync and idle drawing, to measure what a player's machine spends.</summary>
    public bool Paced { get; init; }

    /// <summary>The leaderboard server to report to this run, over the settings' and the content's.</summary>
    public Uri? Server { get; init; }

    /// <summary>Frames keep to the cap and vsync, and stop drawing while idle; a benchmark leaves that out unless paced, so a frame's time is its cost.</summary>
    public bool KeepsPace => !Bench || Paced;
}
