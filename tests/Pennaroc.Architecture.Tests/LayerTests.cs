using Pennaroc.Engine;
using Pennaroc.Game.Gameplay;

namespace Pennaroc.Architecture.Tests;

/// <summary>
/// One direction of reference, read from the compiled assemblies: the engine names nothing of the game or the
/// host; the host names the engine and, of the game, only its <see cref="GameDescription"/>; and inside the game
/// each folder names only folders below it (<see cref="Order"/>), except the calls the game's design itself has a
/// package make.
/// </summary>
public class LayerTests
{
    private const string Game = "Pennaroc.Game";

    /// <summary>
    /// The game's folders from the bottom up. A folder may name its own types and those of any row below; the
    /// folders of one row may name each other only where the row says so. A folder missing here fails the test, so a
    /// new one is placed on purpose.
    /// </summary>
    public static readonly (string[] Folders, bool Siblings)[] Order =
    [
        (["Core"], false),
        (["Platform"], false),
        (["World", "Missions", "Gameplay", "Frontend", "Services"], true),
        (["Modelling"], false),
        (["Scenes"], false),
        (["Bench"], false),
        // The gallery's jet picture is the benchmark's fire scene, set up the same way.
        (["Review"], false),
        (["App"], false),
    ];

    /// <summary>The only uses of a higher layer a lower one may make: the vehicle package reports a drop into deep water.</summary>
    public static readonly string[] PackageCalls =
    [
        "Pennaroc.Game.Platform.Vehicles.TruckController -> Pennaroc.Game.Gameplay.GameManager::instance",
        "Pennaroc.Game.Platform.Vehicles.TruckController -> Pennaroc.Game.Gameplay.GameManager::DroppedOntoWater",
    ];

    /// <summary>The host's one way into the game.</summary>
    public static readonly string[] HostEntry = ["Pennaroc.Desktop.Launcher -> Pennaroc.Game.App.GameApp::get_Description"];

    internal static bool In(string ns, IEnumerable<string> roots) =>
        roots.Any(r => ns == r || ns.StartsWith(r + ".", StringComparison.Ordinal));

    /// <summary>The folder a namespace of the game belongs to ("Pennaroc.Game.World.City" is World), or null.</summary>
    internal static string? FolderOf(string ns) =>
        ns.StartsWith(Game + ".", StringComparison.Ordinal) ? ns[(Game.Length + 1)..].Split('.')[0] : null;

    private static int RankOf(string folder) => Array.FindIndex(Order, row => row.Folders.Contains(folder));

    /// <summary>Whether a type of folder <paramref name="from"/> may name one of folder <paramref name="to"/>.</summary>
    internal static bool MayName(string from, string to)
    {
        if (from == to) return true;
        int a = RankOf(from), b = RankOf(to);
        return b < a || (a == b && Order[a].Siblings);
    }

    private static readonly string GameAssembly = typeof(GameManager).Assembly.Location;

    private static IEnumerable<string> GameFolders() =>
        typeof(GameManager).Assembly.GetTypes().Select(t => FolderOf(t.Namespace ?? "")).OfType<string>().Distinct();

    [Fact]
    public void every_folder_of_the_game_has_a_place_in_the_order()
    {
        var unplaced = GameFolders().Where(f => RankOf(f) < 0).ToList();
        Assert.True(unplaced.Count == 0, "folders with no place in LayerTests.Order: " + string.Join(", ", unplaced));
    }

    [Fact]
    public void each_folder_of_the_game_names_only_the_folders_below_it_but_the_listed_package_calls()
    {
        var found = new List<Violation>();
        foreach (string folder in GameFolders())
        {
            var scanner = new ReferenceScanner(ns => FolderOf(ns) == folder,
                ns => FolderOf(ns) is { } to && !MayName(folder, to), PackageCalls);
            found.AddRange(scanner.Scan(GameAssembly));
        }
        Assert.True(found.Count == 0, "a folder reaches up:\n" + string.Join("\n", found.Distinct()));
    }

    [Fact]
    public void the_host_names_the_engine_and_of_the_game_only_its_description()
    {
        var host = typeof(Pennaroc.Desktop.Input.InputBindings).Assembly;
        var scanner = new ReferenceScanner(ns => In(ns, ["Pennaroc.Desktop"]), ns => In(ns, [Game]), HostEntry);
        var found = scanner.Scan(host.Location);
        Assert.True(found.Count == 0, "the host reaches into the game:\n" + string.Join("\n", found.Distinct()));
        // The entry itself is still the one used: a stale exception would let a later use through unnoticed.
        var all = new ReferenceScanner(ns => In(ns, ["Pennaroc.Desktop"]), ns => In(ns, [Game]), []).Scan(host.Location);
        Assert.All(all, v => Assert.Equal("Pennaroc.Desktop.Launcher", v.From));
        Assert.NotEmpty(all);
    }

