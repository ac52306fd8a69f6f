/*
 * Holds the game's missions as one static table, with lookups by number and a consistency check
 * over a list of rows. A row pairs a number and its texts with a MissionKind record; the kind
 * supplies the place, start, countdown and its own checks, so only facts and the rules between
 * rows live here. For finds a row by position and never reads its Number, which makes the order of
 * the rows part of the data; GoalOf and the FireMissions lookups both go through it. Problems
 * reads the list it is handed rather than All, so a trial list can be checked the same way as the
 * real one.
 */
using static Pennaroc.Game.Missions.SiteThing;
using static Pennaroc.Game.World.City.CityLayout;
using Towards = Pennaroc.Game.World.City.Towards;

namespace Pennaroc.Game.Missions;

/// <summary>One mission: its number (its place on the board), its short name, what the caller reports, and its kind.</summary>
internal sealed record MissionRow(int Number, string Board, string Report, MissionKind Kind)
{
    /// <summary>
    /// Read through the kind on each ask instead of being stored in the row, so the two cannot
    /// disagree: a fire answers with its SitePlan's place, a goal mission with the place given to
    /// its record.
    /// </summary>
    public string Place => Kind.Place;
}

/// <summary>
/// Every mission of the game, one row each and every fact once: the thirty fires first (their numbers are the ones
/// the fire components know), then the drive-to runs, courses and chases. The scene builders, the board, the
/// controller's reset, the water jet and the town's yards all read it from here; <see cref="Problems"/> checks it.
/// </summary>
internal static class MissionCatalog
{
    /// <summary>
    /// Short names that keep the debris lists below readable. Both are negative (-1 and -100) while
    /// real debris indexes start at 0, so one int list can hold marks and indexes together;
    /// FireMission's reset list tells them apart by keeping only entries of 0 and up.
    /// </summary>
    private const int P = Released.Prop, D = Released.Delayed;
    /// <summary>
    /// The codes for the prop's first three children: PropChild(k) is -10 - k, so these are -10,
    /// -11 and -12. They come from a method call and so cannot be const, and static fields are
    /// initialised in the order they are written. They must therefore stay above All: placed below
    /// it, the rows would read them as 0, which is a real debris index.
    /// </summary>
    private static readonly int C0 = Released.PropChild(0), C1 = Released.PropChild(1), C2 = Released.PropChild(2);

    /// <summary>
    /// Makes the road points of the drive, course and chase rows from a road and a distance along
    /// it. Fire rows don't use it: they give a SitePlan, which also says which side of the road the
    /// yard is on, and FireMission.Start derives its road point from that.
    /// </summary>
    private static RoadSpot At(World.City.RoadLine line, float along) => new(line, along);

