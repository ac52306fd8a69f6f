namespace Pennaroc.Game.Missions;

/// <summary>
/// The thirty fire missions, one row each and every fact once: how many fires burn (and so win it), whether its two
/// bystanders walk, which prop it spawns, and which debris each fire brings down. The scene builders, the controller's
/// reset, the water jet and the city's prop yards all read it from here.
/// </summary>
public static class MissionTable
{
    public const int Count = 30;

    /// <summary>A released thing that is not a debris index: the mission's prop itself.</summary>
    public const int Prop = -1;
    /// <summary>Marks the debris released 0.3 s after the rest (<see cref="collision.calother"/>).</summary>
    public const int Delayed = -100;

    /// <summary>Child k of the mission's prop, as a released thing.</summary>
    public static int PropChild(int k) => -10 - k;

    /// <summary>One mission.</summary>
    /// <param name="Fires">Fires that burn, 2 to 4; putting out exactly this many wins.</param>
    /// <param name="Bystanders">Whether its two bystanders walk as the truck comes and are put back afterwards.</param>
    /// <param name="Prop">The prop it spawns: template and yard point k, or -1 for none.</param>
    /// <param name="Debris">What falls when the fire of slot 1, 2, 3, 4 goes out, in order.</param>
    /// <param name="DelayedDebris">The debris that follows 0.3 s after a <see cref="Delayed"/> mark, or -1.</param>
    /// <param name="StillDebris">Debris that hangs in the mission's yard although no fire brings it down; reset all the same.</param>
    public sealed record Row(int Fires, bool Bystanders, int Prop, int[][] Debris, int DelayedDebris = -1, int[]? StillDebris = null);

    private const int P = Prop, D = Delayed;
    private static readonly int C0 = PropChild(0), C1 = PropChild(1), C2 = PropChild(2);

    private static readonly Row[] Rows =
    [
        /*  1 */ new(2, true, 1, [[0, P, C0, C2], [22]]),
        /*  2 */ new(3, true, 0, [[C0, C1, C2], [23], [1]]),
        /*  3 */ new(4, true, 2, [[], [3, P, C0, C2], [2]]),
        /*  4 */ new(2, true, 17, [[24], [4, P, C0, C2]]),
        /*  5 */ new(4, true, 18, [[5], [], [P, C0], [25]]),
        /*  6 */ new(4, true, 3, [[6], [7, P, C0, C2]]),
        /*  7 */ new(2, true, -1, [[8, D]], DelayedDebris: 26),
        /*  8 */ new(4, true, 4, [[P, C0], [27], [9]]),
        /*  9 */ new(3, true, 5, [[38], [10], [P, C0, C2]]),
        /* 10 */ new(2, true, -1, [[], [11, D]], DelayedDebris: 28),
        /* 11 */ new(3, true, 6, [[29], [12], [P, C0, C1]]),
        /* 12 */ new(2, true, 7, [[21, D], [P, C0, C2]], DelayedDebris: 30),
        /* 13 */ new(3, true, -1, [[31], [13]]),
        /* 14 */ new(3, true, 8, [[32], [14], [C0, C1, C2]]),
        /* 15 */ new(2, true, -1, [[15], [33]]),
        /* 16 */ new(3, true, 9, [[16], [34], [P, C0, C2]]),
        /* 17 */ new(3, true, 10, [[17], [35], [P, C0]]),
        /* 18 */ new(2, true, -1, [[18, D]], DelayedDebris: 36),
        // Mission 19's prop stands but no fire brings it down.
        /* 19 */ new(3, true, 11, [[19], [], [37]]),
        /* 20 */ new(3, true, 12, [[66], [67], [P, C0]]),
        /* 21 */ new(3, false, -1, [[39], [40, 41], [43, 42]]),
        /* 22 */ new(3, false, -1, [[44], [45], [46, 47]]),
        /* 23 */ new(3, false, 13, [[48, 49], [50, 51, 52], [53, P, C0, C2]]),
        /* 24 */ new(3, true, -1, [[54, 55], [56, 57], [58, 59, 60]]),
        /* 25 */ new(4, true, -1, [[61], [62, 63], [64], [65]]),
        /* 26 */ new(3, false, 14, [[68, 69, 70, 71], [72], [73, 74, P, C0, C2]]),
        /* 27 */ new(4, false, -1, [[75], [76, 77], [78, 79, 80], [81, 82, 83, 84]]),
        /* 28 */ new(2, false, 15, [[P, C0, C2]]),
        /* 29 */ new(4, false, -1, [[85, 86], [87], [88, 89], [90, 91, 92, 93]], StillDebris: [94]),
        /* 30 */ new(3, false, 16, [[95, 96, 97, 98, P, C0, C2], [99]]),
    ];

