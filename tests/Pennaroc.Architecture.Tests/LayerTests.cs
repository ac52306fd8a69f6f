using System.Reflection;
using Pennaroc.Engine;
using Pennaroc.Game.Gameplay;

namespace Pennaroc.Architecture.Tests;

/// <summary>
/// One direction of reference: the engine names nothing of the game, and inside the game core/ and platform/ (our
/// stand-ins for the bought packages) name nothing of any other folder of the game (world/, missions/, gameplay/,
/// frontend/, services/, scenes/, bench/, …), except the calls the game's design itself has a package make.
/// </summary>
public class LayerTests
{
    private static readonly string[] Lower = ["Pennaroc.Game.Core", "Pennaroc.Game.Platform"];

    /// <summary>Every other folder of the game is higher: world/, missions/, gameplay/, frontend/, services/, scenes/, bench/ and any new one.</summary>
    private static bool IsHigher(string ns) => In(ns, ["Pennaroc.Game"]) && !In(ns, Lower);

    /// <summary>The only uses of a higher layer a lower one may make: the vehicle package reports a drop into deep water.</summary>
    public static readonly string[] PackageCalls =
    [
        "Pennaroc.Game.Platform.Vehicles.TruckController -> Pennaroc.Game.Gameplay.GameManager::instance",
        "Pennaroc.Game.Platform.Vehicles.TruckController -> Pennaroc.Game.Gameplay.GameManager::DroppedOntoWater",
    ];

    internal static bool In(string ns, IEnumerable<string> roots) =>
        roots.Any(r => ns == r || ns.StartsWith(r + ".", StringComparison.Ordinal));

    private static string PathOf(Assembly a) => a.Location;

    [Fact]
    public void Core_and_platform_name_no_higher_layer_but_the_listed_package_calls()
    {
        var scanner = new ReferenceScanner(ns => In(ns, Lower), IsHigher, PackageCalls);
        var found = scanner.Scan(PathOf(typeof(GameManager).Assembly));
        Assert.True(found.Count == 0, "lower layers reach up:\n" + string.Join("\n", found.Distinct()));
    }

    [Fact]
    public void The_engine_names_nothing_of_the_game_or_the_host()
    {
        var engine = typeof(GameEngine).Assembly;
        var referenced = engine.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        Assert.DoesNotContain("Pennaroc.Game", referenced);
        Assert.DoesNotContain("pennaroc", referenced);
        Assert.DoesNotContain("Raylib-cs", referenced);
        var scanner = new ReferenceScanner(ns => ns.StartsWith("Pennaroc.Engine", StringComparison.Ordinal),
            ns => In(ns, ["Pennaroc.Game", "Pennaroc.Desktop"]), []);
        Assert.Empty(scanner.Scan(PathOf(engine)));
        Assert.DoesNotContain("Raylib-cs", typeof(GameManager).Assembly.GetReferencedAssemblies().Select(a => a.Name));
    }

    [Fact]
    public void The_listed_package_calls_are_still_made()
    {
        // A stale exception would let a later use through unnoticed; each listed call must still exist.
        var scanner = new ReferenceScanner(ns => In(ns, Lower), IsHigher, []);
        var found = scanner.Scan(PathOf(typeof(GameManager).Assembly));
        Assert.Contains(found, v => v.From == "Pennaroc.Game.Platform.Vehicles.TruckController" && v.Target == "Pennaroc.Game.Gameplay.GameManager");
        Assert.All(found, v => Assert.Equal("Pennaroc.Game.Platform.Vehicles.TruckController", v.From));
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
    public void The_scanner_finds_each_way_of_reaching_up(string fixture)
    {
        var found = FixtureScanner().Scan(PathOf(typeof(LayerTests).Assembly));
        Assert.Contains(found, v => v.From == typeof(Fixtures.HoldsAHigherField).Namespace + "." + fixture);
    }

    [Fact]
    public void The_scanner_lets_a_listed_call_through_and_leaves_higher_types_alone()
    {
        var found = FixtureScanner().Scan(PathOf(typeof(LayerTests).Assembly));
        Assert.DoesNotContain(found, v => v.From.EndsWith("." + nameof(Fixtures.MakesOnlyTheListedCall), StringComparison.Ordinal));
        Assert.DoesNotContain(found, v => v.From == typeof(LayerTests).FullName);
    }

    private static ReferenceScanner FixtureScanner() => new(
        ns => ns == typeof(Fixtures.HoldsAHigherField).Namespace,
        IsHigher,
        [$"{typeof(Fixtures.MakesOnlyTheListedCall).FullName} -> Pennaroc.Game.Gameplay.GameManager::instance"]);
}
