using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace StackTide.Engine;

/// <summary>What reading a file of the data folder gave.</summary>
public enum DataFileStatus
{
    /// <summary>Nothing stands at the path.</summary>
    Missing,
    /// <summary>A regular file, read whole.</summary>
    Read,
    /// <summary>Cannot be read now (permission, a folder, a pipe, a device...): leave it as it is.</summary>
    CannotRead,
    /// <summary>A regular file larger than the caller allows: not read.</summary>
    TooLarge,
}

/// <summary>A file's bytes, or why there are none.</summary>
public readonly record struct DataFileRead(DataFileStatus Status, byte[] Bytes, string Reason)
{
    public bool IsRead => Status == DataFileStatus.Read;
}

/// <summary>
/// The one way the game reads a file from its data folder: only a regular file is read, and the open never blocks
/// (a named pipe put in the file's place would hold an ordinary open until a writer comes). Whether the bytes parse
/// is the caller's question: only a file that was read and does not parse is corrupt.
/// </summary>
public static class DataFile
{
    private const int O_RDONLY = 0, O_RDWR = 2, O_CREAT = 0x40, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int NewFileMode = 0b110_110_110; // rw for all, less the umask, as File.Create makes it
    private const int EACCES = 13, EPERM = 1;

    /// <summary>Reads <paramref name="path"/> (links followed) if it is a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static DataFileRead Read(string path, long maxBytes = long.MaxValue)
    {
        var kind = FileProbe.Look(path, out string reason);
        if (kind == FileProbe.Kind.Missing) return new(DataFileStatus.Missing, [], "");
        if (kind == FileProbe.Kind.CannotRead) return new(DataFileStatus.CannotRead, [], reason);
        try
        {
            using var handle = OpenWithoutBlocking(path, O_RDONLY, out reason);
            if (handle is null) return new(DataFileStatus.CannotRead, [], reason);
            // The probe looked at the path; what was opened may have been swapped in since.
            if (!FileProbe.IsRegular(handle, out reason)) return new(DataFileStatus.CannotRead, [], reason);
            long length = RandomAccess.GetLength(handle);
            if (length > maxBytes) return new(DataFileStatus.TooLarge, [], $"it holds {length} bytes, more than the {maxBytes} allowed");
            var bytes = new byte[length];
            int total = 0;
            while (total < bytes.Length)
            {
                int n = RandomAccess.Read(handle, bytes.AsSpan(total), total);
                if (n == 0) break;
                total += n;
            }
            return new(DataFileStatus.Read, total == bytes.Length ? bytes : bytes[..total], "");
        }
        catch (UnauthorizedAccessException) { return new(DataFileStatus.CannotRead, [], "permission denied"); }
        catch (FileNotFoundException) { return new(DataFileStatus.Missing, [], ""); }
        catch (DirectoryNotFoundException) { return new(DataFileStatus.Missing, [], ""); }
        catch (IOException e) { return new(DataFileStatus.CannotRead, [], e.Message); }
    }

    /// <summary>
    /// Opens <paramref name="path"/> (links followed, made when missing) to read and append, positioned at its end, if
    /// it is a regular file; otherwise null and why. Writes go through the stream unbuffered.
    /// </summary>
    public static FileStream? OpenAppend(string path, out string reason)
    {
        var kind = FileProbe.Look(path, out reason);
        if (kind == FileProbe.Kind.CannotRead) return null;
        SafeFileHandle? handle = null;
        try
        {
            handle = OpenWithoutBlocking(path, O_RDWR | O_CREAT, out reason);
            if (handle is null) return null;
            if (!FileProbe.IsRegular(handle, out reason))
            {
                handle.Dispose();
                return null;
            }
            var stream = new FileStream(handle, FileAccess.ReadWrite, bufferSize: 0);
            stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            handle?.Dispose();
            reason = e switch
            {
                UnauthorizedAccessException => "permission denied",
                FileNotFoundException or DirectoryNotFoundException => "its folder is missing",
                _ => e.Message,
            };
            return null;
        }
    }

    private static SafeFileHandle? OpenWithoutBlocking(string path, int access, out string reason)
    {
        reason = "";
        try
        {
            int fd = open(path, access | O_NONBLOCK | O_CLOEXEC, NewFileMode);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == 2) throw new FileNotFoundException(path);
                reason = errno is EACCES or EPERM ? "permission denied" : Marshal.GetPInvokeErrorMessage(errno);
                return null;
            }
            return new SafeFileHandle(fd, ownsHandle: true);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return access == O_RDONLY
                ? File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)
                : File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open(string path, int flags, int mode);
}