    /// <summary>Per mission, every debris index it puts back, ascending: all it drops and all that hangs still.</summary>
    private static readonly int[][] ResetLists = BuildResetLists();

    /// <summary>The fire bar's step per hit by a mission's number of fires: about 1 ÷ (67 hits × fires).</summary>
    private static float BarStepForFires(int fires) => fires switch { 2 => 0.0074f, 3 => 0.005f, 4 => 0.0037f, _ => 0f };

    /// <summary>The row of mission n (1 to 30), or null for any other number.</summary>
    public static Row? For(int n) => n is >= 1 and <= Count ? Rows[n - 1] : null;

    /// <summary>How many fires mission n has (also the number that wins it); 0 outside 1 to 30.</summary>
    public static int FireCount(int n) => For(n)?.Fires ?? 0;

    /// <summary>How far one hit lowers the fire bar in mission n; 0 outside 1 to 30.</summary>
    public static float BarStep(int n) => BarStepForFires(FireCount(n));

    /// <summary>Whether mission n's two bystanders walk and are put back.</summary>
    public static bool HasBystanders(int n) => For(n)?.Bystanders ?? false;

    /// <summary>Whether mission n has an arrival point that shows the arrival instruction (missions 1 to 25).</summary>
    public static bool ShowsArrival(int n) => n is >= 1 and <= 25;

    /// <summary>The prop mission n spawns (template and yard point k), or -1.</summary>
    public static int PropFor(int n) => For(n)?.Prop ?? -1;

    /// <summary>What falls when the fire of a slot (1 to 4) goes out in mission n, in order; empty for anything else.</summary>
    public static int[] DebrisFor(int n, int slot)
    {
        var row = For(n);
        return row != null && slot >= 1 && slot <= row.Debris.Length ? row.Debris[slot - 1] : [];
    }

    /// <summary>The debris mission n releases 0.3 s after a fire, or -1.</summary>
    public static int DelayedDebrisFor(int n) => For(n)?.DelayedDebris ?? -1;

    /// <summary>Every debris index mission n puts back when it is reset, ascending; empty outside 1 to 30.</summary>
    public static int[] ResetDebrisFor(int n) => n is >= 1 and <= Count ? ResetLists[n - 1] : [];

    /// <summary>The fire slot (1 to 4) whose fire brings down a debris index in mission n, or 0 if none does.</summary>
    public static int SlotReleasing(int n, int index)
    {
        for (int slot = 1; slot <= 4; slot++)
            foreach (int e in DebrisFor(n, slot))
                if (e == index || (e == Delayed && DelayedDebrisFor(n) == index)) return slot;
        return 0;
    }

    private static int[][] BuildResetLists()
    {
        var lists = new int[Count][];
        for (int m = 0; m < Count; m++)
        {
            var row = Rows[m];
            var set = new SortedSet<int>();
            foreach (var slot in row.Debris)
                foreach (int e in slot)
                    if (e >= 0) set.Add(e);
            if (row.DelayedDebris >= 0) set.Add(row.DelayedDebris);
            foreach (int e in row.StillDebris ?? []) set.Add(e);
            lists[m] = [.. set];
        }
        return lists;
    }
}
