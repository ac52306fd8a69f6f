using System.Runtime.InteropServices;
using Pennaroc.Engine;
using Raylib_cs;

namespace Pennaroc.Desktop.Host;

/// <summary>
/// What the desktop knows the window by: its X11 class (docks and task bars match it to the launcher's
/// StartupWMClass) and its icon, set while the window is still hidden so the first map already carries both.
/// Also reads the OpenGL renderer's name for the log once the context is up.
/// </summary>
internal static unsafe partial class WindowIdentity
{
    /// <summary>The X11 class and instance name; the .desktop file's StartupWMClass says the same.</summary>
    public const string WindowClass = "pennaroc";
    public const string IconFile = "pennaroc.png";

    [StructLayout(LayoutKind.Sequential)]
    private struct XClassHint
    {
        public IntPtr Name;
        public IntPtr Class;
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XSetClassHint(IntPtr display, nuint window, ref XClassHint hint);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children,
        out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(void* data);

    /// <summary>
    /// Sets WM_CLASS on this process's top-level X11 windows. raylib hands out its window library's handle, not
    /// the X window id, so the window is found by the _NET_WM_PID its library sets; while it is hidden no window
    /// manager has reparented it yet, so it is a child of the root.
    /// </summary>
    public static void SetClass(Log log)
    {
        if (!DisplayProbe.Applies) return;
        try
        {
            // Window properties live on the X server: a connection of our own can set them on raylib's window.
            IntPtr display = DisplayProbe.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return;
            IntPtr name = Marshal.StringToCoTaskMemUTF8(WindowClass);
            try
            {
                int named = 0;
                nuint pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
                if (pidAtom != 0
                    && XQueryTree(display, XDefaultRootWindow(display), out _, out _, out nuint* children, out uint count) != 0)
                {
                    var hint = new XClassHint { Name = name, Class = name };
                    for (uint i = 0; i < count; i++)
                    {
                        if (PidOf(display, children[i], pidAtom) != Environment.ProcessId) continue;
                        XSetClassHint(display, children[i], ref hint);
                        named++;
                    }
                    if (children != null) XFree(children);
                }
                XFlush(display);
                if (named == 0) log.Error("could not find the game's window to give it its class; docks may not match it to its launcher");
            }
            finally
            {
                Marshal.FreeCoTaskMem(name);
                DisplayProbe.XCloseDisplay(display);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Error($"could not name the window's class for the desktop: {ex.Message}");
        }
    }

    private static long PidOf(IntPtr display, nuint window, nuint pidAtom)
    {
        const nuint cardinal = 6; // XA_CARDINAL
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, cardinal, out _, out int format, out nuint items, out _,
            out byte* data) != 0)
            return -1;
        // A 32-bit property comes back as an array of C longs.
        long pid = format == 32 && items == 1 && data != null ? (long)*(nint*)data : -1;
        if (data != null) XFree(data);
        return pid;
    }

    /// <summary>The window icon from the packaged PNG beside the game (assets/pennaroc.png); logged when missing.</summary>
    public static void SetIcon(Log log)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", IconFile);
        if (!File.Exists(path))
        {
            log.Error($"no window icon: {path} is missing");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (image.Data == null)
        {
            log.Error($"no window icon: {path} could not be read as a PNG");
            return;
        }
        // The window system takes 8-bit RGBA only; the packaged PNG has 16 bits a channel.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    /// <summary>"renderer, OpenGL version" of the current context, e.g. "llvmpipe (LLVM 15.0.6, 256 bits), 4.5 (Core Profile) Mesa
    /// 22.3.6".</summary>
    public static string Renderer()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS()
            ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out IntPtr gl) || !NativeLibrary.TryGetExport(gl, "glGetString", out IntPtr export))
            return "unknown (no glGetString)";
        var getString = (delegate* unmanaged<uint, byte*>)export;
        string? renderer = Marshal.PtrToStringUTF8((IntPtr)getString(GlRenderer));
        string? version = Marshal.PtrToStringUTF8((IntPtr)getString(GlVersion));
        return $"{renderer ?? "unknown"}, OpenGL {version ?? "unknown"}";
    }
}
