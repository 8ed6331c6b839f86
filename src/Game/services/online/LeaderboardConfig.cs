namespace Game.Services.Online;

/// <summary>
/// The leaderboard's settings in content/config/services, section "leaderboard": the board that
/// battles report to ("id") and the shared server's address ("server", empty for none).
/// </summary>
public static class LeaderboardConfig
{
    public const string Section = "leaderboard";

    /// <summary>The board a battle's score goes to when the settings name none.</summary>
    public const string DefaultBoard = "best-score";

    public static string BoardId => ServicesConfig.Get(Section, "id") is { Length: > 0 } id ? id : DefaultBoard;

    /// <summary>The server's address; none when the settings name none or one that is not an http(s) address.</summary>
    public static Uri? Server =>
        ServicesConfig.Get(Section, "server") is { Length: > 0 } text && Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? uri : null;
}
