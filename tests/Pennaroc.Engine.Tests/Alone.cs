namespace Pennaroc.Engine.Tests;

/// <summary>Test classes that count allocations join this collection, which runs with nothing beside it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Alone
{
    public const string Name = "alone";
}