    [Fact]
    public void the_engine_names_nothing_of_the_game_or_the_host()
    {
        var engine = typeof(GameEngine).Assembly;
        var referenced = engine.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        Assert.DoesNotContain("Pennaroc.Game", referenced);
        Assert.DoesNotContain("pennaroc", referenced);
        Assert.DoesNotContain("Raylib-cs", referenced);
        var scanner = new ReferenceScanner(ns => ns.StartsWith("Pennaroc.Engine", StringComparison.Ordinal),
            ns => In(ns, [Game, "Pennaroc.Desktop"]), []);
        Assert.Empty(scanner.Scan(engine.Location));
        Assert.DoesNotContain("Raylib-cs", typeof(GameManager).Assembly.GetReferencedAssemblies().Select(a => a.Name));
    }

    [Fact]
    public void the_listed_package_calls_are_still_made()
    {
        // A stale exception would let a later use through unnoticed; each listed call must still exist.
        var scanner = new ReferenceScanner(ns => FolderOf(ns) == "Platform", ns => FolderOf(ns) is { } to && !MayName("Platform", to), []);
        var found = scanner.Scan(GameAssembly);
        Assert.Contains(found, v =>
            v.From == "Pennaroc.Game.Platform.Vehicles.TruckController" && v.Target == "Pennaroc.Game.Gameplay.GameManager");
        Assert.All(found, v => Assert.Equal("Pennaroc.Game.Platform.Vehicles.TruckController", v.From));
    }

    [Theory]
    [InlineData("Core", "Platform", false)]
    [InlineData("Platform", "Core", true)]
    [InlineData("Missions", "Gameplay", true)]
    [InlineData("World", "Modelling", false)]
    [InlineData("Scenes", "Modelling", true)]
    [InlineData("Scenes", "Bench", false)]
    [InlineData("Bench", "Review", false)]
    [InlineData("Review", "Bench", true)]
    [InlineData("Review", "Scenes", true)]
    [InlineData("App", "Review", true)]
    [InlineData("Frontend", "App", false)]
    public void the_order_reads_as_the_architecture_notes_draw_it(string from, string to, bool allowed) =>
        Assert.Equal(allowed, MayName(from, to));

    /// <summary>Each source file of the game sits in the folder its namespace names, so the order above is the folders'.</summary>
    [Fact]
    public void each_source_file_of_the_game_sits_in_the_folder_its_namespace_names()
    {
        string root = Path.Combine(Repo.Root, "src", "Pennaroc.Game");
        var wrong = new List<string>();
        foreach (string file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(root, file);
            string top = relative.Split(Path.DirectorySeparatorChar)[0];
            if (top is "obj" or "bin" || top == relative) continue;
            var ns = File.ReadLines(file).FirstOrDefault(l => l.StartsWith("namespace ", StringComparison.Ordinal));
            if (ns == null) continue;
            string? folder = FolderOf(ns["namespace ".Length..].TrimEnd(';', ' ').Trim());
            if (!string.Equals(folder, top, StringComparison.OrdinalIgnoreCase)) wrong.Add($"{relative}: {ns}");
        }
        Assert.True(wrong.Count == 0, "files outside their namespace's folder:\n" + string.Join("\n", wrong));
    }

    /// <summary>The scanner itself, on small types of this assembly that each reach up in one way.</summary>
    [Theory]
    [InlineData(nameof(Fixtures.HoldsAHigherField))]
    [InlineData(nameof(Fixtures.ReadsAHigherStatic))]
    [InlineData(nameof(Fixtures.CallsUpFromALambda))]
    [InlineData(nameof(Fixtures.KeepsAListOfHigher))]
    [InlineData(nameof(Fixtures.ImplementsAHigherInterface))]
    [InlineData(nameof(Fixtures.TakesAHigherParameter))]
    [InlineData(nameof(Fixtures.CallsAnUnlistedMember))]
    public void the_scanner_finds_each_way_of_reaching_up(string fixture)
    {
        var found = FixtureScanner().Scan(typeof(LayerTests).Assembly.Location);
        Assert.Contains(found, v => v.From == typeof(Fixtures.HoldsAHigherField).Namespace + "." + fixture);
    }

    [Fact]
    public void the_scanner_lets_a_listed_call_through_and_leaves_higher_types_alone()
    {
        var found = FixtureScanner().Scan(typeof(LayerTests).Assembly.Location);
        Assert.DoesNotContain(found, v => v.From.EndsWith("." + nameof(Fixtures.MakesOnlyTheListedCall), StringComparison.Ordinal));
        Assert.DoesNotContain(found, v => v.From == typeof(LayerTests).FullName);
    }

    private static ReferenceScanner FixtureScanner() => new(
        ns => ns == typeof(Fixtures.HoldsAHigherField).Namespace,
        ns => In(ns, [Game]),
        [$"{typeof(Fixtures.MakesOnlyTheListedCall).FullName} -> Pennaroc.Game.Gameplay.GameManager::instance"]);
}
