namespace Game.Services;

/// <summary>How a rewarded-video request ended.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
