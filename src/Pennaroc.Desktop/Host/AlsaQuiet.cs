using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pennaroc.Engine;

namespace Pennaroc.Desktop.Host;

/// <summary>
/// On a machine with no sound card, ALSA prints some thirty lines of its own to stderr while the audio library
/// looks for a device, burying the game's messages. When no card is listed, ALSA's error handler is replaced by
/// one that drops them before audio starts (the game already logs "no audio device" itself). With a card, ALSA
/// keeps its handler: what it says then may matter.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private const string CardsFile = "/proc/asound/cards";

    /// <summary>True when ALSA lists no card: the kernel file is missing or says so.</summary>
    internal static bool NoSoundCard(string cardsFile = CardsFile)
    {
        try
        {
            if (!File.Exists(cardsFile)) return true;
            string text = File.ReadAllText(cardsFile);
            return text.Contains("no soundcards", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Silences ALSA's own messages when there is no sound card; true when it did.</summary>
    public static bool Apply(Log log)
    {
        if (!OperatingSystem.IsLinux() || !NoSoundCard()) return false;
        // The audio library opens the same library by this name later and so shares its handler. Kept loaded.
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa)) return false;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr export)) return false;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)export;
        setHandler(&Drop);
        log.Info("no sound card listed: ALSA's own messages are silenced");
        return true;
    }

    // ALSA's handler is variadic; a handler that ignores the arguments after the format is safe to call that way.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
