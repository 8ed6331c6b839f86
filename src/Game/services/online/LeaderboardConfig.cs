using System.Net;
using System.Net.Sockets;
using Engine.Platform;

namespace Game.Services.Online;

/// <summary>
/// The leaderboard's settings: the board that battles report to ("id" in content/config/services,
/// section "leaderboard") and the shared server's address, from the first of: the command line
/// (--server), the settings file's <see cref="SettingsKey"/>, the services file's "server". So a
/// player points the game at a friend's server without editing the content.
/// </summary>
public static class LeaderboardConfig
{
    public const string Section = "leaderboard";

    /// <summary>The settings file's key for the server's address; an empty value falls back to the content's.</summary>
    public const string SettingsKey = "LeaderboardServer";

    /// <summary>The board a battle's score goes to when the settings name none.</summary>
    public const string DefaultBoard = "best-score";

    public static string BoardId => ServicesConfig.Get(Section, "id") is { Length: > 0 } id ? id : DefaultBoard;

    /// <summary>The address given on the command line for this run, checked by <see cref="Check"/>; none to read the settings.</summary>
    public static Uri? CommandLineServer { get => GameContext.Current.commandLineServer; set => GameContext.Current.commandLineServer = value; }

    /// <summary>The server's address; none when nothing names one. An address that <see cref="Check"/> refuses is told once a read and not used.</summary>
    public static Uri? Server
    {
        get
        {
            if (CommandLineServer != null) return CommandLineServer;
            var platform = PlatformServices.Current;
            if (platform?.Settings.GetString(SettingsKey) is { Length: > 0 } set) return Named(set, $"the settings' {SettingsKey}", platform);
            return ServicesConfig.Get(Section, "server") is { Length: > 0 } text ? Named(text, $"{ServicesConfig.Path}'s leaderboard server", platform) : null;
        }
    }

    private static Uri? Named(string text, string where, PlatformServices? platform)
    {
        if (Check(text, out var uri) is not { } problem) return uri;
        platform?.Log.Warning($"{where} is not used: {problem}");
        return null;
    }

    /// <summary>
    /// Why <paramref name="text"/> cannot be a server's address, or none with the address in
    /// <paramref name="uri"/>: it must be absolute and https, or http to this computer or a private
    /// network (10/8, 172.16/12, 192.168/16, link-local, IPv6 unique-local; "localhost", ".local" and
    /// ".home.arpa" names), where friends run a board of their own and a player's token crosses no one else's wire.
    /// </summary>
    public static string? Check(string text, out Uri? uri)
    {
        uri = null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed) || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(parsed.Host))
            return $"\"{text}\" is not an http or https address";
        if (parsed.Scheme == Uri.UriSchemeHttp && !IsLocal(parsed))
            return $"\"{text}\" needs https: plain http is only for this computer or a private network";
        uri = parsed;
        return null;
    }

    private static bool IsLocal(Uri uri)
    {
        var host = uri.IdnHost.TrimEnd('.');
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || host.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase)
            || host.EndsWith(".local", StringComparison.OrdinalIgnoreCase) || host.EndsWith(".home.arpa", StringComparison.OrdinalIgnoreCase))
            return true;
        if (!IPAddress.TryParse(host.Trim('[', ']'), out var address)) return false;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (IPAddress.IsLoopback(address)) return true;
        if (address.AddressFamily == AddressFamily.InterNetwork)
        {
            var b = address.GetAddressBytes();
            return b[0] == 10 || (b[0] == 172 && b[1] is >= 16 and <= 31) || (b[0] == 192 && b[1] == 168) || (b[0] == 169 && b[1] == 254);
        }
        return address.IsIPv6LinkLocal || address.IsIPv6UniqueLocal || address.IsIPv6SiteLocal;
    }
}
