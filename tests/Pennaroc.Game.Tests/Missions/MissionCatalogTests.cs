/*
 * Tests the mission table through its own checker, MissionCatalog.Problems, which returns a list
 * of messages that is empty for a good table. The mistakes are made in array copies of the rows,
 * with records changed by "with", so the shared catalog stays as it is for other tests. The
 * remaining tests compare the catalog with what depends on it: the sites of a generated town and
 * the gallery's screenshot script.
 */
using Pennaroc.Game.Missions;
using Pennaroc.Game.Review;
using Pennaroc.Game.World.City;

namespace Pennaroc.Game.Tests.Missions;

/// <summary>The catalog's own check: it passes on the game's rows and names each kind of mistake in a broken copy.</summary>
public class MissionCatalogTests
{
    [Fact]
    public void The_catalog_passes_its_check()
    {
        Assert.Empty(MissionCatalog.Problems(MissionCatalog.All));
        // Missions 1 to 30 are the fires, and the other eleven of the 41 are the other kinds.
        Assert.Equal(30, FireMissions.Count);
        Assert.Equal(41, MissionCatalog.Count);
    }

    /// <summary>
    /// Mission numbers start at 1 and the rows at index 0, so this holds only while the rows are in
    /// number order.
    /// </summary>
    private static MissionRow Row(int n) => MissionCatalog.All[n - 1];
    /// <summary>
    /// The cast throws for a row of another kind, so n must be a fire mission.
    /// </summary>
    private static FireMission Fire(int n) => (FireMission)Row(n).Kind;

    private static MissionRow WithKind(int n, MissionKind kind) => Row(n) with { Kind = kind };

