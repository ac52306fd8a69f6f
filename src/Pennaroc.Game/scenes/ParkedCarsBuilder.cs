using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Modelling;
using Pennaroc.Game.World.City;

namespace Pennaroc.Game.Scenes;

/// <summary>
/// The cars parked along the side streets: each baked into the town with one shared mesh per body and paint, a
/// solid box the truck runs into like any other obstacle, and a blob shadow.
/// </summary>
public static class ParkedCarsBuilder
{
    public const float BodyHeight = 1.5f;

    public static GameObject Build(Scene scene, CityMap city)
    {
        var root = scene.Create("ParkedCars");
        // They draw as far as traffic does: a car is a car, moving or not.
        root.Layer = QualityPresets.TrafficLayer;
        var meshes = new Dictionary<(CarBody, int), MeshData>();
        var cars = ParkedCarPlanner.Plan(city);
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (!meshes.TryGetValue((car.Body, car.Paint), out var mesh))
                meshes[(car.Body, car.Paint)] = mesh = CarMeshes.Build(car.Body, CarMeshes.PaintOf(car.Paint));
            var go = scene.Create("ParkedCar" + i, root.Transform);
            go.Layer = root.Layer;
            go.Transform.LocalPosition = car.Position;
            go.Transform.LocalRotation = MathUtil.Yaw(car.Yaw);
            go.AddComponent(new MeshRenderer { Shape = MeshShape.Custom, Mesh = mesh, Static = true });
            var size = car.Size;
            go.AddComponent(new BoxCollider
            {
                Size = new Vector3(size.Y, BodyHeight, size.X),
                Center = new Vector3(0f, BodyHeight * 0.5f, 0f),
            });
            go.AddComponent(new BlobShadow { Size = new Vector2(size.Y + 0.5f, size.X + 0.6f), Darkness = 0.5f });
        }
        return root;
    }
}
