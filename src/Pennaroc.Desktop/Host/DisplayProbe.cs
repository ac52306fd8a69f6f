using System.Runtime.InteropServices;

namespace Pennaroc.Desktop.Host;

/// <summary>
/// Asks Xlib for a display before the window opens: raylib's window set-up crashes the process outright when
/// there is none, so the game checks first and says what is missing.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    internal static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    internal static partial int XCloseDisplay(IntPtr display);

    /// <summary>
    /// Whether the window goes through X11 here: on Linux and the BSDs raylib's window is an X11 one (XWayland
    /// under Wayland); Windows and macOS have their own window systems and no libX11.
    /// </summary>
    public static bool Applies => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>Null when a display answers; otherwise why not.</summary>
    public static string? Problem()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                var name = Environment.GetEnvironmentVariable("DISPLAY");
                return string.IsNullOrEmpty(name)
                    ? "no X display: DISPLAY is not set (run in a desktop session, under xvfb-run, or with --headless)"
                    : $"cannot open the X display '{name}' (is the X server running and may this user use it?)";
            }
            XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "cannot load libX11.so.6: the X11 client library is not installed";
        }
        catch (EntryPointNotFoundException)
        {
            return "libX11.so.6 has no XOpenDisplay";
        }
    }
}
