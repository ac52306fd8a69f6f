using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pennaroc.Game.Platform.Traffic;
using Pennaroc.Game.World.City;

namespace Pennaroc.Bench;

/// <summary>
/// The guidance's route search on the town's lane graph: from the fire station to the far corner of town and to a
/// mission a few blocks away, each with the two nearest-lane look-ups it starts with.
/// </summary>
[MemoryDiagnoser]
public class RouteBenchmark
{
    private LaneRouter _router = null!;
    private readonly List<Vector3> _points = new(512);
    private Vector3 _station;

    [GlobalSetup]
    public void Setup()
    {
        var city = CityGenerator.Generate(1873);
        _router = new LaneRouter(city.Lanes);
        _station = city.FireStation.SpawnPosition;
        if (_router.Route(_station, new Vector3(630f, 0f, 580f), _points) < 0f) throw new InvalidOperationException("no route across town");
    }

    [Benchmark(Description = "LaneRouter.Route, station to the far corner of town")]
    public float AcrossTown() => _router.Route(_station, new Vector3(630f, 0f, 580f), _points);

    [Benchmark(Description = "LaneRouter.Route, station to a mission four blocks away")]
    public float FewBlocks() => _router.Route(_station, new Vector3(70f, 0f, 140f), _points);
}
