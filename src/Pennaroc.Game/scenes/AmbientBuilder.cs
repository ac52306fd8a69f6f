/*
 * Builds decorative moving objects out of simple shapes, all under one "Ambient" root. Build
 * places the helicopter and the roof fans from city data, and asks OpenSpot for a clear place in a
 * park before it adds the carousel or the windmill. Each model keeps its turning parts under an
 * empty pivot object, and the component that drives the motion goes on that pivot, so the fixed
 * parts stay still. Nothing here runs per frame; the attached components do the moving.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.World;
using Pennaroc.Game.World.City;
using static Pennaroc.Game.Scenes.Shapes;

namespace Pennaroc.Game.Scenes;

/// <summary>The town's moving life that is not traffic: a helicopter on patrol, a carousel and a windmill in the parks, rooftop
/// fans.</summary>
public static class AmbientBuilder
{
    /// <summary>
    /// The carousel goes in the first park and the windmill in the third, so a city with fewer
    /// parks, or without a wide enough gap in them, simply goes without. The order of
    /// city.Districts decides which park is which.
    /// </summary>
    public static void Build(Scene scene, CityMap city)
    {
        var root = scene.Create("Ambient").Transform;
        Helicopter(root, city);
        var parks = city.Districts.Where(d => d.Kind == DistrictKind.Park).ToList();
        if (parks.Count > 0 && OpenSpot(city, parks[0], 8f) is { } carouselAt) Carousel(root, carouselAt);
        if (parks.Count > 2 && OpenSpot(city, parks[2], 7f) is { } millAt) Windmill(root, millAt);
        RooftopFans(root, city);
    }

    /// <summary>The point of the district farthest from its trees, benches and buildings, if it has room of that radius.</summary>
    private static Vector3? OpenSpot(CityMap city, District d, float radius)
    {
        // Starting the best clearance at the radius makes it the threshold too: a point must beat
        // it strictly, and null comes back when none does. On a tie the earlier point stays.
        Vector3? best = null;
        float bestClear = radius;
        // Samples a 3-unit grid, inset by the radius so the whole circle stays inside the
        // district. A district narrower than twice the radius gives no samples and so null. The
        // district's Y bounds are world Z.
        for (float x = d.Min.X + radius; x <= d.Max.X - radius; x += 3f)
            for (float z = d.Min.Y + radius; z <= d.Max.Y - radius; z += 3f)
            {
                var p = new Vector2(x, z);
                float clear = float.MaxValue;
                foreach (var t in city.Trees)
                    clear = MathF.Min(clear, Vector2.Distance(p, new Vector2(t.Position.X, t.Position.Z)) - t.CrownRadius);
                foreach (var f in city.Furniture)
                    clear = MathF.Min(clear, Vector2.Distance(p, new Vector2(f.Position.X, f.Position.Z)) - 1f);
                foreach (var l in city.Lamps) clear = MathF.Min(clear, Vector2.Distance(p, new Vector2(l.Position.X, l.Position.Z)) - 0.5f);
                // Subtracts three quarters of width plus depth, which exceeds the half-diagonal
                // and so holds for any yaw. A 20 by 10 building takes off 22.5, while its corners
                // lie about 11.2 from the centre.
                foreach (var b in city.Buildings)
                    clear = MathF.Min(clear,
                    Vector2.Distance(p, new Vector2(b.Centre.X, b.Centre.Z)) - b.Size.X * 0.75f - b.Size.Z * 0.75f);
                if (clear > bestClear)
                {
                    bestClear = clear;
                    best = new Vector3(x, 0f, z);
                }
            }
        return best;
    }

    private static void Helicopter(Transform root, CityMap city)
    {
        var heli = Empty(root, "Helicopter", Vector3.Zero);
        heli.Layer = QualityPresets.TrafficLayer;
        var t = heli.Transform;
        var white = new Rgba(235, 235, 240);
        var red = new Rgba(200, 30, 28);
        Shape(t, "Cabin", MeshShape.Sphere, new Vector3(0, 0, 0.6f), new Vector3(2.4f, 2.2f, 4.2f), red);
        Shape(t, "Canopy", MeshShape.Sphere, new Vector3(0, 0.3f, 1.9f), new Vector3(1.9f, 1.5f, 1.8f), new Rgba(60, 90, 120));
        Box(t, "Stripe", new Vector3(0, -0.2f, 0.4f), new Vector3(2.42f, 0.35f, 3f), white);
        Box(t, "Boom", new Vector3(0, 0.3f, -3.2f), new Vector3(0.5f, 0.55f, 4.5f), red);
        Box(t, "Fin", new Vector3(0, 1.1f, -5.2f), new Vector3(0.15f, 1.6f, 0.9f), red);
        foreach (float side in new[] { -1f, 1f })
        {
            Box(t, "Skid", new Vector3(side * 1.1f, -1.45f, 0.5f), new Vector3(0.15f, 0.12f, 3.6f), new Rgba(60, 60, 64));
            Box(t, "Strut", new Vector3(side * 1.0f, -1.1f, 0.5f), new Vector3(0.1f, 0.7f, 0.1f), new Rgba(60, 60, 64));
        }
        Shape(t, "Mast", MeshShape.Cylinder, new Vector3(0, 1.3f, 0.5f), new Vector3(0.3f, 0.5f, 0.3f), new Rgba(60, 60, 64));
        // An empty pivot at the hub, so the blades can turn without the fuselage.
        var main = Empty(t, "main_rotor", new Vector3(0, 1.6f, 0.5f));
        // Each blade is one 10-unit box centred on the hub and reaches out both ways, so four
        // boxes an eighth of a turn apart make eight evenly spaced arms.
        for (int i = 0; i < 4; i++)
            Box(main.Transform, "Blade", Vector3.Zero, new Vector3(0.35f, 0.05f, 10f),
                new Rgba(40, 40, 44)).Transform.LocalRotation = MathUtil.Yaw(i * MathF.PI / 4f);
        var back = Empty(t, "back_rotor", new Vector3(0.3f, 0.9f, -5.3f));
        // Two crossed boxes give four tips. They turn about X because the tail rotor stands
        // upright in the Y-Z plane.
        for (int i = 0; i < 2; i++)
            Box(back.Transform, "Blade", Vector3.Zero, new Vector3(0.05f, 1.8f, 0.22f),
                new Rgba(40, 40, 44)).Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * MathF.PI / 2f);
        var beacon = Box(t, "Beacon", new Vector3(0, -1.1f, 0.6f), new Vector3(0.2f, 0.15f, 0.2f), new Rgba(255, 60, 40), emission: 1f);
        beacon.AddComponent(new LensFlare { Color = new Rgba(255, 60, 40), Brightness = 2f, Size = 1.2f });
        SetLayer(heli, QualityPresets.TrafficLayer);
        heli.AddComponent(new Heli_rotate { main_rotor = main, back_rotor = back, Speed = 23 });
        // The spawn point's own height is dropped, so the circle's centre lies at Y = 0.
        heli.AddComponent(new CirclingFlight
        {
            Centre = city.FireStation.SpawnPosition with { Y = 0f },
            Radius = 320f,
            Height = 75f,
            Speed = 24f,
        });
    }

    private static void Carousel(Transform root, Vector3 at)
    {
        var baseObj = Empty(root, "Carousel", at);
        var t = baseObj.Transform;
        Shape(t, "Plinth", MeshShape.Cylinder, new Vector3(0, 0.2f, 0), new Vector3(10f, 0.4f, 10f), new Rgba(150, 130, 110),
            isStatic: true);
        // Whatever should go round hangs from this pivot; the plinth is static and stays on the
        // base object.
        var spin = Empty(t, "Turntable", Vector3.Zero);
        var s = spin.Transform;
        Shape(s, "Deck", MeshShape.Cylinder, new Vector3(0, 0.55f, 0), new Vector3(9f, 0.3f, 9f), new Rgba(200, 60, 60));
        Shape(s, "Pole", MeshShape.Cylinder, new Vector3(0, 2.5f, 0), new Vector3(0.8f, 4f, 0.8f), new Rgba(240, 210, 90));
        Shape(s, "Roof", MeshShape.Cone, new Vector3(0, 5.3f, 0), new Vector3(10f, 1.8f, 10f), new Rgba(230, 60, 60));
        Shape(s, "RoofRim", MeshShape.Cylinder, new Vector3(0, 4.4f, 0), new Vector3(10f, 0.3f, 10f), new Rgba(250, 240, 220));
        Rgba[] horses = [new(250, 250, 245), new(60, 110, 200), new(240, 200, 60), new(120, 200, 120)];
        for (int i = 0; i < 8; i++)
        {
            // Eight horses stand 45 degrees apart on a circle of radius 3.4; i = 2 gives 90
            // degrees, at (3.4, 0, 0). Odd ones sit 0.4 higher, and the four colours repeat, so
            // opposite horses match.
            float a = i * MathF.Tau / 8f;
            var p = new Vector3(MathF.Sin(a) * 3.4f, 0, MathF.Cos(a) * 3.4f);
            Shape(s, "HorsePole", MeshShape.Cylinder, p + new Vector3(0, 2.5f, 0), new Vector3(0.08f, 3.8f, 0.08f), new Rgba(240, 210, 90));
            var horse = Box(s, "Horse", p + new Vector3(0, 1.5f + (i % 2) * 0.4f, 0), new Vector3(0.4f, 0.6f, 1.3f), horses[i % 4]);
            // The extra quarter turn lays the horse along the circle instead of along the spoke.
            horse.Transform.LocalRotation = MathUtil.Yaw(a + MathF.PI / 2f);
            Box(horse.Transform, "Head", new Vector3(0, 0.6f, 0.45f), new Vector3(0.8f, 0.9f, 0.35f), horses[i % 4]);
        }
        SetLayer(baseObj, QualityPresets.PropsLayer);
        spin.AddComponent(new Rotateobject { speed = 30f });
    }

    private static void Windmill(Transform root, Vector3 at)
    {
        var mill = Empty(root, "Windmill", at);
        var t = mill.Transform;
        Shape(t, "Tower", MeshShape.Cone, new Vector3(0, 6f, 0), new Vector3(5f, 14f, 5f), new Rgba(235, 228, 210), isStatic: true);
        Shape(t, "Cap", MeshShape.Sphere, new Vector3(0, 12f, 0), new Vector3(2.6f, 2.2f, 2.6f), new Rgba(90, 60, 45), isStatic: true);
        Box(t, "Door", new Vector3(0, 1.1f, 2.0f), new Vector3(1.1f, 2.2f, 0.6f), new Rgba(90, 60, 45), isStatic: true);
        // The collision shape is a separate box from the ground to 6 units up, so the sails, whose
        // tips come down to 12 - 7 = 5, take no part in it.
        Solid(Empty(t, "Footprint", new Vector3(0, 3f, 0)), new Vector3(4.5f, 6f, 4.5f));
        var hub = Empty(t, "Sails", new Vector3(0, 12f, 1.6f));
        // The arms are laid out in the hub's Y-Z plane; this quarter turn swings that plane round
        // to face the door side.
        hub.Transform.LocalRotation = MathUtil.Yaw(MathF.PI / 2f);
        for (int i = 0; i < 4; i++)
        {
            // Unlike the rotor blades, each spar starts at the hub and runs 7 units outward, so
            // four arms need full quarter turns between them.
            var arm = Empty(hub.Transform, "Arm", Vector3.Zero);
            arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * MathF.PI / 2f);
            Box(arm.Transform, "Spar", new Vector3(0, 3.5f, 0), new Vector3(0.2f, 7f, 0.2f), new Rgba(90, 60, 45));
            Box(arm.Transform, "Sail", new Vector3(0.05f, 4f, 0.6f), new Vector3(0.05f, 5.5f, 1.2f), new Rgba(240, 236, 225));
        }
        SetLayer(mill, QualityPresets.PropsLayer);
        hub.AddComponent(new Rotater { Value = 0.8f });
    }

    /// <summary>A ventilation fan turning on the roof of each commercial block, the first dozen of them.</summary>
    private static void RooftopFans(Transform root, CityMap city)
    {
        int made = 0;
        foreach (var b in city.Buildings)
        {
            // The 10-unit minimum keeps the housing on the roof: at that size it reaches 2.5 + 1.1
            // = 3.6 from the centre, within the half-width of 5.
            if (b.Style != BuildingStyle.Commercial || b.Size.X < 10f || b.Size.Z < 10f) continue;
            var local = new Vector3(b.Size.X * 0.25f, b.Size.Y + BuildingKit.RoofAbove, -b.Size.Z * 0.2f);
            // The offset is turned by the building's yaw so the fan keeps its place on a rotated
            // roof. Yaw is in radians here and converted to degrees for Empty below.
            var at = b.Centre + Vector3.Transform(local, MathUtil.Yaw(b.Yaw));
            var unit = Empty(root, "RoofFan", at, b.Yaw * MathUtil.Rad2Deg);
            Box(unit.Transform, "Housing", new Vector3(0, 0.5f, 0), new Vector3(2.2f, 1f, 2.2f), new Rgba(150, 155, 160), isStatic: true);
            // Just above the housing, whose top is at 1.0; the blades' underside is at 1.025.
            var fan = Empty(unit.Transform, "Fan", new Vector3(0, 1.05f, 0));
            for (int i = 0; i < 3; i++)
                Box(fan.Transform, "Blade", Vector3.Zero, new Vector3(1.8f, 0.05f, 0.3f),
                    new Rgba(70, 74, 80)).Transform.LocalRotation = MathUtil.Yaw(i * MathF.Tau / 3f);
            SetLayer(unit, QualityPresets.PropsLayer);
            fan.AddComponent(new Rotateobject { speed = 240f });
            // Counts fans built, not buildings visited, so skipped buildings do not use up the
            // limit.
            if (++made == 12) break;
        }
    }
}
