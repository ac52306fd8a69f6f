using Pennaroc.Engine;

namespace Pennaroc.Game.Platform.Traffic;

/// <summary>Wires the engine's seeded random source into the traffic model.</summary>
public sealed class EngineRandom(SeededRandom random) : IRandomSource
{
    public int Next(int minInclusive, int maxExclusive) => random.Range(minInclusive, maxExclusive);
    public float NextFloat() => random.Value;
}
