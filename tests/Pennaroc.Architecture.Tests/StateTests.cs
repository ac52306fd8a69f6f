using System.Reflection;
using System.Runtime.CompilerServices;
using Pennaroc.Engine;
using Pennaroc.Game.Gameplay;

namespace Pennaroc.Architecture.Tests;

/// <summary>
/// State lives with an engine, not with the process: the engine keeps none in statics, and the game's singletons
/// (GameManager.instance and the rest) are [ThreadStatic], belonging to the thread that steps their engine, so two
/// engines in one process (tests running side by side) never see each other's.
/// </summary>
public class StateTests
{
    internal static List<string> SharedStatics(Assembly assembly)
    {
        var found = new List<string>();
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.Contains('<')) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic
                | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsInitOnly || f.IsDefined(typeof(ThreadStaticAttribute))) continue;
                // A static auto-property with a setter is a shared field all the same; compiler caches are not state.
                if (f.Name.Contains('<') && !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)) continue;
                found.Add($"{type.FullName}.{f.Name}");
            }
        }
        return found;
    }

    [Fact]
    public void No_static_is_shared_by_every_engine_of_the_process()
    {
        var shared = SharedStatics(typeof(GameEngine).Assembly);
        shared.AddRange(SharedStatics(typeof(GameManager).Assembly));
        Assert.True(shared.Count == 0,
            "these statics hold state for every engine of the process; keep it on the engine or a component, or mark a singleton " +
                "[ThreadStatic]:\n"
            + string.Join("\n", shared));
    }

    [Fact]
    public void The_check_sees_a_shared_static()
    {
        Assert.Contains($"{typeof(SharedCounter).FullName}.Count", SharedStatics(typeof(StateTests).Assembly));
        Assert.Contains($"{typeof(SharedCounter).FullName}.<Last>k__BackingField", SharedStatics(typeof(StateTests).Assembly));
        Assert.DoesNotContain(SharedStatics(typeof(StateTests).Assembly), s => s.Contains(nameof(SharedCounter.PerThread)));
    }

    private static class SharedCounter
    {
        public static int Count;
        public static int Last { get; set; }
        [ThreadStatic] public static int PerThread;

        public static void Bump() => Last = ++Count + ++PerThread;
    }
}
