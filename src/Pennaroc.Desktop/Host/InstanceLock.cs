using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Pennaroc.Engine.Storage;

namespace Pennaroc.Desktop.Host;

/// <summary>
/// One game per data folder: an advisory lock on "pennaroc.lock" in it, held for the whole run. The system drops
/// the lock when the process ends however it ends (a kill too), so a crash never leaves the folder locked; the
/// file itself stays behind and means nothing on its own.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "pennaroc.lock";

    private readonly FileStream _stream;

    private InstanceLock(FileStream stream) => _stream = stream;

    public enum Outcome { Taken, InUse, Unavailable }

    /// <summary>
    /// Takes the folder's lock. InUse when another process holds it; Unavailable (with the reason) when the lock
    /// file cannot be made at all, e.g. on a read-only disk, where no game could save anyway.
    /// </summary>
    public static Outcome TryTake(string folder, out InstanceLock? held, out string? problem)
    {
        held = null;
        problem = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            var stream = Open(path);
            if (stream == null) return Outcome.InUse;
            try
            {
                // Who holds it, for a person looking at the folder; nothing reads it back.
                stream.SetLength(0);
                var note = System.Text.Encoding.UTF8.GetBytes($"process {Environment.ProcessId}\n");
                stream.Write(note);
                stream.Flush();
            }
            catch (IOException)
            {
                // A full disk cannot take the note; the lock is what matters.
            }
            held = new InstanceLock(stream);
            return Outcome.Taken;
        }
        catch (IOException ex) when (HeldByAnother(ex))
        {
            return Outcome.InUse;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return Outcome.Unavailable;
        }
    }

    /// <summary>
    /// The open failed because another process holds the file: EWOULDBLOCK (11) from flock on Linux, a sharing or
    /// lock violation (0x80070020, 0x80070021) on Windows.
    /// </summary>
    internal static bool HeldByAnother(IOException ex) => ex.HResult is 11 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>The lock file, opened and locked; null when another process holds the lock.</summary>
    private static FileStream? Open(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            // The sharing mode is the lock here. A link at the name is replaced, never written through.
            if (LocalFile.IsLinkAt(path)) File.Delete(path);
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        // Opened without following a link and refused unless a regular file, then an exclusive flock(2): the same
        // lock FileShare.None takes, so older builds of the game see it too.
        var stream = LocalFile.OpenForWriting(path, FileMode.OpenOrCreate, FileAccess.ReadWrite);
        if (Flock(stream.SafeFileHandle, LockExclusive | LockNonBlocking) == 0) return stream;
        int errno = Marshal.GetLastPInvokeError();
        stream.Dispose();
        if (errno == WouldBlock) return null;
        throw new IOException($"cannot lock {path}: {Marshal.GetPInvokeErrorMessage(errno)}");
    }

    private const int LockExclusive = 2, LockNonBlocking = 4, WouldBlock = 11;

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(SafeFileHandle fd, int operation);

    public void Dispose() => _stream.Dispose();
}
