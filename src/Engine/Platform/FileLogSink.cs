using System.Text;

namespace Engine.Platform;

/// <summary>
/// Appends entries to a text file, one line each: the level, a space, then the text exactly as written.
/// Flushed after every entry so a crash loses nothing.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path, bool append)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(path, append, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
    }

    public void Write(LogLevel level, string text) => _writer.WriteLine($"{Log.LevelName(level)} {text}");

    public void Dispose() => _writer.Dispose();
}
