/*
 * Assembles a traffic vehicle from plain boxes and cylinders parented to a root object the caller
 * supplies. Build picks the dimensions by kind, takes the body colour from PaintFor, then places
 * each part relative to a root origin at ground level, with +z as the front.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Platform.Traffic;
using static Pennaroc.Game.Scenes.Shapes;

namespace Pennaroc.Game.Scenes;

/// <summary>How road traffic looks: a body, a cabin, wheels and lights per kind.</summary>
public static class TrafficLooks
{
    private static readonly Rgba[] Paints =
    [
        new(200, 200, 205), new(40, 60, 120), new(150, 30, 30), new(30, 30, 34), new(90, 130, 90), new(210, 180, 60), new(120, 120, 130),
            new(60, 110, 160),
    ];

    /// <summary>
    /// Taxis and buses ignore the colour number; other kinds wrap it round the palette, so 10 gives
    /// entry 2 of the eight. It must not be negative, since the remainder would then index below
    /// zero.
    /// </summary>
    public static Rgba PaintFor(VehicleKind kind, int colour) =>
        kind == VehicleKind.Taxi ? new Rgba(240, 200, 30) : kind == VehicleKind.Bus ? new Rgba(30, 110, 170)
            : Paints[colour % Paints.Length];

    public static void Build(GameObject root, VehicleKind kind, int colour)
    {
        root.Layer = QualityPresets.TrafficLayer;
        var t = root.Transform;
        var paint = PaintFor(kind, colour);
        var (len, wid,
            hgt) = kind switch { VehicleKind.Van => (5f, 2f, 2.2f), VehicleKind.Bus => (11f, 2.5f, 3.1f), _ => (4.2f, 1.8f, 1.4f) };
        root.AddComponent(new BlobShadow { Size = new Vector2(wid + 0.7f, len + 0.8f), Darkness = 0.5f });
        // Heights are fractions of hgt above a 0.35 m base: a 1.4 m car's body spans about 0.39 to
        // 1.16 m, and the cabin starts just below that top so no gap shows.
        Box(t, "Body", new Vector3(0, 0.35f + hgt * 0.3f, 0), new Vector3(wid, hgt * 0.55f, len), paint);
        if (kind == VehicleKind.Bus || kind == VehicleKind.Van)
            Box(t, "Windows", new Vector3(0, 0.35f + hgt * 0.7f, 0.1f), new Vector3(wid + 0.02f, hgt * 0.3f, len * 0.9f),
                new Rgba(50, 70, 90));
        else
            Box(t, "Cabin", new Vector3(0, 0.35f + hgt * 0.78f, -0.2f), new Vector3(wid * 0.9f, hgt * 0.45f, len * 0.5f),
                new Rgba(50, 70, 90));
        if (kind == VehicleKind.Taxi)
            Box(t, "TaxiSign", new Vector3(0, 0.35f + hgt + 0.1f, -0.2f), new Vector3(0.6f, 0.2f, 0.3f), new Rgba(255, 255, 230),
            emission: 0.6f);
        Box(t, "Lights", new Vector3(0, 0.6f, len / 2), new Vector3(wid * 0.9f, 0.2f, 0.05f), new Rgba(255, 250, 220), emission: 0.6f);
        Box(t, "BrakeLights", new Vector3(0, 0.7f, -len / 2), new Vector3(wid * 0.9f, 0.2f, 0.05f), new Rgba(200, 20, 20), emission: 0.4f);
        foreach (float z in new[] { len / 2 - 0.9f, -len / 2 + 0.9f })
            foreach (float x in new[] { -wid / 2, wid / 2 })
            {
                // The centre height equals the 0.35 m radius, so the tyre touches y = 0.
                var w = Shape(t, "Wheel", MeshShape.Cylinder, new Vector3(x, 0.35f, z), new Vector3(0.7f, 0.3f, 0.7f),
                    new Rgba(20, 20, 22));
                // The cylinder stands along y, so a quarter turn about z lays its 0.3 m thickness
                // along the axle.
                w.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            }
    }
}
