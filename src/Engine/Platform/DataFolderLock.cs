namespace Engine.Platform;

/// <summary>
/// The lock that keeps a second copy of the game off a data folder, so it cannot save a stale
/// profile over the first one's progress. It is the operating system's lock on a file in the
/// folder, held while the game runs: the system lets go of it when the process ends, however it
/// ends, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    private FileStream? _held;

    private DataFolderLock(DataFolderState state, string? reason, FileStream? held)
    {
        State = state;
        Reason = reason;
        _held = held;
    }

    public DataFolderState State { get; }

    /// <summary>The system's reason when the folder could not be made or locked.</summary>
    public string? Reason { get; }

    /// <summary>Makes the folder if need be and takes its lock; a second copy finds it <see cref="DataFolderState.InUse"/> and changes nothing.</summary>
    public static DataFolderLock Take(string folder)
    {
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new DataFolderLock(DataFolderState.NotMade, e.Message, null);
        }
        var path = Path.Combine(folder, FileName);
        try
        {
            // read access only, so a lock file left on a disk since mounted read-only still locks
            return new DataFolderLock(DataFolderState.Locked, null, new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None));
        }
        catch (IOException e) when (File.Exists(path))
        {
            // the file is there and readable: what refused it is another copy's lock
            return new DataFolderLock(DataFolderState.InUse, e.Message, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(DataFolderState.Unlocked, e.Message, null);
        }
    }

    public void Dispose()
    {
        _held?.Dispose();
        _held = null;
    }
}
