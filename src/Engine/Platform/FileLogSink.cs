using System.Text;

namespace Engine.Platform;

/// <summary>
/// Appends entries to a text file, one line each: the level, a space, then the text (after the
/// time in UTC and a space, ISO 8601 to the millisecond, when a clock is given). Each entry
/// goes straight to the file, unbuffered, so a crash loses nothing and a failed write leaves
/// nothing behind to fail again on closing. Past <see cref="MaxBytes"/> the file is moved to
/// "&lt;name&gt;.1" (replacing the one before) and a new one begun, so the log cannot fill a disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The size at which the file is set aside and begun anew.</summary>
    public const long MaxBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(false);
    // the encoded line, kept per thread so an entry costs no new memory
    [ThreadStatic] private static byte[]? t_bytes;
    private readonly string _path;
    private readonly TimeProvider? _clock;
    private FileStream? _stream;
    private long _size;

    public FileLogSink(string path, bool append, TimeProvider? clock = null)
    {
        _path = path;
        _clock = clock;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _stream = Open(append ? FileMode.Append : FileMode.Create);
        _size = append ? _stream.Length : 0;
    }

    public void Write(LogLevel level, string text)
    {
        var line = LogLine.Compose(_clock?.GetUtcNow(), Log.LevelName(level), text, newline: true);
        int count = Utf8.GetMaxByteCount(line.Length);
        var buffer = t_bytes is { } kept && kept.Length >= count ? kept : t_bytes = new byte[Math.Max(count, 1024)];
        var bytes = buffer.AsSpan(0, Utf8.GetBytes(line, buffer));
        if (_size > 0 && _size + bytes.Length > MaxBytes) Rotate();
        var stream = _stream ?? throw new ObjectDisposedException(_path);
        stream.Write(bytes);
        _size += bytes.Length;
    }

    private FileStream Open(FileMode mode) => new(_path, mode, FileAccess.Write, FileShare.Read, bufferSize: 0);

    private void Rotate()
    {
        _stream?.Dispose();
        _stream = null;
        File.Move(_path, _path + ".1", overwrite: true);
        _stream = Open(FileMode.Create);
        _size = 0;
    }

    public override string ToString() => "file " + _path;

    public void Dispose()
    {
        try { _stream?.Dispose(); }
        catch (IOException) { /* closing a file on a failing disk: nothing is left to write */ }
        _stream = null;
    }
}
