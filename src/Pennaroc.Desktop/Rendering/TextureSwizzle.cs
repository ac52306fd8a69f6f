using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// Lets a one-channel texture draw as white with its channel for alpha, which raylib has no call for: text atlases
/// then take one byte a pixel instead of two. The GL entry points come straight from the system's GL library;
/// where they cannot be found, or the setting does not read back, callers keep the two-channel form.
/// </summary>
internal static unsafe class TextureSwizzle
{
    private const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlOne = 1, GlRed = 0x1903;

    private static bool _looked;
    private static delegate* unmanaged<int, int, int*, void> _set;
    private static delegate* unmanaged<int, int, int*, void> _get;

    public static bool TryAlphaFromRed(uint texture)
    {
        if (!Resolve()) return false;
        int* want = stackalloc int[4] { GlOne, GlOne, GlOne, GlRed };
        int* got = stackalloc int[4];
        Rlgl.EnableTexture(texture);
        _set(GlTexture2D, GlTextureSwizzleRgba, want);
        _get(GlTexture2D, GlTextureSwizzleRgba, got);
        Rlgl.DisableTexture();
        for (int i = 0; i < 4; i++)
            if (got[i] != want[i]) return false;
        return true;
    }

    private static bool Resolve()
    {
        if (_looked) return _set != null && _get != null;
        _looked = true;
        string library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS()
            ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle)) return false;
        if (NativeLibrary.TryGetExport(handle, "glTexParameteriv", out var set) &&
            NativeLibrary.TryGetExport(handle, "glGetTexParameteriv", out var get))
        {
            _set = (delegate* unmanaged<int, int, int*, void>)set;
            _get = (delegate* unmanaged<int, int, int*, void>)get;
        }
        return _set != null && _get != null;
    }
}
