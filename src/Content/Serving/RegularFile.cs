using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Content.Serving;

/// <summary>What kind of thing a path names, as far as serving it goes.</summary>
public enum FileKind
{
    Regular,
    Missing,
    Folder,
    /// <summary>A FIFO, a device, a socket: opening or reading one can block or never end.</summary>
    Special,
    Unreadable,
}

/// <summary>
/// A file opened for serving only when it is a regular file. On Linux the open cannot block (a FIFO would
/// wait for a writer forever) and the kind is read from the opened file itself, so nothing can be swapped
/// in between the look and the open.
/// </summary>
public static partial class RegularFile
{
    // Linux's generic values (x86-64 and arm64 alike).
    const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000;
    const int EmptyPath = 0x1000;
    const uint WantType = 0x1, WantMtime = 0x40, WantIno = 0x100, WantSize = 0x200;
    const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeFolder = 0x4000;
    const int NoEntry = 2, NotFolder = 20, NoDevice = 6, Access = 13, Loop = 40;

    /// <summary>The opened file and what identifies its content: length, modification time and (on Linux) its inode.</summary>
    public sealed record Opened(FileStream Stream, long Length, DateTime LastWriteUtc, ulong Inode);

    /// <summary>Opens <paramref name="path"/> for reading when it is a regular file; otherwise null, with the kind and, for an unreadable file, why.</summary>
    public static Opened? Open(string path, out FileKind kind, out string problem)
    {
        problem = "";
        return OperatingSystem.IsLinux() ? OpenLinux(path, out kind, ref problem) : OpenPortable(path, out kind, ref problem);
    }

    static Opened? OpenLinux(string path, out FileKind kind, ref string problem)
    {
        int fd = open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            kind = errno switch
            {
                NoEntry or NotFolder or Loop => FileKind.Missing,
                NoDevice => FileKind.Special, // a socket, or a device without a driver
                _ => FileKind.Unreadable,
            };
            problem = errno == Access ? "permission denied" : Marshal.GetPInvokeErrorMessage(errno);
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            Span<byte> info = stackalloc byte[256];
            if (statx(fd, "", EmptyPath, WantType | WantSize | WantMtime | WantIno, ref MemoryMarshal.GetReference(info)) != 0)
            {
                kind = FileKind.Unreadable;
                problem = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
                handle.Dispose();
                return null;
            }
            int type = BitConverter.ToUInt16(info[28..]) & TypeMask;
            if (type != TypeRegular)
            {
                kind = type == TypeFolder ? FileKind.Folder : FileKind.Special;
                handle.Dispose();
                return null;
            }
            ulong inode = BitConverter.ToUInt64(info[32..]);
            long length = (long)BitConverter.ToUInt64(info[40..]);
            long seconds = BitConverter.ToInt64(info[112..]);
            uint nanoseconds = BitConverter.ToUInt32(info[120..]);
            var modified = DateTime.UnixEpoch.AddTicks(seconds * TimeSpan.TicksPerSecond + nanoseconds / 100);
            kind = FileKind.Regular;
            return new Opened(new FileStream(handle, FileAccess.Read, bufferSize: 0), length, modified, inode);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // Elsewhere the kind is looked at before the open: good enough for a development server.
    static Opened? OpenPortable(string path, out FileKind kind, ref string problem)
    {
        var info = new FileInfo(path);
        if (Directory.Exists(path))
        {
            kind = FileKind.Folder;
            return null;
        }
        if (!info.Exists)
        {
            kind = FileKind.Missing;
            return null;
        }
        try
        {
            var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, bufferSize: 0, FileOptions.SequentialScan);
            kind = FileKind.Regular;
            return new Opened(stream, stream.Length, info.LastWriteTimeUtc, 0);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            kind = FileKind.Missing;
            return null;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            kind = FileKind.Unreadable;
            problem = e.Message;
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, ref byte buffer);
}
