using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Pennaroc.Engine.Storage;

/// <summary>
/// Files in folders a player, or anyone sharing the machine, can put things into (the data folder, a feed or script
/// named on the command line). Reads take regular files only and only up to a size: a pipe, a device or a link to
/// one is refused at once instead of hanging the game or filling its memory. Writes never go through a symbolic
/// link standing at the name: the link itself is removed and a plain file made in its place.
/// </summary>
public static class LocalFile
{
    /// <summary>The whole file, when it is a regular file of at most <paramref name="maxBytes"/>; else an IOException saying why.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = OpenRegular(path);
        if (stream.Length > maxBytes) throw TooLarge(path, maxBytes);
        // Bounded even if the file grows while it is read.
        var buffer = new MemoryStream((int)Math.Min(stream.Length, maxBytes));
        var chunk = new byte[16384];
        int read;
        while ((read = stream.Read(chunk)) > 0)
        {
            if (buffer.Length + read > maxBytes) throw TooLarge(path, maxBytes);
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>The file as text (UTF-8, or as its byte order mark says), with the limits of <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = new MemoryStream(ReadAllBytes(path, maxBytes));
        using var reader = new StreamReader(bytes, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static IOException TooLarge(string path, long maxBytes) =>
        new($"{path} is larger than {maxBytes:N0} bytes, more than this file is ever meant to hold");

    private static IOException NotRegular(string path, string kind) =>
        new($"{path} is {kind}, not a regular file; only regular files are read or written here");

    /// <summary>
    /// Opens a file for writing without following a symbolic link at its name (one there is replaced by a new
    /// file). Create empties the file, Append and OpenOrCreate keep what it holds (Append starts at its end),
    /// CreateNew fails if anything stands at the name. A pipe, a folder or a socket at the name is refused.
    /// </summary>
    public static FileStream OpenForWriting(string path, FileMode mode, FileAccess access = FileAccess.Write)
    {
        if (mode is not (FileMode.Create or FileMode.Append or FileMode.OpenOrCreate or FileMode.CreateNew))
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "only modes that may create the file");
        var stream = OperatingSystem.IsWindows() ? OpenForWritingManaged(path, mode, access) : OpenForWritingUnix(path, mode, access);
        if (mode == FileMode.Append) stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    private static FileStream OpenRegular(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            if ((File.GetAttributes(path) & FileAttributes.Device) != 0) throw NotRegular(path, "a device");
            var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            if (!stream.CanSeek) { stream.Dispose(); throw NotRegular(path, "a pipe or a device"); }
            return stream;
        }
        // Non-blocking, so a pipe with no writer cannot hold the open; a regular file reads as usual.
        int fd = Unix.Open(path, Unix.O_RDONLY | Unix.O_NONBLOCK | Unix.O_CLOEXEC, 0);
        if (fd < 0) throw Unix.Failure(path, Marshal.GetLastPInvokeError());
        return Checked(new SafeFileHandle(fd, ownsHandle: true), path, FileAccess.Read, devicesToo: false);
    }

    private static FileStream OpenForWritingUnix(string path, FileMode mode, FileAccess access)
    {
        int flags = access == FileAccess.Write ? Unix.O_WRONLY : Unix.O_RDWR;
        flags |= Unix.O_CREAT | Unix.NoFollow | Unix.O_NONBLOCK | Unix.O_CLOEXEC;
        if (mode == FileMode.Create) flags |= Unix.O_TRUNC;
        if (mode == FileMode.CreateNew) flags |= Unix.O_EXCL;
        for (int attempt = 0; ; attempt++)
        {
            int fd = Unix.Open(path, flags, 438); // 0666, less the umask
            if (fd >= 0) return Checked(new SafeFileHandle(fd, ownsHandle: true), path, access, devicesToo: true);
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Unix.ELOOP && mode != FileMode.CreateNew && attempt < 3)
            {
                // A link at the name: remove the link itself, then make the file new, refusing one that reappears.
                File.Delete(path);
                flags |= Unix.O_EXCL;
                continue;
            }
            if (errno == Unix.EEXIST && mode != FileMode.CreateNew && attempt < 3)
            {
                // Another creator got there between the removal and our create: open what it made, still not following a link.
                flags &= ~Unix.O_EXCL;
                continue;
            }
            if (errno == Unix.ENXIO) throw NotRegular(path, "a pipe nobody reads");
            if (errno == Unix.ELOOP) throw new IOException($"{path} is a symbolic link; it is not written through");
            throw Unix.Failure(path, errno);
        }
    }

    private static FileStream OpenForWritingManaged(string path, FileMode mode, FileAccess access)
    {
        if (IsLinkAt(path)) File.Delete(path);
        return new FileStream(path, mode == FileMode.Append ? FileMode.OpenOrCreate : mode, access, FileShare.Read, 1);
    }

    /// <summary>
    /// Whether the name itself is a link (a reparse point), read from the name's own attributes, never its target's.
    /// Asking for a link target instead misreads plain files under Wine, and deleting those would take another
    /// game's open log or lock from under it.
    /// </summary>
    public static bool IsLinkAt(string path)
    {
        try { return (File.GetAttributes(path) & FileAttributes.ReparsePoint) != 0; }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException) { return false; }
    }

    // A device named outright (/dev/null, /dev/full) may take writes; nothing but a regular file is ever read.
    private static FileStream Checked(SafeFileHandle handle, string path, FileAccess access, bool devicesToo)
    {
        int type;
        try
        {
            type = Unix.FileType(handle);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
        if (type != Unix.S_IFREG && !(devicesToo && type == Unix.S_IFCHR))
        {
            handle.Dispose();
            throw NotRegular(path, type switch
            {
                Unix.S_IFIFO => "a pipe",
                Unix.S_IFCHR or Unix.S_IFBLK => "a device",
                Unix.S_IFDIR => "a folder",
                Unix.S_IFSOCK => "a socket",
                _ => "something else",
            });
        }
        return new FileStream(handle, access, bufferSize: 0);
    }

    /// <summary>The few system calls the runtime offers no managed form of: opening without blocking or following links.</summary>
    private static class Unix
    {
        public const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2, O_CREAT = 0x40, O_EXCL = 0x80, O_TRUNC = 0x200;
        public const int O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
        public const int ENXIO = 6, EEXIST = 17, ELOOP = 40;
        public const int S_IFMT = 0xF000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFDIR = 0x4000, S_IFBLK = 0x6000, S_IFREG = 0x8000,
            S_IFSOCK = 0xC000;

        // O_NOFOLLOW is the one flag whose value differs between the processors Linux runs on.
        public static readonly int NoFollow =
            RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        // The runtime's own stat, whose record is the same on every processor: the mode is its second 32-bit field,
        // with the file type in the usual bits.
        [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat", SetLastError = true)]
        private static extern int FStat(SafeFileHandle fd, byte[] status);

        public static int FileType(SafeFileHandle handle)
        {
            var status = new byte[512];
            if (FStat(handle, status) != 0) throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
            return BitConverter.ToInt32(status, 4) & S_IFMT;
        }

        public static Exception Failure(string path, int errno)
        {
            string message = $"{path}: {Marshal.GetPInvokeErrorMessage(errno)}";
            return errno switch
            {
                2 => new FileNotFoundException(message, path),
                13 or 1 => new UnauthorizedAccessException(message),
                _ => new IOException(message, errno),
            };
        }
    }
}
