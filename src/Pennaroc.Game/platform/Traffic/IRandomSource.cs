namespace Pennaroc.Game.Platform.Traffic;

/// <summary>Random numbers for traffic decisions; the host passes a seeded source so runs can be replayed.</summary>
public interface IRandomSource
{
    int Next(int minInclusive, int maxExclusive);

    /// <summary>A value in [0, 1).</summary>
    float NextFloat();
}
