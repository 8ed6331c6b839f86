using System.Security.Cryptography;
using System.Text;
using Server.Storage;

namespace Server.Players;

/// <summary>
/// A player's identity: a random id and a random secret token, sent as "Bearer id.token". The
/// store keeps only the token's SHA-256 (the token is 256 random bits, so a slow hash adds nothing),
/// compared in constant time.
/// </summary>
public static class PlayerTokens
{
    public static (string PlayerId, string Token) NewPlayer() =>
        (Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), Base64Url(RandomNumberGenerator.GetBytes(32)));

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>The player an Authorization header proves; none when it is missing, malformed or wrong.</summary>
    public static async Task<string?> AuthenticateAsync(string? header, IScoreStore store, CancellationToken ct)
    {
        const string Scheme = "Bearer ";
        if (header == null || !header.StartsWith(Scheme, StringComparison.Ordinal) || header.Length > 200) return null;
        var credentials = header[Scheme.Length..];
        int dot = credentials.IndexOf('.');
        if (dot <= 0 || dot == credentials.Length - 1) return null;
        var playerId = credentials[..dot];
        if (playerId.Length != 32 || !playerId.All(char.IsAsciiHexDigitLower)) return null;
        var held = await store.TokenHashAsync(playerId, ct);
        return held != null && CryptographicOperations.FixedTimeEquals(held, Hash(credentials[(dot + 1)..])) ? playerId : null;
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
