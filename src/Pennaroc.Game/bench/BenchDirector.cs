using Pennaroc.Engine;

namespace Pennaroc.Game.Bench;

/// <summary>Lets a benchmark script start a scenario once the town is running.</summary>
public sealed class BenchDirector : Component
{
    public void Begin(string scenario) => BenchScenarios.Begin(Engine, scenario);
}
