using Pennaroc.Desktop.Rendering;
using Pennaroc.Game.Scenes;
using Pennaroc.Game.World.City;
using Xunit;

namespace Pennaroc.Desktop.Tests;

public class BuildingBudgetTests
{
    /// <summary>
    /// What the town's buildings may bake to: the 73,074 vertices of the plain boxes with their roofs, plus 7 % of the
    /// whole town's 572,476 (software GL transforms every static vertex in view on one thread, and memory and raster
    /// cost go with them).
    /// </summary>
    private const int Budget = 73_074 + 40_073;

    [Fact]
    public void the_buildings_bake_within_their_vertex_budget()
    {
        var city = CityGenerator.Generate(GamePlaySceneBuilder.CitySeed);
        var engine = Fixtures.EngineWith(scene => BuildingsBuilder.Build(scene.Create("Town").Transform, city));
        int vertices = StaticBaker.Plan(engine.Scenes.Active!).VertexCount;
        Assert.InRange(vertices, 1, Budget);
    }
}
