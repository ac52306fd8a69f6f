using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.World.City;

namespace Pennaroc.Game.Modelling;

/// <summary>
/// Everyday cars for the kerbs: hatchback, saloon, estate and van, each a lower body and a glasshouse extruded from
/// side profiles, a roof, wheels, lamps and bumpers; about 200 vertices each, because dozens stand in town. The mesh
/// stands on its origin, nose along +Z.
/// </summary>
public static class CarMeshes
{
    public static readonly Rgba[] Paints =
    [
        new(176, 34, 36), new(32, 64, 128), new(220, 220, 216), new(40, 42, 46), new(120, 124, 130),
        new(70, 110, 70), new(196, 160, 60), new(96, 40, 72), new(60, 130, 160),
    ];

    private static readonly Rgba Glass = new(44, 56, 68);
    private static readonly Rgba Tyre = new(24, 24, 26);
    private static readonly Rgba Hub = new(150, 152, 156);
    private static readonly Rgba Trim = new(36, 36, 38);
    private static readonly Rgba HeadLamp = new(240, 236, 210);
    private static readonly Rgba TailLamp = new(226, 46, 36);

    public static Rgba PaintOf(int paint) => Paints[((paint % Paints.Length) + Paints.Length) % Paints.Length];

    public static MeshData Build(CarBody body, Rgba paint)
    {
        var size = ParkedCar.SizeOf(body);
        float l = size.X, w = size.Y, hl = l * 0.5f, hw = w * 0.5f;
        var m = new MeshBuilder();
        bool van = body == CarBody.Van;
        float sill = 0.32f, belt = van ? 1.05f : 0.92f;
        // Lower body: a rounded nose and tail.
        ReadOnlySpan<Vector2> lower =
        [
            new(-hl, sill + 0.05f), new(-hl + 0.15f, sill), new(hl - 0.15f, sill), new(hl, sill + 0.08f),
            new(hl, belt - 0.2f), new(hl - 0.3f, belt), new(-hl + 0.1f, belt), new(-hl, belt - 0.08f),
        ];
        m.Extrude(lower, -hw, hw, paint);
        float roof = van ? 2.0f : body == CarBody.Hatchback ? 1.45f : 1.42f;
        // Glasshouse: where the windscreen and rear glass start and end (z along the car).
        (float rearBase, float rearTop, float frontTop, float frontBase) = body switch
        {
            CarBody.Hatchback => (-hl + 0.12f, -hl + 0.4f, 0.15f, hl - 1.15f),
            CarBody.Saloon => (-hl + 0.95f, -hl + 1.45f, 0.45f, hl - 1.35f),
            CarBody.Estate => (-hl + 0.1f, -hl + 0.2f, 0.5f, hl - 1.35f),
            _ => (-hl, -hl, hl - 1.05f, hl - 0.35f),
        };
        float inset = van ? 0.02f : 0.13f;
        ReadOnlySpan<Vector2> cabin = [new(rearBase, belt), new(frontBase, belt), new(frontTop, roof - 0.04f), new(rearTop, roof - 0.04f)];
        m.Extrude(cabin, -hw + inset, hw - inset, van ? paint : Glass, van ? paint : Glass);
        // The roof panel in the body colour, so the glass reads as windows under it.
        m.Box(new Vector3(0f, roof - 0.02f, (rearTop + frontTop) * 0.5f),
            new Vector3(w - inset * 2f + 0.02f, 0.06f, frontTop - rearTop + 0.04f), paint, bottom: false);
        if (!van)
        {
            // Door pillars in the body colour split the side glass into windows (an estate has one more at the back).
            float span = frontTop - rearTop;
            foreach (float at in body == CarBody.Estate ? new[] { 0.5f, 0.12f } : new[] { 0.48f })
                foreach (float s in new[] { -1f, 1f })
                    m.Panel(new Vector3(s * (hw - inset + 0.006f), (belt + roof) * 0.5f - 0.02f, rearTop + span * at), Vector3.UnitX * s,
                        Vector3.UnitY, 0.11f, roof - belt - 0.04f, paint);
        }
        if (van)
        {
            // The van's glass is only round the cab: windscreen and the two door windows.
            var screenNormal = Vector3.Normalize(new Vector3(0f, frontBase - frontTop, roof - belt));
            var screenCentre = new Vector3(0f, (belt + roof) * 0.5f + 0.05f, (frontTop + frontBase) * 0.5f) + screenNormal * 0.01f;
            m.Panel(screenCentre, screenNormal, Vector3.UnitY, w - 0.3f, (roof - belt) * 0.8f, Glass);
            foreach (float s in new[] { -1f, 1f })
                m.Panel(new Vector3(s * (hw - inset + 0.01f), belt + 0.4f, frontTop - 0.45f), Vector3.UnitX * s, Vector3.UnitY, 0.8f,
                    0.55f, Glass);
        }
        // Wheels: open tyres standing a little proud of the sides, a dark wheel arch above each (the body is one
        // solid extrusion, so the arch is painted on), and a hub on the outside (the inside is never seen).
        float wheelZ = hl - (van ? 0.85f : 0.75f);
        foreach (float s in new[] { -1f, 1f })
            foreach (float z in new[] { -wheelZ, wheelZ })
            {
                m.Cylinder(new Vector3(s * (hw - 0.1f), 0.31f, z), Vector3.UnitX, 0.31f, 0.24f, Tyre, segments: 8, caps: false);
                m.Panel(new Vector3(s * (hw + 0.004f), sill + 0.17f, z), Vector3.UnitX * s, Vector3.UnitY, 0.8f, 0.34f, Trim);
                m.Panel(new Vector3(s * (hw + 0.03f), 0.31f, z), Vector3.UnitX * s, Vector3.UnitY, 0.3f, 0.3f, Hub);
            }
        // Bumpers, lamps.
        m.Panel(new Vector3(0f, sill + 0.14f, hl + 0.01f), Vector3.UnitZ, Vector3.UnitY, w - 0.1f, 0.16f, Trim);
        m.Panel(new Vector3(0f, sill + 0.14f, -hl - 0.01f), -Vector3.UnitZ, Vector3.UnitY, w - 0.1f, 0.16f, Trim);
        foreach (float s in new[] { -1f, 1f })
        {
            m.Glow(0.35f);
            m.Panel(new Vector3(s * (hw - 0.3f), belt - 0.32f, hl + 0.012f), Vector3.UnitZ, Vector3.UnitY, 0.36f, 0.14f, HeadLamp);
            m.Glow(0.15f);
            m.Panel(new Vector3(s * (hw - 0.22f), belt - 0.22f, -hl - 0.012f), -Vector3.UnitZ, Vector3.UnitY, 0.26f, 0.18f, TailLamp);
            m.Glow(0f);
        }
        return m.Build();
    }
}
