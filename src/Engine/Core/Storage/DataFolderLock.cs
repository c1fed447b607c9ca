namespace StackTide.Engine;

/// <summary>What taking the data folder's lock gave.</summary>
public enum DataFolderLockStatus
{
    /// <summary>This process holds the folder until it ends.</summary>
    Held,
    /// <summary>Another copy of the game holds it.</summary>
    InUse,
    /// <summary>The lock file cannot be used (a folder, a pipe, no permission, a full disk): the game runs without it.</summary>
    NotLocked,
}

/// <summary>
/// One copy of the game to a data folder: each copy keeps its settings in memory and writes them whole, so a second
/// copy would replace the first one's best with its own. The lock is the operating system's, on an open file, so
/// it goes with the process however that ends and a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "stacktide.lock";
    // What flock gives when another open file holds the lock.
    private const int EWOULDBLOCK = 11;

    private readonly FileStream? _file;

    private DataFolderLock(DataFolderLockStatus status, string path, string reason, FileStream? file)
    {
        Status = status;
        FilePath = path;
        Reason = reason;
        _file = file;
    }

    public DataFolderLockStatus Status { get; }
    public string FilePath { get; }

    /// <summary>Why the folder is not locked, for <see cref="DataFolderLockStatus.NotLocked"/>.</summary>
    public string Reason { get; }

    /// <summary>Takes the lock of <paramref name="folder"/> (made if missing), without waiting for it.</summary>
    public static DataFolderLock Take(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // Opening a named pipe would wait for a writer; only a plain file (or none yet) is opened.
            if (FileProbe.Look(path, out string reason) == FileProbe.Kind.CannotRead)
                return new(DataFolderLockStatus.NotLocked, path, reason, null);
            // FileShare.None is an exclusive flock on Linux, taken without waiting.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new(DataFolderLockStatus.Held, path, "", file);
        }
        catch (IOException e) when (e.HResult == EWOULDBLOCK)
        {
            return new(DataFolderLockStatus.InUse, path, "", null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(DataFolderLockStatus.NotLocked, path, e.Message, null);
        }
    }

    public void Dispose() => _file?.Dispose();
}
