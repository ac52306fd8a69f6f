using System.Globalization;

namespace Pennaroc.Game.Frontend;

/// <summary>The chest's wait in the local clock's ticks (100 ns) and how it reads.</summary>
public static class DailyRewardCountdown
{
    public const long TicksPerMillisecond = 10_000;

    /// <summary>Seconds left of the wait; the chest is ready when this is below 0 (exactly 0 is not yet).</summary>
    public static float RemainingSeconds(float msToWait, ulong lastClaimTicks, ulong nowTicks)
    {
        float elapsedMs = (nowTicks - lastClaimTicks) / (ulong)TicksPerMillisecond;
        return (msToWait - elapsedMs) / 1000f;
    }

    /// <summary>" 1h 02m 05s": hours plain, minutes with two digits, seconds rounded with two digits.</summary>
    public static string Format(float x) => Format(Parts(x));

    public static string Format((int H, int M, int S) t) =>
        " " + t.H.ToString(CultureInfo.InvariantCulture) + "h " + t.M.ToString("00", CultureInfo.InvariantCulture) + "m " +
        t.S.ToString("00", CultureInfo.InvariantCulture) + "s";

    public static (int H, int M, int S) Parts(float x)
    {
        int h = (int)MathF.Truncate(x) / 3600;
        float rest = x - 3600 * h;
        int m = (int)MathF.Truncate(rest) / 60;
        int s = (int)MathF.Round(rest % 60f, MidpointRounding.AwayFromZero);
        return (h, m, s);
    }

    /// <summary>The whole seconds a notification waits: truncate(ms) / 1000.</summary>
    public static int WaitSeconds(float msToWait) => (int)MathF.Truncate(msToWait) / 1000;
}
