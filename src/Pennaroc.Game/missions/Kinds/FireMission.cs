using System.Text.RegularExpressions;
using Pennaroc.Game.World.City;

namespace Pennaroc.Game.Missions;

/// <summary>The kinds of thing that burn at a mission site.</summary>
public enum SiteThing
{
    Pallets, Crates, Skip, Car, Van, Stall, Drums, Bins, Tyres, Bales, Shed, Parasol, Kiosk, Logs, Boat, Carts, Hedge, Forklift,
}

/// <summary>
/// What stands at the back of a fire's yard, the place the call names; <see cref="None"/> where the town's own block
/// is the place (the tower block).
/// </summary>
public enum Building { None, Shop, Church, Hall, School, Yard, Containers, Gasworks, Petrol, Quay, Bandstand, Allotments }

/// <summary>What a fire going out releases besides a debris index.</summary>
public static class Released
{
    /// <summary>The mission's prop itself.</summary>
    public const int Prop = -1;
    /// <summary>Marks the debris released 0.3 s after the rest (<see cref="collision.calother"/>).</summary>
    public const int Delayed = -100;

    /// <summary>Child k of the mission's prop.</summary>
    public static int PropChild(int k) => -10 - k;
}

/// <summary>
/// A fire at a yard of the town, in front of a <paramref name="Building"/>: putting out exactly
/// <paramref name="Fires"/> fires wins it, graded by the seconds left (<see cref="collision"/>). Its two bystanders
/// walk as the truck comes if <paramref name="Bystanders"/>; it spawns prop template and yard point
/// <paramref name="Prop"/> (-1 for none); <paramref name="Debris"/> is what falls when the fire of slot 1, 2, 3, 4
/// goes out, in order; <paramref name="Burning"/> is what burns at each fire.
/// </summary>
/// <param name="DelayedDebris">The debris that follows 0.3 s after a <see cref="Released.Delayed"/> mark, or -1.</param>
/// <param name="StillDebris">Debris that hangs in the yard although no fire brings it down; reset all the same.</param>
/// <param name="ShowsArrival">Whether driving up to the yard shows the arrival instruction (and starts the bystanders).</param>
internal sealed record FireMission(
    Building Building, SitePlan Site, int Fires, bool Bystanders, int Prop, int[][] Debris, SiteThing[] Burning,
    int DelayedDebris = -1, int[]? StillDebris = null, bool ShowsArrival = true) : MissionKind
{
    public override string Place => Site.Place;

    public override RoadSpot? Start => new RoadSpot(Site.Road, Site.Along);

    /// <summary>A minute, 25 s a fire and the drive from the station at 9 m/s.</summary>
    public override int Countdown(float fromStation) => 60 + Fires * 25 + (int)(fromStation / 9f);

    /// <summary>
    /// Every debris index it puts back when it is reset, ascending: all it drops and all that hangs still. Worked out
    /// on each ask (at a reset, not every frame), so a copy made with other debris has its own.
    /// </summary>
    public int[] ResetDebris => ResetListOf(Debris, DelayedDebris, StillDebris);

    /// <summary>How far one hit lowers the fire bar: about 1 ÷ (67 hits × fires).</summary>
    public float BarStep => Fires switch { 2 => 0.0074f, 3 => 0.005f, 4 => 0.0037f, _ => 0f };

    /// <summary>What falls when the fire of a slot (1 to 4) goes out, in order; empty for any other slot.</summary>
    public int[] DebrisFor(int slot) => slot >= 1 && slot <= Debris.Length ? Debris[slot - 1] : [];

    /// <summary>The fire slot (1 to 4) whose fire brings down a debris index, or 0 if none does.</summary>
    public int SlotReleasing(int index)
    {
        for (int slot = 1; slot <= 4; slot++)
            foreach (int e in DebrisFor(slot))
                if (e == index || (e == Released.Delayed && DelayedDebris == index)) return slot;
        return 0;
    }

    private static readonly string[] CountWords = ["no", "one", "two", "three", "four", "five", "six"];

    public override IEnumerable<string> Problems(MissionRow row)
    {
        if (Fires is < 2 or > 4) yield return $"{Fires} fires: the jet handles 2 to 4";
        if (Burning.Length != Fires) yield return $"{Burning.Length} burning things for {Fires} fires";
        if (Debris.Length > Fires) yield return $"debris for {Debris.Length} fires, it has {Fires}";
        bool marked = Debris.Any(slot => slot.Contains(Released.Delayed));
        if (marked && DelayedDebris < 0) yield return "a delayed mark but no delayed debris";
        if (!marked && DelayedDebris >= 0) yield return "delayed debris that nothing releases";
        if (Prop < 0 && Debris.Any(slot => slot.Any(e => e is Released.Prop or <= -10 and > Released.Delayed)))
            yield return "releases a prop it does not spawn";
        // The call text tells the player how many fires there are; it must say the number the mission has.
        for (int k = 1; k < CountWords.Length; k++)
        {
            bool says = Regex.IsMatch(row.Report, $@"\b{CountWords[k]} fires?\b", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
            if (says && k != Fires) yield return $"the report says {CountWords[k]} fires, it has {Fires}";
            if (!says && k == Fires) yield return $"the report never says {CountWords[Fires]} fires";
        }
    }

    private static int[] ResetListOf(int[][] debris, int delayed, int[]? still)
    {
        var set = new SortedSet<int>();
        foreach (var slot in debris)
            foreach (int e in slot)
                if (e >= 0) set.Add(e);
        if (delayed >= 0) set.Add(delayed);
        foreach (int e in still ?? []) set.Add(e);
        return [.. set];
    }
}

/// <summary>The fire missions' facts by mission number, for the components that know only the running mission's number.</summary>
public static class FireMissions
{
    /// <summary>How many there are: missions 1 to this are fires.</summary>
    public static int Count { get; } = MissionCatalog.All.Count(r => r.Kind is FireMission);

    internal static FireMission? For(int n) => MissionCatalog.For(n)?.Kind as FireMission;

    /// <summary>How many fires mission n has (also the number that wins it); 0 for any mission not a fire.</summary>
    public static int FireCount(int n) => For(n)?.Fires ?? 0;

    /// <summary>How far one hit lowers the fire bar in mission n; 0 for any mission not a fire.</summary>
    public static float BarStep(int n) => For(n)?.BarStep ?? 0f;

    /// <summary>Whether mission n's two bystanders walk and are put back.</summary>
    public static bool HasBystanders(int n) => For(n)?.Bystanders ?? false;

    /// <summary>Whether mission n has an arrival point that shows the arrival instruction.</summary>
    public static bool ShowsArrival(int n) => For(n)?.ShowsArrival ?? false;

    /// <summary>The prop mission n spawns (template and yard point k), or -1.</summary>
    public static int PropFor(int n) => For(n)?.Prop ?? -1;

    /// <summary>What falls when the fire of a slot (1 to 4) goes out in mission n, in order; empty for anything else.</summary>
    public static int[] DebrisFor(int n, int slot) => For(n)?.DebrisFor(slot) ?? [];

    /// <summary>The debris mission n releases 0.3 s after a fire, or -1.</summary>
    public static int DelayedDebrisFor(int n) => For(n)?.DelayedDebris ?? -1;

    /// <summary>Every debris index mission n puts back when it is reset, ascending; empty for any mission not a fire.</summary>
    public static int[] ResetDebrisFor(int n) => For(n)?.ResetDebris ?? [];

    /// <summary>The fire slot (1 to 4) whose fire brings down a debris index in mission n, or 0 if none does.</summary>
    public static int SlotReleasing(int n, int index) => For(n)?.SlotReleasing(index) ?? 0;

    /// <summary>What burns at fire <paramref name="slot"/> (from 1) of mission <paramref name="n"/>.</summary>
    public static SiteThing ThingAt(int n, int slot)
    {
        var list = For(n)!.Burning;
        return list[(slot - 1) % list.Length];
    }
}
