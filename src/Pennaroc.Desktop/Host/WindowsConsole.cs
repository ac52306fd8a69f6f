using System.Runtime.InteropServices;

namespace Pennaroc.Desktop.Host;

/// <summary>
/// The Windows build is a windowed program, which Windows starts without a console. Typed in a console, its
/// --help, --version and error messages should still appear there: at start the game attaches to its parent's
/// console when its output is not already going somewhere (a pipe or a file). Started from Explorer there is no
/// parent console, and everything goes to the log file only.
/// </summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11;
    private const int StdError = -12;

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            if (Usable(GetStdHandle(StdOutput)) || Usable(GetStdHandle(StdError))) return;
            if (!AttachConsole(AttachParentProcess)) return;
            // Console streams made before the attach write nowhere; fresh ones find the console's handles.
            Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
            Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException)
        {
            // No console is no reason not to play.
        }
    }

    private static bool Usable(IntPtr handle) => handle != IntPtr.Zero && handle != new IntPtr(-1);
}
