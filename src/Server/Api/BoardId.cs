namespace Server.Api;

/// <summary>A board's id as it appears in a path: 1 to 64 letters, digits, dots, dashes or underscores.</summary>
public static class BoardId
{
    public static bool IsValid(string? id) =>
        id is { Length: > 0 and <= 64 } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_');
}