    /// <summary>
    /// Mission n must sit at index n - 1. A fire's debris lists go by slot: mission 12 drops 21
    /// when fire 1 goes out, its D mark then brings down DelayedDebris 30 after 0.3 s, and fire 2
    /// releases the prop and two of its children. Its reset list is 21, 30, and SlotReleasing(30)
    /// gives 1. An empty list, or fewer lists than fires, means those fires release nothing. A new
    /// fire has to go in before mission 31, which shifts each later number by one.
    /// </summary>
    public static readonly MissionRow[] All =
    [
        new(1, "diner", "A chip pan has gone up in the diner's kitchen and the flames are on the yard. Two fires.",
            new FireMission(Building.Shop, new("Old Town diner", MarketStreet, -350f, Towards.MinusZ),
                2, true, 1, [[0, P, C0, C2], [22]], [Bins, Crates])),
        new(2, "bakery", "The bakery's oven vent set the crates and the delivery van alight. Three fires.",
            new FireMission(Building.Shop, new("Market Square bakery", ChapelStreet, -70f, Towards.MinusX),
                3, true, 0, [[C0, C1, C2], [23], [1]], [Crates, Van, Pallets])),
        new(3, "church", "Candles caught the hall curtains and the fire spread into the churchyard shed. Four fires.",
            new FireMission(Building.Church, new("St Brannoc's Church", GuildStreet, -490f, Towards.PlusZ),
                4, true, 2, [[], [3, P, C0, C2], [2]], [Stall, Shed, Hedge, Bins])),
        new(4, "tower block", "Bins and a parked car are burning at the foot of the tower block. Two fires.",
            new FireMission(Building.None, new("Tower block, Lindqvist Road", LindqvistRoad, -210f, Towards.PlusX),
                2, true, 17, [[24], [4, P, C0, C2]], [Bins, Car])),
        new(5, "station", "Luggage carts and a kiosk are burning on the station forecourt. Four fires — hurry.",
            new FireMission(Building.Hall, new("Central Station forecourt", Kingsway, 70f, Towards.MinusZ),
                4, true, 18, [[5], [], [P, C0], [25]], [Carts, Kiosk, Carts, Bins])),
        new(6, "petrol station", "A car caught fire at the pumps and it is spreading to the kiosk. Four fires — keep clear of the pumps.",
            new FireMission(Building.Petrol, new("Kestrel Street petrol station", KestrelStreet, -490f, Towards.PlusX),
                4, true, 3, [[6], [7, P, C0, C2]], [Car, Kiosk, Drums, Car])),
        new(7, "fish market", "Crates and nets are burning on the quay by the fish market. Two fires.",
            new FireMission(Building.Quay, new("Harbour fish market", HarbourRoad, 390f, Towards.PlusX),
                2, true, -1, [[8, D]], [Crates, Boat], DelayedDebris: 26)),
        new(8, "bus depot", "A minibus and two tyre stacks are burning in the depot yard. Four fires.",
            new FireMission(Building.Yard, new("Bus depot", FoundryStreet, -350f, Towards.MinusZ),
                4, true, 4, [[P, C0], [27], [9]], [Van, Tyres, Tyres, Pallets])),
        new(9, "shopping arcade", "Boxes stacked behind the arcade are alight, smoke in the walkways. Three fires.",
            new FireMission(Building.Shop, new("Eastgate shopping arcade", GuildStreet, 490f, Towards.PlusZ),
                3, true, 5, [[38], [10], [P, C0, C2]], [Crates, Bales, Bins])),
        new(10, "school", "The bike shed and two skips are burning in the school yard. Two fires.",
            new FireMission(Building.School, new("Northfield primary school", HillcrestStreet, -210f, Towards.PlusZ),
                2, true, -1, [[], [11, D]], [Shed, Skip], DelayedDebris: 28)),
        new(11, "tea room", "Gas heaters on the tea room terrace set the parasols alight. Three fires.",
            new FireMission(Building.Shop, new("Riverside Gardens tea room", Riverside, 210f, Towards.MinusZ),
                3, true, 6, [[29], [12], [P, C0, C1]], [Parasol, Parasol, Parasol])),
        new(12, "hotel", "Two cars are burning in the Grand Hotel's car park. Two fires.",
            new FireMission(Building.Shop, new("Grand Hotel, Elm Street", ElmStreet, 350f, Towards.PlusZ),
                2, true, 7, [[21, D], [P, C0, C2]], [Car, Car], DelayedDebris: 30)),
        new(13, "timber yard", "The timber stacks have caught. Three fires and lots of wood.",
            new FireMission(Building.Yard, new("Weaver Street timber yard", WeaverStreet, 390f, Towards.PlusX),
                3, true, -1, [[31], [13]], [Logs, Logs, Pallets])),
        new(14, "container yard", "Pallets and a forklift are burning between the containers. Three fires.",
            new FireMission(Building.Containers, new("Dock 3 container yard", DockRoad, 490f, Towards.MinusZ),
                3, true, 8, [[32], [14], [C0, C1, C2]], [Pallets, Forklift, Pallets])),
        new(15, "care home", "The laundry bins and the garden shed at the care home are on fire. Two fires.",
            new FireMission(Building.Shop, new("Hillcrest care home", NorthfieldAvenue, -630f, Towards.MinusZ),
                2, true, -1, [[15], [33]], [Bins, Shed])),
        new(16, "city hall", "The market stalls on the plaza caught from a generator. Three fires.",
            new FireMission(Building.Hall, new("City Hall plaza", GuildStreet, 210f, Towards.MinusZ),
                3, true, 9, [[16], [34], [P, C0, C2]], [Stall, Stall, Drums])),
        new(17, "pub", "The beer garden's barbecue set the hedge and the awning alight. Three fires.",
            new FireMission(Building.Shop, new("The Anchor Inn", CastleAvenue, 180f, Towards.MinusX),
                3, true, 10, [[17], [35], [P, C0]], [Parasol, Hedge, Stall])),
        new(18, "corner shop", "The shop's storeroom and the bins outside are burning. Two fires.",
            new FireMission(Building.Shop, new("Westbury corner shop", WeaverStreet, -210f, Towards.MinusX),
                2, true, -1, [[18, D]], [Crates, Bins], DelayedDebris: 36)),
        // Mission 19's prop stands but no fire brings it down.
        new(19, "chemical works", "Drums are burning in the works' yard — stay upwind. Three fires.",
            new FireMission(Building.Yard, new("Fenn chemical works", DockRoad, -70f, Towards.PlusZ),
                3, true, 11, [[19], [], [37]], [Drums, Drums, Drums])),
        new(20, "ferry terminal", "A coach and the luggage shed are burning at the terminal. Three fires.",
            new FireMission(Building.Quay, new("Ferry terminal", EastgateStreet, 390f, Towards.MinusX),
                3, true, 12, [[66], [67], [P, C0]], [Van, Shed, Carts])),
        new(21, "cinema", "The bins behind the cinema set the fire escape alight. Three fires.",
            new FireMission(Building.Shop, new("Regal Cinema, Mercer Street", MercerStreet, -350f, Towards.PlusX),
                3, false, -1, [[39], [40, 41], [43, 42]], [Bins, Bins, Crates])),
        new(22, "library", "Book bins and a van are burning in the library's yard. Three fires.",
            new FireMission(Building.Shop, new("Old Town library", Kingsway, -490f, Towards.PlusZ),
                3, false, -1, [[44], [45], [46, 47]], [Bins, Van, Crates])),
        new(23, "gasworks", "Pallets and a skip are burning by the old gasholders. Three fires.",
            new FireMission(Building.Gasworks, new("Foundry gasworks", TannerStreet, 640f, Towards.PlusX),
                3, false, 13, [[48, 49], [50, 51, 52], [53, P, C0, C2]], [Pallets, Skip, Drums])),
        new(24, "bandstand", "Fireworks set the bandstand's stage and two stalls alight. Three fires.",
            new FireMission(Building.Bandstand, new("Kestrel Park bandstand", NorthfieldAvenue, -70f, Towards.PlusZ),
                3, true, -1, [[54, 55], [56, 57], [58, 59, 60]], [Stall, Stall, Kiosk])),
        new(25, "loading bay", "Cardboard bales and a lorry are burning in the loading bay. Four fires.",
            new FireMission(Building.Yard, new("Department store loading bay", KestrelStreet, 70f, Towards.MinusX),
                4, true, -1, [[61], [62, 63], [64], [65]], [Bales, Van, Bales, Pallets])),
        new(26, "recycling centre", "Paper bales are smouldering and flaring at the recycling centre. Three fires.",
            new FireMission(Building.Yard, new("Recycling centre", FoundryStreet, -630f, Towards.PlusZ),
                3, false, 14, [[68, 69, 70, 71], [72], [73, 74, P, C0, C2]], [Bales, Bales, Skip], ShowsArrival: false)),
        new(27, "allotments", "Sheds and a compost heap are burning on the allotments. Four fires.",
            new FireMission(Building.Allotments, new("Northfield allotments", MercerStreet, -630f, Towards.MinusX),
                4, false, -1, [[75], [76, 77], [78, 79, 80], [81, 82, 83, 84]], [Shed, Logs, Shed, Hedge], ShowsArrival: false)),
        new(28, "school yard", "The school's portable classroom and its bins are on fire. Two fires.",
            new FireMission(Building.School, new("Eastgate school", MarketStreet, 630f, Towards.MinusZ),
                2, false, 15, [[P, C0, C2]], [Shed, Bins], ShowsArrival: false)),
        new(29, "harbourmaster", "Rope stores and a dinghy are burning by the harbourmaster's office. Four fires.",
            new FireMission(Building.Quay, new("Harbourmaster's office", FoundryStreet, 350f, Towards.PlusZ),
                4, false, -1, [[85, 86], [87], [88, 89], [90, 91, 92, 93]], [Crates, Boat, Crates, Shed],
                StillDebris: [94], ShowsArrival: false)),
        new(30, "warehouse", "Pallets and drums are burning outside the Quay Street warehouse. Three fires.",
            new FireMission(Building.Yard, new("Quay Street warehouse", QuayStreet, -210f, Towards.PlusZ),
                3, false, 16, [[95, 96, 97, 98, P, C0, C2], [99]], [Pallets, Drums, Pallets], ShowsArrival: false)),
        new(31, "casualty",
            "A cyclist is hurt on Market Street in the Old Town. Stop by her so the crew can lift her in, then get her to the "
            + "Infirmary. The more time left, the more stars.",
            new DriveToMission("Pennaroc Infirmary, Hillcrest Street", "Drive to the casualty on Market Street and stop beside her", 200,
                Destination: At(HillcrestStreet, -70f), Grading: Grading.TimeLeft,
                Pickup: At(MarketStreet, -490f), LoadingHint: "Hold on — the crew is lifting her in…",
                ThenHint: "She's aboard! Take her to the Infirmary on Hillcrest Street")),
        new(32, "foam run",
            "A tanker is leaking at the harbour fuel quay and the crew there is out of foam. Bring ours down Dock Road. The more "
            + "time left, the more stars.",
            new DriveToMission("Fuel quay, Dock Road", "Take the foam to the fuel quay on Dock Road", 175,
                Destination: At(DockRoad, 630f), Grading: Grading.TimeLeft2)),
        new(33, "air sets",
            "The Westbury crew is going into a smoky cellar without spare breathing sets. Get ours to them at the west end of "
            + "Kingsway. The more time left, the more stars.",
            new DriveToMission("Westbury fire post, west end of Kingsway", "Take the breathing sets west along Kingsway to Westbury", 90,
                Destination: At(Kingsway, -630f), Grading: Grading.TimeLeft4)),
        new(34, "hydrant key",
            "The crew by Castle Bridge can't open the hydrant. Bring them the key, across the river. The more time left, the more stars.",
            new DriveToMission("Castle Avenue, south of Castle Bridge", "Bring the hydrant key across Castle Bridge", 100,
                Destination: At(CastleAvenue, 390f), Grading: Grading.TimeLeft11)),
        new(35, "open day",
            "The school children are waiting at Kestrel Park to see a real fire truck. Drive over with the lights on. Always three stars.",
            new DriveToMission("Kestrel Park gates, Northfield Avenue", "Drive to the open day at the Kestrel Park gates", 120,
                Destination: At(NorthfieldAvenue, -210f), Grading: Grading.AlwaysThree)),
        new(36, "sprint gates",
            "Driver training: ten gates down Kingsway, east from the fire station, with the traffic. Take them in order; only the "
            + "next gate is lit. Use the siren and the traffic makes way. The more time left, the more stars.",
            new CourseMission("Driver training, Kingsway sprint", "Drive east down Kingsway through the lit gates", 110,
                [
                    At(Kingsway, -105f), At(Kingsway, -35f), At(Kingsway, 35f), At(Kingsway, 105f), At(Kingsway, 175f),
                    At(Kingsway, 245f), At(Kingsway, 315f), At(Kingsway, 385f), At(Kingsway, 455f), At(Kingsway, 525f),
                ])),
        new(37, "dock gates",
            "Driver training south of the river: ten gates round the docks. Take them in order; only the next gate is lit. The "
            + "more time left, the more stars.",
            new CourseMission("Driver training, harbour run", "Cross the river and drive through the lit gates in order", 260,
                [
                    At(HarbourRoad, 390f), At(HarbourRoad, 520f), At(FoundryStreet, 350f), At(FoundryStreet, 490f),
                    At(EastgateStreet, 520f), At(DockRoad, 490f), At(DockRoad, 350f), At(DockRoad, 210f),
                    At(KestrelStreet, 390f), At(QuayStreet, 210f),
                ])),
        new(38, "stolen car",
            "A stolen car is waiting on Kingsway just east of the fire station. Pull up behind it and it bolts east. Stay on its "
            + "tail — lose it by more than 60 m and it's gone — and get past it to the police roadblock at the east end of "
            + "Kingsway. Stars for how close you stayed.",
            new ChaseMission("Police roadblock, east end of Kingsway", "Pull up behind the stolen car on Kingsway", 150,
                "Stay close and beat it to the roadblock at the east end of Kingsway!",
                ChaseStart: At(Kingsway, -70f), Destination: At(Kingsway, 630f), ChaseSpeed: 10f, Grading: Grading.CloseChase,
                Paint: 0xC8202A, maxDistance: 60f)),
        new(39, "speeder",
            "A speeding driver is weaving through Downtown. Follow him no more than 100 m back and get to the roadblock on "
            + "Lindqvist Road first. Stars for how close you stayed.",
            new ChaseMission("Police roadblock, Lindqvist Road", "Find the speeding driver on Guild Street and tail him", 190,
                "Keep him in sight and get to the roadblock on Lindqvist Road first!",
                ChaseStart: At(GuildStreet, -350f), Destination: At(LindqvistRoad, -630f), ChaseSpeed: 12f, Grading: Grading.WideChase,
                Paint: 0xF0C020, maxDistance: 100f)),
        new(40, "brigade race",
            "The harbour brigade has challenged us: their truck against ours, along Dock Road to the drill ground. Get there "
            + "before them! Stars for how close you kept in your last chase.",
            new ChaseMission("Drill ground, Dock Road", "Meet the harbour brigade's truck on Dock Road, then race it", 180,
                "Race them east along Dock Road to the drill ground!",
                ChaseStart: At(DockRoad, -210f), Destination: At(DockRoad, 630f), ChaseSpeed: 11f, Grading: Grading.CloseChase5,
                Paint: 0x2060D0, MissionNO: ChaseMission.Race)),
        new(41, "arsonist's van",
            "The arsonist is fleeing the Foundry Yards in a white van. Stay within 20 m of it until its bar runs out and he gives "
            + "up — three stars — but never more than 80 m behind, and don't let him reach the ring road.",
            new CatchMission("The ring road, south side", "Catch the arsonist's van on Foundry Street", 200,
                "Stay within 20 m of the van until its bar runs out!",
                ChaseStart: At(FoundryStreet, -490f), Destination: At(RingSouth, 210f), ChaseSpeed: 9f, Grading: Grading.CloseChase10,
                Paint: 0xE8E8E0, maxDistance: 80f, Catch: 8)),
    ];

