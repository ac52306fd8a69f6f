using System.Globalization;

namespace Pennaroc.Game.Core;

/// <summary>
/// A count of seconds as the HUD shows it, "m:ss". Each value's text is made once and kept, and a countdown fills its
/// whole range when it starts, so its once-a-second tick allocates nothing in play.
/// </summary>
public static class ClockText
{
    /// <summary>Counts up to this many seconds are kept; longer ones are written out each time.</summary>
    public const int KeptSeconds = 3600;

    private static readonly string?[] s_kept = new string?[KeptSeconds + 1];

    public static string Of(int seconds)
    {
        if (seconds < 0 || seconds > KeptSeconds) return Format(seconds);
        // Two threads filling the same slot write equal strings: either one will do.
        return s_kept[seconds] ??= Format(seconds);
    }

    /// <summary>Makes the texts of every count from 0 to <paramref name="seconds"/> ahead of a countdown from there.</summary>
    public static void Prepare(int seconds)
    {
        for (int s = Math.Min(seconds, KeptSeconds); s >= 0; s--) Of(s);
    }

    private static string Format(int seconds)
    {
        int m = seconds / 60;
        return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", m, seconds - 60 * m);
    }
}
