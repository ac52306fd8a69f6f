namespace Pennaroc.Game.Missions;

/// <summary>The star tables a destination can grade its arrival by.</summary>
public enum StarTable { None, TimeLeft, CloseChase, WideChase, AlwaysThree }

/// <summary>
/// The grading kinds a destination's <see cref="Mission_handler.mission_no"/> takes. Several numbers share a table;
/// each destination keeps the number it has always had, and the table says what it means.
/// </summary>
public static class Grading
{
    /// <summary>By the seconds left: 21 or more three stars, 16 or more two, else one.</summary>
    public const int TimeLeft = 1, TimeLeft2 = 2, TimeLeft4 = 4, TimeLeft11 = 11;
    /// <summary>By the largest chase distance: under 35 m three stars, under 40 m two, else one.</summary>
    public const int CloseChase = 3, CloseChase5 = 5, CloseChase10 = 10;
    /// <summary>By the largest chase distance with a wider band (under 70 m, under 80 m); arriving also marks a violation.</summary>
    public const int WideChase = 6;
    /// <summary>Three stars whatever happened on the way.</summary>
    public const int AlwaysThree = 7;

    public static StarTable TableOf(int kind) => kind switch
    {
        TimeLeft or TimeLeft2 or TimeLeft4 or TimeLeft11 => StarTable.TimeLeft,
        CloseChase or CloseChase5 or CloseChase10 => StarTable.CloseChase,
        WideChase => StarTable.WideChase,
        AlwaysThree => StarTable.AlwaysThree,
        _ => StarTable.None,
    };

    /// <summary>Stars for an arrival graded by a kind, from the seconds left and the largest chase distance.</summary>
    public static int Stars(int kind, int secondsLeft, float largestDistance) => TableOf(kind) switch
    {
        StarTable.TimeLeft => secondsLeft >= 21 ? 3 : secondsLeft >= 16 ? 2 : 1,
        StarTable.CloseChase => largestDistance < 35f ? 3 : largestDistance < 40f ? 2 : 1,
        StarTable.WideChase => largestDistance < 70f ? 3 : largestDistance < 80f ? 2 : 1,
        StarTable.AlwaysThree => 3,
        _ => 0,
    };
}