    /// <summary>
    /// The first text of each entry is the key of the switch in The_check_names_each_mistake. An
    /// entry without an arm there ends in an ArgumentException.
    /// </summary>
    public static TheoryData<string, int, string> Breakages() => new()
    {
        // what is broken, the mission whose row is replaced, the words the check must say
        { "report promises three fires", 1, "says three fires" },
        { "report names no count", 1, "never says two fires" },
        { "five fires", 2, "5 fires" },
        { "a burning thing short", 3, "3 burning things for 4 fires" },
        { "debris of mission 1 in mission 2", 2, "debris 0 is mission 1's too" },
        { "the station's sign as debris", 2, "debris 20 is not a mission's slot" },
        { "prop of mission 1 in mission 2", 2, "prop 1 is mission 1's too" },
        { "a prop the town has no template for", 2, "prop 19: the town has templates 0 to 18" },
        { "a delay mark with nothing delayed", 7, "a delayed mark but no delayed debris" },
        { "prop released but none spawned", 1, "releases a prop it does not spawn" },
        { "nine gates", 36, "9 gates" },
        { "unknown grading", 32, "grading kind 8 has no star table" },
        { "catch number for no bar", 41, "catch number 5" },
        { "measured chase without a limit", 38, "no distance that loses it" },
        { "no countdown", 33, "countdown 0 s" },
        { "no hint", 35, "no hint" },
        { "same board name", 32, "its board name is another mission's too" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void The_check_names_each_mistake(string broken, int n, string expected)
    {
        var rows = MissionCatalog.All.ToArray();
        // Only row n changes, so clashes are found against the untouched rows. For a short list,
        // mission 3 has 4 fires and [..3] keeps 3 burning things, which gives "3 burning things
        // for 4 fires".
        rows[n - 1] = broken switch
        {
            "report promises three fires" => Row(n) with { Report = Row(n).Report.Replace("Two fires", "Three fires") },
            "report names no count" => Row(n) with { Report = "Something is burning." },
            "five fires" => WithKind(n, Fire(n) with { Fires = 5 }),
            "a burning thing short" => WithKind(n, Fire(n) with { Burning = Fire(n).Burning[..3] }),
            "debris of mission 1 in mission 2" => WithKind(n, Fire(n) with { StillDebris = [0] }),
            "the station's sign as debris" => WithKind(n, Fire(n) with { StillDebris = [MissionCatalog.StationSign] }),
            "prop of mission 1 in mission 2" => WithKind(n, Fire(n) with { Prop = 1 }),
            "a prop the town has no template for" => WithKind(n, Fire(n) with { Prop = MissionCatalog.PropSlots }),
            "a delay mark with nothing delayed" => WithKind(n, Fire(n) with { DelayedDebris = -1 }),
            "prop released but none spawned" => WithKind(n, Fire(n) with { Prop = -1 }),
            "nine gates" => WithKind(n, (CourseMission)Row(n).Kind with { Gates = ((CourseMission)Row(n).Kind).Gates[..9] }),
            "unknown grading" => WithKind(n, (DriveToMission)Row(n).Kind with { Grading = 8 }),
            "catch number for no bar" => WithKind(n, (CatchMission)Row(n).Kind with { Catch = 5 }),
            "measured chase without a limit" => WithKind(n, (ChaseMission)Row(n).Kind with { maxDistance = 0f }),
            "no countdown" => WithKind(n, (DriveToMission)Row(n).Kind with { Seconds = 0 }),
            "no hint" => WithKind(n, (DriveToMission)Row(n).Kind with { Hint = "" }),
            "same board name" => Row(n) with { Board = Row(31).Board },
            _ => throw new ArgumentException(broken),
        };
        var problems = MissionCatalog.Problems(rows);
        // Other problems may be reported as well; one matching message is enough. The space after
        // the number keeps "mission 1 " from matching mission 10.
        Assert.Contains(problems, p =>
            p.StartsWith($"mission {n} ", StringComparison.Ordinal) && p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void The_check_wants_numbers_in_order_fires_first_and_every_prop_spawned()
    {
        // Indexes 29 and 30 hold missions 30 and 31. After the swap mission 31 sits in row 30, and
        // fire mission 30 comes after a mission of another kind, so one swap breaks two rules.
        var swapped = MissionCatalog.All.ToArray();
        (swapped[29], swapped[30]) = (swapped[30], swapped[29]);
        var problems = MissionCatalog.Problems(swapped);
        Assert.Contains("mission 31 (casualty): is row 30; numbers run 1, 2, 3… in order", problems);
        Assert.Contains(problems, p => p.StartsWith("mission 30 ", StringComparison.Ordinal) && p.Contains("a fire after the other kinds"));

        var withoutProp = MissionCatalog.All.ToArray();
        // Index 27 is mission 28, the one that spawns prop 15. Its Debris is emptied too, so the
        // row does not go on releasing a prop it no longer has.
        withoutProp[27] = withoutProp[27] with { Kind = Fire(28) with { Prop = -1, Debris = [] } };
        Assert.Contains("no mission spawns prop 15", MissionCatalog.Problems(withoutProp));
    }

    [Fact]
    public void Every_mission_has_a_place_and_a_start_and_the_fires_their_yards_in_the_town()
    {
        foreach (var row in MissionCatalog.All)
        {
            Assert.False(string.IsNullOrEmpty(row.Place), $"mission {row.Number} has no place");
            // A mission either names its start or says that it may start anywhere; having neither
            // is the error.
            Assert.True(row.Kind.Start != null || row.Kind.StartsAnywhere, $"mission {row.Number} has no start");
        }
        var town = CityGenerator.Generate(1);
        Assert.Equal(FireMissions.Count, town.MissionSites.Count);
        // The site is looked up by mission number and not by list position, so a site given to the
        // wrong mission shows up as a different place name.
        for (int n = 1; n <= FireMissions.Count; n++) Assert.Equal(Row(n).Place, town.SiteForMission(n).PlaceName);
    }

    [Fact]
    public void The_gallery_takes_one_view_of_every_fire_site_and_announces_each_view_it_takes()
    {
        // Compared as a sequence, so both the order and the two-digit numbers count: site-01 up to
        // site-30.
        Assert.Equal(Enumerable.Range(1, FireMissions.Count).Select(n => $"site-{n:00}"), Gallery.SiteShots);
        var script = Gallery.Script("/g").Split('\n');
        var taken = script.Where(l => l.StartsWith("screenshot ", StringComparison.Ordinal))
            .Select(l => Path.GetFileNameWithoutExtension(l["screenshot ".Length..])).ToList();
        // The names cut from the script's screenshot lines must equal AllShots in order, so a
        // missing, extra or repeated shot fails.
        Assert.Equal(Gallery.AllShots, taken);
        // The script has been split into lines, so this asks for a whole line and not a part of
        // one.
        Assert.Contains("call GalleryDirector Views", script);
    }
}
