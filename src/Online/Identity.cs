using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Online;

/// <summary>
/// The player's id and secret token on one server, kept in the data folder under "online/", one file
/// per server address, readable by the owner only. The token goes nowhere else: not to the log, not
/// to the screen.
/// </summary>
internal sealed record Identity(string PlayerId, string Token)
{
    public static string PathFor(string folder, Uri server) =>
        Path.Combine(folder, "identity-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(server.AbsoluteUri)))[..16] + ".json");

    /// <summary>The identity saved at <paramref name="path"/>; none when there is none or it is unreadable.</summary>
    public static Identity? Load(string path)
    {
        try
        {
            return File.Exists(path) && JsonSerializer.Deserialize<Identity>(File.ReadAllText(path)) is { } id && IsWellFormed(id.PlayerId, id.Token) ? id : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { return null; }
    }

    /// <summary>An id and a token that can go in the Authorization header as "id.token": both there, of URL-safe characters, of a sane length.</summary>
    public static bool IsWellFormed(string? playerId, string? token) => Safe(playerId) && Safe(token);

    private static bool Safe(string? part) => part is { Length: > 0 and <= 128 } && part.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    public void Save(string path) => PrivateFile.Write(path, JsonSerializer.Serialize(this));

    public override string ToString() => "player " + PlayerId; // never the token
}
