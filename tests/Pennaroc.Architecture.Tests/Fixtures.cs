using Pennaroc.Engine;
using Pennaroc.Game.Gameplay;

// Small types that break the layering on purpose, each in one way, for the scanner's own test. Nothing runs them.
namespace Pennaroc.Architecture.Tests.Fixtures;

public sealed class HoldsAHigherField
{
    public GameManager? Manager;
}

public static class ReadsAHigherStatic
{
    public static bool Running() => GameManager.mission_continue;
}

public static class CallsUpFromALambda
{
    public static Func<object?> Later(int n) => () => n > 0 ? GameManager.instance : null;
}

public static class KeepsAListOfHigher
{
    public static int Count()
    {
        var timers = new List<Pennaroc.Game.Missions.Timer>();
        return timers.Count;
    }
}

public sealed class ImplementsAHigherInterface : Pennaroc.Game.Missions.IGoalSource
{
    public GameObject? CurrentGoal => null;
}

public static class TakesAHigherParameter
{
    public static string Name(Pennaroc.Game.World.policeSirens sirens) => sirens.Name;
}

public static class CallsAnUnlistedMember
{
    // Listed is only GameManager.instance for the type below; this type may not read it.
    public static bool Has() => GameManager.instance != null;
}

public static class MakesOnlyTheListedCall
{
    public static bool Has() => GameManager.instance != null;
}
