using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Modelling;
using Pennaroc.Game.Platform.Props;
using Pennaroc.Game.Platform.Vehicles;
using Pennaroc.Game.World;
using Pennaroc.Game.World.City;
using static Pennaroc.Game.Scenes.Shapes;

namespace Pennaroc.Game.Scenes;

/// <summary>
/// Lamp posts, benches and bins as breakable props under one root: each stands as a static solid and part of the
/// baked town until a vehicle knocks it over.
/// </summary>
public static class StreetPropsBuilder
{
    private static readonly Rgba PostColour = new(60, 64, 70);
    private static readonly Rgba LampColour = new(255, 240, 200);
    private static readonly Rgba BenchColour = new(120, 84, 52);
    private static readonly Rgba BinColour = new(40, 90, 60);
    /// <summary>How far the lamp's head reaches out from the post, metres: what the chase camera keeps clear of.</summary>
    private const float LampReach = 0.45f;

    /// <summary>Per kind: mass (kg), how far it is thrown, the truck's speed lost.</summary>
    private static readonly (float Mass, float Carry, float SpeedLoss) Lamp = (150f, 0.9f, 0.05f), Bench = (60f, 1.1f, 0.03f),
        Bin = (25f, 1.3f, 0.01f);

    public static GameObject Build(Scene scene, CityMap city)
    {
        var root = scene.Create("StreetProps");
        root.Layer = QualityPresets.PropsLayer;
        var lampHead = PropMeshes.LampHead();
        foreach (var l in city.Lamps)
        {
            var prop = Prop(scene, root.Transform, "LampPost", l.Position, l.Yaw, new Vector3(0.3f, l.Height, 0.3f), Lamp);
            var post = Shape(prop.Transform, "Post", MeshShape.Cylinder, new Vector3(0, l.Height / 2, 0),
                new Vector3(0.18f, l.Height, 0.18f), PostColour, isStatic: true);
            var head = Shape(prop.Transform, "LampHead", MeshShape.Custom, new Vector3(0, l.Height + 0.1f, 0), Vector3.One, LampColour,
                isStatic: true);
            head.GetComponent<MeshRenderer>()!.Mesh = lampHead;
            Hold(prop, post, head);
            prop.AddComponent(new SightBlocker { Radius = LampReach, Top = l.Position.Y + l.Height + 0.3f });
        }
        foreach (var f in city.Furniture)
        {
            bool bench = f.Kind == FurnitureKind.Bench;
            var size = bench ? new Vector3(1.8f, 0.5f, 0.5f) : new Vector3(0.5f, 0.9f, 0.5f);
            var prop = Prop(scene, root.Transform, f.Kind.ToString(), f.Position, f.Yaw, size, bench ? Bench : Bin);
            Hold(prop, Box(prop.Transform, "Shape", new Vector3(0, size.Y / 2, 0), size, bench ? BenchColour : BinColour, isStatic: true));
        }
        root.AddComponent<UnfreezeManager>().PopulateList();
        return root;
    }

    private static GameObject Prop(Scene scene, Transform parent, string name, Vector3 at, float yaw, Vector3 size,
        (float Mass, float Carry, float SpeedLoss) kind)
    {
        var prop = scene.Create(name, parent);
        prop.Transform.LocalPosition = at;
        prop.Transform.LocalRotation = MathUtil.Yaw(yaw);
        Solid(prop, size, new Vector3(0, size.Y / 2, 0));
        prop.AddComponent(new UnfreezeOnContact { Mass = kind.Mass, Carry = kind.Carry, SpeedLoss = kind.SpeedLoss });
        return prop;
    }

    /// <summary>
    /// Each shape must carry a MeshRenderer, and the array keeps the order of the arguments: post,
    /// then head for a lamp.
    /// </summary>
    private static void Hold(GameObject prop, params GameObject[] shapes)
    {
        var renderers = new MeshRenderer[shapes.Length];
        prop.Layer = QualityPresets.PropsLayer;
        for (int i = 0; i < shapes.Length; i++)
        {
            // Props draw as far as the quality preset lets small things draw.
            shapes[i].Layer = QualityPresets.PropsLayer;
            renderers[i] = shapes[i].GetComponent<MeshRenderer>()!;
        }
        prop.GetComponent<UnfreezeOnContact>()!.Renderers = renderers;
    }
}