    /// <summary>How many missions there are; numbers run 1 to this.</summary>
    public static int Count => All.Length;

    /// <summary>The row of mission n, or null for a number the game has not got.</summary>
    public static MissionRow? For(int n) => n >= 1 && n <= All.Length ? All[n - 1] : null;

    /// <summary>The goal kind of mission n (any kind but a fire), or null.</summary>
    public static GoalMission? GoalOf(int n) => For(n)?.Kind as GoalMission;

    /// <summary>
    /// What is wrong with the catalog, one line each; empty when it is sound. Each row's kind checks itself, then the
    /// rules across rows: numbers in order, fires first, names and props and debris each used once.
    /// </summary>
    public static IReadOnlyList<string> Problems(IReadOnlyList<MissionRow> rows)
    {
        // Collects the findings instead of stopping at the first, so one run shows all that the
        // checks catch. They come out in row order, with the unused props last.
        var found = new List<string>();
        // Board names met so far. The comparison is exact, so two names that differ only in upper
        // or lower case count as different.
        var boards = new HashSet<string>();
        // Maps a prop template to the number of the mission that claimed it first, so that a
        // second claim can be reported with the name of the other party. After the loop its keys
        // also tell which templates are used at all.
        var props = new Dictionary<int, int>();
        // Maps a debris index to the mission that claimed it first, in the same way. It spans all
        // rows because an index names one slot in the whole town, not one within a mission.
        var debris = new Dictionary<int, int>();
        // Turns true at the first row that is not a fire and never goes back, so each fire found
        // after that point is reported, not just the first.
        bool pastFires = false;
        // Counts by index because the position is itself checked: a row's number has to be i + 1.
        for (int i = 0; i < rows.Count; i++)
        {
            // Declared inside the loop so that the local function below captures this pass's row
            // and its messages carry the right mission.
            var row = rows[i];
            // Puts the mission's number and board name before each message, as in "mission 5
            // (station): no place". The number is the one the row claims, which may differ from
            // its position when the next check fails.
            void Problem(string what) => found.Add($"mission {row.Number} ({row.Board}): {what}");
            // For(n) returns All[n - 1] without looking at Number. If rows 2 and 3 were swapped,
            // For(2) would hand back the row that calls itself 3, and the components that know a
            // mission only by its number would act on the wrong one.
            if (row.Number != i + 1) Problem($"is row {i + 1}; numbers run 1, 2, 3… in order");
            if (row.Board.Length == 0 || row.Report.Length == 0) Problem("no board name or report");
            else if (!boards.Add(row.Board)) Problem("its board name is another mission's too");
            // Goes through the kind, so one check covers both a fire's SitePlan and the place text
            // of a goal mission.
            if (row.Place.Length == 0) Problem("no place");
            // A missing start is allowed only when the kind says it may begin anywhere. Missions
            // 32 to 35 rely on this: they have no pick-up, so DriveToMission gives a null Start
            // and a true StartsAnywhere. A fire passes by its nature, since its start is built
            // from its site.
            if (row.Kind.Start == null && !row.Kind.StartsAnywhere) Problem("no start");
            // The shortest countdown a kind gives is the one for a start at the station itself.
            if (row.Kind.Countdown(0f) is var seconds && seconds <= 0) Problem($"countdown {seconds} s");
            // The kind gets the whole row because some of its rules join the two: FireMission
            // searches the report for the count in words. Mission 1 has 2 fires, so its text must
            // say "two fires" in any letter case, and naming another number from one to six before
            // "fires" is reported too.
            foreach (var p in row.Kind.Problems(row)) Problem(p);
            // The checks above hold for all kinds, those below for fires only. Going on to the
            // next row here is also what lets the rest of the loop use fire as a FireMission, so a
            // check meant for each kind has to be placed above this line.
            if (row.Kind is not FireMission fire) { pastFires = true; continue; }
            // The fire components know a fire mission by its number only: the fires come first, together.
            if (pastFires) Problem("a fire after the other kinds");
            // Templates run from 0 to PropSlots - 1, and a number past the end is reported without
            // being recorded as used. The test for 0 and up in the next branch keeps -1, which
            // means no prop, out of the map; otherwise the second fire without a prop would look
            // like a clash. TryAdd leaves an existing entry alone, so the lookup in the message
            // still finds the first owner.
            if (fire.Prop >= PropSlots) Problem($"prop {fire.Prop}: the town has templates 0 to {PropSlots - 1}");
            else if (fire.Prop >= 0 && !props.TryAdd(fire.Prop, row.Number))
                Problem($"prop {fire.Prop} is mission {props[fire.Prop]}'s too");
            // Uses the reset list rather than Debris because it also holds the delayed and the
            // still debris, such as mission 29's 94, and has the prop and delay marks taken out.
            // Being built from a set, it gives each index once, so a repeat within one mission is
            // not reported as a clash with itself.
            foreach (int d in fire.ResetDebris)
            {
                // Allowed are 0 to 99 except 20, the station's sign. A negative index can reach
                // this test only through StillDebris, as the reset list drops negative entries
                // from the other two sources. A refused index is not recorded, so the same bad
                // number in two missions gives this message twice and no clash.
                if (d is < 0 or >= DebrisSlots || d == StationSign) Problem($"debris {d} is not a mission's slot");
                else if (!debris.TryAdd(d, row.Number)) Problem($"debris {d} is mission {debris[d]}'s too");
            }
        }
        // Looks from the other side, from templates to missions, and so has to wait until all rows
        // are read. Together with the clash check it means that in a sound catalog each of the 19
        // templates belongs to exactly one fire. A partial list gets a line for each template it
        // leaves out, and an empty list gets 19. These lines bypass Problem because no single
        // mission is to blame.
        for (int k = 0; k < PropSlots; k++)
            if (!props.ContainsKey(k)) found.Add($"no mission spawns prop {k}");
        // Findings are only handed back as text: a rule that is broken throws nothing here and
        // changes no row, so acting on them is up to the caller.
        return found;
    }

    /// <summary>Debris slots in the town, and the one that belongs to no mission (a sign over the station's doors).</summary>
    public const int DebrisSlots = 100, StationSign = 20;
    /// <summary>Prop templates and their yard points.</summary>
    public const int PropSlots = 19;
}
