/*
 * Tells regular files from everything else, by path before an open and by handle after it, so that
 * callers can turn away folders, pipes, sockets and devices. Look and IsRegular both get the
 * file's mode from libc's statx and hand it to ReasonFor, whose empty answer means a regular file.
 * Where libc or statx is missing, Look falls back to file attributes and IsRegular accepts the
 * handle.
 */
using System.Runtime.InteropServices;

namespace StackTide.Engine;

/// <summary>What stands at a path, looked at without opening it: opening a named pipe would block until a writer comes.</summary>
internal static class FileProbe
{
    public enum Kind { Missing, RegularFile, CannotRead }

    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int EmptyPath = 0x1000;
    /// <summary>
    /// The 16-bit mode comes after 28 bytes of other fields: mask 4, block size 4, attributes 8,
    /// link count 4, owner 4 and group 4.
    /// </summary>
    private const int ModeOffset = 28;
    private const int ENOENT = 2, EACCES = 13, ENOTDIR = 20;

    /// <summary>The kind of file at <paramref name="path"/> (links followed); for <see cref="Kind.CannotRead"/> a short reason.</summary>
    public static Kind Look(string path, out string reason)
    {
        reason = "";
        int mode;
        try
        {
            // statx's record has the same layout on every Linux architecture, unlike stat's.
            var record = new byte[256];
            if (statx(AtCurrentFolder, path, 0, StatxType, record) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // ENOTDIR means a parent in the path is not a folder, so nothing can stand at the
                // path; a link whose target is gone gives ENOENT.
                if (errno is ENOENT or ENOTDIR) return Kind.Missing;
                reason = errno == EACCES ? "its folder cannot be searched" : Marshal.GetPInvokeErrorMessage(errno);
                return Kind.CannotRead;
            }
            mode = BitConverter.ToUInt16(record, ModeOffset);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return LookPortably(path, out reason);
        }
        reason = ReasonFor(mode);
        return reason.Length == 0 ? Kind.RegularFile : Kind.CannotRead;
    }

    /// <summary>Whether an open file is a regular one; for any other, a short reason.</summary>
    public static bool IsRegular(SafeHandle handle, out string reason)
    {
        reason = "";
        var record = new byte[256];
        bool added = false;
        try
        {
            // The added reference keeps the descriptor from being closed, and its number reused,
            // while statx runs.
            handle.DangerousAddRef(ref added);
            // With an empty path and this flag, statx describes the descriptor itself. When the
            // call fails the handle counts as regular, with an empty reason.
            if (statx((int)handle.DangerousGetHandle(), "", EmptyPath, StatxType, record) != 0) return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return true; }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        reason = ReasonFor(BitConverter.ToUInt16(record, ModeOffset));
        return reason.Length == 0;
    }

    /// <summary>
    /// The mask keeps the type bits and drops the permissions: 0x81A4, a regular file with mode
    /// 0644, becomes 0x8000 and gives "".
    /// </summary>
    private static string ReasonFor(int mode) =>
        (mode & 0xF000) switch
        {
            0x8000 => "",
            0x4000 => "it is a folder, not a file",
            0x1000 => "it is a named pipe, not a regular file",
            0xC000 => "it is a socket, not a regular file",
            _ => "it is a device, not a regular file",
        };

    /// <summary>
    /// Attributes are used only to tell a folder from the rest, so anything else that exists is
    /// reported as a regular file.
    /// </summary>
    private static Kind LookPortably(string path, out string reason)
    {
        reason = "";
        try
        {
            if ((File.GetAttributes(path) & FileAttributes.Directory) == 0) return Kind.RegularFile;
            reason = "it is a folder, not a file";
            return Kind.CannotRead;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return Kind.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return Kind.CannotRead;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, string path, int flags, uint mask, byte[] record);
}
