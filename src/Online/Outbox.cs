using System.Text.Json;

namespace Online;

/// <summary>
/// Reports waiting for the server, one file each in "online/outbox/" of the data folder, sent oldest
/// first; a report leaves the outbox only once the server has answered it, so a closed game or a
/// lost connection loses none.
/// </summary>
internal sealed class Outbox
{
    private readonly string _folder;
    private long _last;

    public Outbox(string folder) => _folder = folder;

    /// <summary>A new report's name: names sort in the order reports were made, also when two come in the same millisecond.</summary>
    public string NameFor(DateTimeOffset now)
    {
        var stamp = Math.Max(now.ToUnixTimeMilliseconds(), Interlocked.Read(ref _last) + 1);
        Interlocked.Exchange(ref _last, stamp);
        return stamp.ToString("D15", System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8] + ".report";
    }

    /// <summary>Keeps a report under its name until <see cref="Remove"/>.</summary>
    public void Add(string name, Report report) => PrivateFile.Write(Path.Combine(_folder, name), JsonSerializer.Serialize(report));

    /// <summary>The oldest report with its name; a file that cannot be read as a report is set aside as ".bad".</summary>
    public (string Name, Report Report)? Oldest()
    {
        if (!Directory.Exists(_folder)) return null;
        foreach (var path in Directory.GetFiles(_folder, "*.report").Order(StringComparer.Ordinal))
        {
            try
            {
                if (JsonSerializer.Deserialize<Report>(File.ReadAllText(path)) is { Board.Length: > 0, Replay.Length: > 0 } report)
                    return (Path.GetFileName(path), report);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { }
            try { File.Move(path, path + ".bad", overwrite: true); } catch (IOException) { }
        }
        return null;
    }

    public void Remove(string name)
    {
        try { File.Delete(Path.Combine(_folder, name)); } catch (IOException) { }
    }

    public int Count => Directory.Exists(_folder) ? Directory.GetFiles(_folder, "*.report").Length : 0;

    /// <summary>One battle's report as it waits: the board, the player's name then and the replay.</summary>
    internal sealed record Report(string Board, string Name, byte[] Replay);
}
