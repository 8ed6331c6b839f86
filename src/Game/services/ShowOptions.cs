namespace Game.Services;

/// <summary>How the rewarded-video network shows a video: the handler it reports the result to.</summary>
public sealed class ShowOptions
{
    public Action<ShowResult>? resultCallback;
}
