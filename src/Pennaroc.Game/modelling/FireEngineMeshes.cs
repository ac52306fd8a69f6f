using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Platform.Vehicles;

namespace Pennaroc.Game.Modelling;

/// <summary>Where a truck's wheels and lamps go, measured off its body so the separate parts line up with the mesh.</summary>
public sealed record FireEngineLayout(
    float HalfWidth, float HalfLength, float WheelRadius, float TyreWidth, float[] AxleZ, float CabFront, float CabRear,
    float CabRoofY, float LampY, float TailY);

/// <summary>
/// The six fire engines as meshes: a shared cab-and-chassis (raked windscreen, side and crew windows, doors,
/// grille, bumper, mirrors, wheel arches, reflective stripe) and a rear body of each kind's own shape: the pumper's
/// locker shutters and roof ladder, the ladder truck's turntable and ladder, the tanker's round tank, the rescue
/// unit's tall equipment body, the airport tender's big rounded body and roof monitor, the heavy unit's crane.
/// Wheels and lamps that change at run time are separate parts.
/// </summary>
public static class FireEngineMeshes
{
    public static readonly Rgba FireRed = new(196, 26, 22);
    private static readonly Rgba Glass = new(38, 52, 66);
    private static readonly Rgba GlassEdge = new(20, 22, 26);
    private static readonly Rgba Chrome = new(205, 208, 214);
    private static readonly Rgba Alloy = new(178, 182, 190);
    private static readonly Rgba Dark = new(32, 32, 36);
    private static readonly Rgba Rubber = new(24, 24, 27);
    private static readonly Rgba Reflective = new(240, 220, 60);
    private static readonly Rgba White = new(238, 238, 232);

    public static Rgba Paint(int index) => index switch
    {
        2 => new Rgba(205, 50, 28),
        4 => new Rgba(222, 196, 36),
        5 => new Rgba(140, 18, 18),
        _ => FireRed,
    };

    public static FireEngineLayout Layout(int index)
    {
        var h = TruckHandling.ForGarageIndex(index);
        bool tender = index == 4;
        float r = tender ? 0.65f : 0.55f;
        float front = h.HalfLength - (tender ? 1.45f : 1.3f);
        float rear = front - h.Wheelbase;
        float[] axles = index >= 4 ? [front, rear + 0.75f, rear - 0.75f] : [front, rear];
        float cabFront = h.HalfLength - 0.12f;
        float cabRear = cabFront - (tender ? 2.6f : index == 3 ? 2.9f : 2.4f);
        float roof = tender ? 3.0f : 2.95f;
        return new FireEngineLayout(h.HalfWidth, h.HalfLength, r, tender ? 0.5f : 0.42f, axles, cabFront, cabRear, roof, 1.25f, 1.2f);
    }

    public static MeshData Body(int index)
    {
        var l = Layout(index);
        var m = new MeshBuilder();
        var paint = Paint(index);
        float w = l.HalfWidth;
        Chassis(m, l);
        Cab(m, l, paint, index == 4);
        switch (index)
        {
            case 1: LadderBody(m, l, paint); break;
            case 2: TankerBody(m, l, paint); break;
            case 3: RescueBody(m, l, paint); break;
            case 4: TenderBody(m, l, paint); break;
            case 5: HeavyBody(m, l, paint); break;
            default: PumperBody(m, l, paint); break;
        }
        Arches(m, l);
        // Rear lamp clusters sit in a black surround; the lamps themselves are separate so they can light up.
        foreach (float s in new[] { -1f, 1f })
            m.Panel(new Vector3(s * (w - 0.3f), l.TailY, -l.HalfLength - 0.012f), -Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f, Dark);
        return m.Build();
    }

    private static void Chassis(MeshBuilder m, FireEngineLayout l)
    {
        float w = l.HalfWidth;
        m.Box(new Vector3(0, 0.75f, 0), new Vector3(w * 2 - 0.5f, 0.4f, l.HalfLength * 2 - 0.5f), Dark);
        // Front bumper with a black rubbing strip, and the rear step.
        m.Box(new Vector3(0, 0.72f, l.HalfLength - 0.02f), new Vector3(w * 2 + 0.06f, 0.36f, 0.3f), Chrome, bevel: 0.06f);
        m.Panel(new Vector3(0, 0.72f, l.HalfLength + 0.131f), Vector3.UnitZ, Vector3.UnitY, w * 2, 0.1f, Dark);
        m.Box(new Vector3(0, 0.62f, -l.HalfLength + 0.2f), new Vector3(w * 2 - 0.2f, 0.12f, 0.45f), Alloy);
        // Side skirts between the axles.
        foreach (float s in new[] { -1f, 1f })
            m.Box(new Vector3(s * (w - 0.08f), 0.82f, (l.AxleZ[0] + l.AxleZ[1]) * 0.5f),
                new Vector3(0.16f, 0.28f, MathF.Abs(l.AxleZ[0] - l.AxleZ[1]) - l.WheelRadius * 2.4f), Alloy);
    }

    private static void Cab(MeshBuilder m, FireEngineLayout l, Rgba paint, bool forward)
    {
        float w = l.HalfWidth, zf = l.CabFront, zr = l.CabRear, top = l.CabRoofY, floor = 0.95f;
        float rake = forward ? 0.6f : 0.38f;
        float screenBottom = forward ? 1.55f : 1.8f;
        Span<Vector2> profile =
        [
            new(zr, floor), new(zf, floor), new(zf, screenBottom), new(zf - rake, top - 0.08f), new(zf - rake - 0.2f, top), new(zr, top),
        ];
        m.Extrude(profile, -w, w, paint);
        // Windscreen on the raked face, framed in black, with a centre pillar.
        var lower = new Vector3(0, screenBottom, zf);
        var upper = new Vector3(0, top - 0.08f, zf - rake);
        var up = Vector3.Normalize(upper - lower);
        var normal = Vector3.Normalize(Vector3.Cross(Vector3.UnitX, up));
        if (normal.Z < 0) normal = -normal;
        float screenLen = Vector3.Distance(lower, upper);
        var mid = (lower + upper) * 0.5f + normal * 0.012f;
        m.Panel(mid, normal, up, w * 2 - 0.16f, screenLen - 0.06f, GlassEdge);
        m.Panel(mid + normal * 0.004f, normal, up, w * 2 - 0.3f, screenLen - 0.2f, Glass);
        m.Panel(mid + normal * 0.008f, normal, up, 0.07f, screenLen - 0.2f, GlassEdge);
        // Grille and headlamp surrounds on the front face.
        float faceMid = (floor + screenBottom) * 0.5f;
        m.Panel(new Vector3(0, faceMid, zf + 0.012f), Vector3.UnitZ, Vector3.UnitY, w * 0.9f, screenBottom - floor - 0.25f, Dark);
        for (int i = 0; i < 3; i++)
            m.Panel(new Vector3(0, faceMid - 0.16f + i * 0.16f, zf + 0.02f), Vector3.UnitZ, Vector3.UnitY, w * 0.86f, 0.05f, Chrome);
        foreach (float s in new[] { -1f, 1f })
        {
            m.Panel(new Vector3(s * (w - 0.32f), l.LampY, zf + 0.012f), Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.34f, Dark);
            // Side windows: the driver's door and the crew door behind it, with door seams and handles.
            float x = s * (w + 0.012f);
            var side = new Vector3(s, 0, 0);
            float doorFront = zf - rake - 0.05f, doorRear = doorFront - 1.0f;
            m.Panel(new Vector3(x, 2.28f, (doorFront + doorRear) * 0.5f), side, Vector3.UnitY, 0.86f, 0.8f, GlassEdge);
            m.Panel(new Vector3(x + s * 0.004f, 2.28f, (doorFront + doorRear) * 0.5f), side, Vector3.UnitY, 0.74f, 0.68f, Glass);
            float crewFront = doorRear - 0.12f, crewRear = zr + 0.15f;
            if (crewFront - crewRear > 0.5f)
            {
                m.Panel(new Vector3(x, 2.28f, (crewFront + crewRear) * 0.5f), side, Vector3.UnitY, crewFront - crewRear, 0.8f, GlassEdge);
                m.Panel(new Vector3(x + s * 0.004f, 2.28f, (crewFront + crewRear) * 0.5f), side, Vector3.UnitY,
                    crewFront - crewRear - 0.12f, 0.68f, Glass);
            }
            foreach (float seam in new[] { doorFront + 0.02f, doorRear - 0.06f, crewRear - 0.08f })
                m.Panel(new Vector3(x + s * 0.002f, (floor + top) * 0.5f - 0.1f, seam), side, Vector3.UnitY, 0.03f, top - floor - 0.35f,
                    Dark.Scale(1.6f));
            m.Box(new Vector3(s * (w + 0.03f), 1.72f, doorRear + 0.2f), new Vector3(0.05f, 0.05f, 0.22f), Chrome);
            m.Box(new Vector3(s * (w + 0.03f), 1.72f, crewRear + 0.2f), new Vector3(0.05f, 0.05f, 0.22f), Chrome);
            // Steps under the doors and a reflective band along the cab.
            m.Box(new Vector3(s * (w - 0.05f), 0.9f, doorRear + 0.5f), new Vector3(0.2f, 0.06f, 0.7f), Alloy);
            m.Panel(new Vector3(x + s * 0.003f, 1.25f, (zf + zr) * 0.5f), side, Vector3.UnitY, zf - zr - 0.1f, 0.16f, Reflective);
            // Mirrors on arms ahead of the doors.
            m.Box(new Vector3(s * (w + 0.14f), 2.1f, zf - rake + 0.05f), new Vector3(0.28f, 0.04f, 0.04f), Dark);
            m.Box(new Vector3(s * (w + 0.3f), 2.15f, zf - rake + 0.05f), new Vector3(0.06f, 0.5f, 0.22f), Dark, bevel: 0.02f);
            m.Panel(new Vector3(s * (w + 0.3f), 2.15f, zf - rake - 0.065f), -Vector3.UnitZ, Vector3.UnitY, 0.16f, 0.42f, Alloy);
        }
        // The light bar's base on the roof (its lamps are separate parts).
        m.Box(new Vector3(0, top + 0.06f, LightBarZ(l)), new Vector3(w * 1.6f, 0.12f, 0.42f), Dark, bevel: 0.03f);
        // Its lenses, dim red and blue: the bar reads as one even while the lamps are off.
        for (int i = 0; i < 4; i++)
            m.Box(new Vector3(-w * 0.6f + i * w * 0.4f, top + 0.2f, LightBarZ(l)), new Vector3(w * 0.34f, 0.16f, 0.32f),
                i % 2 == 0 ? new Rgba(150, 30, 26) : new Rgba(30, 50, 150), bevel: 0.03f);
    }

    public static float LightBarZ(FireEngineLayout l) => l.CabFront - 1.0f;

    /// <summary>Black wheel arches on the body sides over each axle.</summary>
    private static void Arches(MeshBuilder m, FireEngineLayout l)
    {
        foreach (float z in l.AxleZ)
            foreach (float s in new[] { -1f, 1f })
            {
                m.Box(new Vector3(s * (l.HalfWidth - 0.12f), l.WheelRadius + 0.55f, z), new Vector3(0.3f, 0.12f, l.WheelRadius * 2.5f),
                    Dark, bevel: 0.04f);
                m.Panel(new Vector3(s * (l.HalfWidth + 0.004f), 1.05f, z), new Vector3(s, 0, 0), Vector3.UnitY, l.WheelRadius * 2.4f,
                    0.35f, Dark);
            }
    }

    /// <summary>The painted box behind the cab up to <paramref name="top"/>; returns where it starts and ends along the truck.</summary>
    private static (float z0, float z1) BodyBox(MeshBuilder m, FireEngineLayout l, Rgba paint, float top, float bevel)
    {
        var (z0, z1) = BodySpan(l);
        m.Box(new Vector3(0, (0.95f + top) * 0.5f, (z0 + z1) * 0.5f), new Vector3(l.HalfWidth * 2, top - 0.95f, z1 - z0), paint, bevel);
        return (z0, z1);
    }

    /// <summary>The box behind the cab, from the rear of the truck to just short of the cab.</summary>
    private static (float z0, float z1) BodySpan(FireEngineLayout l) => (-l.HalfLength + 0.05f, l.CabRear - 0.06f);

    /// <summary>A roller shutter: an alloy panel ribbed every few centimetres, with a handle bar at the foot.</summary>
    private static void Shutter(MeshBuilder m, Vector3 centre, Vector3 normal, float width, float height)
    {
        var n = Vector3.Normalize(normal);
        m.Panel(centre, n, Vector3.UnitY, width + 0.06f, height + 0.06f, Dark);
        m.Panel(centre + n * 0.004f, n, Vector3.UnitY, width, height, Alloy);
        int ribs = Math.Max(3, (int)(height / 0.14f));
        for (int i = 1; i < ribs; i++)
            m.Panel(centre + n * 0.008f + Vector3.UnitY * (-height * 0.5f + i * height / ribs), n, Vector3.UnitY, width, 0.018f,
                Alloy.Scale(0.78f));
        m.Panel(centre + n * 0.01f + Vector3.UnitY * (-height * 0.5f + 0.08f), n, Vector3.UnitY, width * 0.7f, 0.05f, Chrome.Scale(0.9f));
    }

    /// <summary>Lockers along both sides of a body box.</summary>
    private static void Lockers(MeshBuilder m, FireEngineLayout l, float z0, float z1, int count, float bottom, float top)
    {
        float gap = 0.12f;
        float each = (z1 - z0 - gap * (count + 1)) / count;
        for (int s = -1; s <= 1; s += 2)
            for (int i = 0; i < count; i++)
            {
                float z = z0 + gap + each * 0.5f + i * (each + gap);
                Shutter(m, new Vector3(s * (l.HalfWidth + 0.008f), (bottom + top) * 0.5f, z), new Vector3(s, 0, 0), each, top - bottom);
            }
    }

    private static void Stripe(MeshBuilder m, FireEngineLayout l, float z0, float z1, float y, Rgba colour)
    {
        foreach (float s in new[] { -1f, 1f })
            m.Panel(new Vector3(s * (l.HalfWidth + 0.01f), y, (z0 + z1) * 0.5f), new Vector3(s, 0, 0), Vector3.UnitY, z1 - z0, 0.16f,
                colour);
        m.Panel(new Vector3(0, y, z0 - 0.01f), -Vector3.UnitZ, Vector3.UnitY, l.HalfWidth * 2, 0.16f, colour);
    }

    private static void RoofLadder(MeshBuilder m, float x, float y, float z0, float z1, float width)
    {
        foreach (float s in new[] { -1f, 1f })
            m.Box(new Vector3(x + s * width * 0.5f, y, (z0 + z1) * 0.5f), new Vector3(0.07f, 0.1f, z1 - z0), Alloy);
        for (float z = z0 + 0.15f; z < z1 - 0.1f; z += 0.32f)
            m.Box(new Vector3(x, y, z), new Vector3(width, 0.05f, 0.05f), Alloy);
    }

    private static void PumperBody(MeshBuilder m, FireEngineLayout l, Rgba paint)
    {
        float top = 2.85f;
        var (z0, z1) = BodyBox(m, l, paint, top, 0.05f);
        Lockers(m, l, z0, z1, 3, 1.35f, 2.7f);
        Stripe(m, l, z0, z1, 1.15f, Reflective);
        Shutter(m, new Vector3(0, 1.95f, z0 - 0.012f), -Vector3.UnitZ, l.HalfWidth * 2 - 0.5f, 1.4f);
        // Hose reel across the rear of the roof and the ladder on racks.
        m.Cylinder(new Vector3(0, top + 0.35f, z0 + 0.7f), Vector3.UnitX, 0.32f, l.HalfWidth * 1.4f, new Rgba(170, 24, 20), Alloy,
            segments: 10);
        m.Box(new Vector3(0, top + 0.05f, (z0 + z1) * 0.5f + 0.5f), new Vector3(l.HalfWidth * 1.5f, 0.1f, 0.1f), Dark);
        RoofLadder(m, 0.2f, top + 0.22f, z0 + 1.4f, l.CabFront - 0.3f, 0.55f);
    }

    private static void LadderBody(MeshBuilder m, FireEngineLayout l, Rgba paint)
    {
        float top = 2.2f;
        var (z0, z1) = BodyBox(m, l, paint, top, 0.05f);
        Lockers(m, l, z0, z1, 2, 1.25f, 2.05f);
        Stripe(m, l, z0, z1, 1.1f, Reflective);
        // Turntable at the rear, the ladder's cradle on it, and the ladder laid forward over the cab on a rest.
        float tz = z0 + 1.25f;
        m.Cylinder(new Vector3(0, top + 0.15f, tz), Vector3.UnitY, 0.95f, 0.3f, Alloy, Chrome, segments: 14);
        m.Box(new Vector3(0, top + 0.55f, tz), new Vector3(1.1f, 0.5f, 1.2f), paint, bevel: 0.05f);
        m.Box(new Vector3(0.6f, top + 0.75f, tz - 0.2f), new Vector3(0.5f, 0.6f, 0.7f), Dark, bevel: 0.04f);
        m.Box(new Vector3(0, l.CabRoofY + 0.35f, l.CabRear + 0.4f), new Vector3(1.2f, 0.5f, 0.15f), Dark);
        float ly = top + 0.95f, lz0 = tz - 0.7f, lz1 = l.HalfLength + 0.6f;
        RoofLadder(m, 0f, ly, lz0, lz1, 0.95f);
        RoofLadder(m, 0f, ly + 0.14f, lz0 + 0.8f, lz1 - 0.3f, 0.75f);
        foreach (float s in new[] { -1f, 1f })
            m.Box(new Vector3(s * 0.52f, ly + 0.12f, (lz0 + lz1) * 0.5f), new Vector3(0.05f, 0.22f, lz1 - lz0), Chrome);
        // Stabiliser legs folded at the body's rear corners.
        foreach (float s in new[] { -1f, 1f })
            m.Box(new Vector3(s * (l.HalfWidth + 0.1f), 1.0f, z0 + 0.5f), new Vector3(0.2f, 0.4f, 0.5f), Reflective, bevel: 0.03f);
    }

    private static void TankerBody(MeshBuilder m, FireEngineLayout l, Rgba paint)
    {
        var (z0, z1) = BodySpan(l);
        m.Box(new Vector3(0, 1.05f, (z0 + z1) * 0.5f), new Vector3(l.HalfWidth * 2, 0.25f, z1 - z0), Dark);
        // A pump cabinet at the very rear, the round tank ahead of it with bands, a walkway and a hatch on top.
        float cabinet = 1.1f;
        m.Box(new Vector3(0, 1.8f, z0 + cabinet * 0.5f), new Vector3(l.HalfWidth * 2, 1.7f, cabinet), paint, bevel: 0.05f);
        Shutter(m, new Vector3(0, 1.8f, z0 - 0.012f), -Vector3.UnitZ, l.HalfWidth * 2 - 0.4f, 1.3f);
        foreach (float s in new[] { -1f, 1f })
            Shutter(m, new Vector3(s * (l.HalfWidth + 0.008f), 1.85f, z0 + cabinet * 0.5f), new Vector3(s, 0, 0), cabinet - 0.2f, 1.2f);
        float tz0 = z0 + cabinet + 0.1f, tz1 = z1 - 0.05f, radius = l.HalfWidth - 0.08f;
        var centre = new Vector3(0, 1.2f + radius, (tz0 + tz1) * 0.5f);
        m.Cylinder(centre, Vector3.UnitZ, radius, tz1 - tz0, paint, paint.Scale(0.85f), segments: 16);
        for (int i = 0; i < 3; i++)
            m.Cylinder(centre + new Vector3(0, 0, -(tz1 - tz0) * 0.5f + (i + 1) * (tz1 - tz0) / 4f), Vector3.UnitZ, radius + 0.03f, 0.14f,
                Chrome, segments: 16, caps: false);
        m.Cylinder(centre with { Z = centre.Z - (tz1 - tz0) * 0.3f }, Vector3.UnitZ, radius + 0.012f, 0.22f, White, segments: 16,
            caps: false);
        m.Box(new Vector3(0, centre.Y + radius + 0.03f, centre.Z), new Vector3(0.6f, 0.06f, tz1 - tz0 - 0.4f), Alloy);
        m.Cylinder(new Vector3(0, centre.Y + radius + 0.15f, centre.Z + 0.6f), Vector3.UnitY, 0.28f, 0.2f, Alloy, Chrome, segments: 10);
    }

    private static void RescueBody(MeshBuilder m, FireEngineLayout l, Rgba paint)
    {
        float top = 3.2f;
        var (z0, z1) = BodyBox(m, l, paint, top, 0.04f);
        Lockers(m, l, z0, z1, 3, 1.35f, 3.0f);
        Stripe(m, l, z0, z1, 1.15f, White);
        Shutter(m, new Vector3(0, 2.1f, z0 - 0.012f), -Vector3.UnitZ, l.HalfWidth * 2 - 0.5f, 1.7f);
        // Roof gear: boxes, a long rescue board and a telescopic light mast.
        m.Box(new Vector3(0.5f, top + 0.2f, z0 + 1.0f), new Vector3(0.9f, 0.4f, 1.2f), Dark, bevel: 0.04f);
        m.Box(new Vector3(-0.6f, top + 0.15f, z0 + 1.2f), new Vector3(0.7f, 0.3f, 1.6f), Reflective, bevel: 0.04f);
        m.Box(new Vector3(0, top + 0.06f, (z0 + z1) * 0.5f + 0.8f), new Vector3(0.5f, 0.08f, 2.6f), new Rgba(240, 120, 30), bevel: 0.02f);
        m.Cylinder(new Vector3(0, top + 0.5f, z1 - 0.4f), Vector3.UnitY, 0.1f, 1.0f, Alloy, segments: 8);
        m.Glow(0.8f).Box(new Vector3(0, top + 1.05f, z1 - 0.4f), new Vector3(0.8f, 0.2f, 0.25f), new Rgba(255, 250, 225), bevel: 0.03f);
        m.Glow(0f);
        // A winch on the front bumper.
        m.Box(new Vector3(0, 0.72f, l.HalfLength + 0.2f), new Vector3(0.8f, 0.3f, 0.25f), Dark, bevel: 0.04f);
    }

    private static void TenderBody(MeshBuilder m, FireEngineLayout l, Rgba paint)
    {
        float top = 3.15f;
        var (z0, z1) = BodyBox(m, l, paint, top, 0.28f);
        Lockers(m, l, z0 + 0.2f, z1 - 0.2f, 4, 1.4f, 2.6f);
        Stripe(m, l, z0 + 0.1f, z1, 1.15f, new Rgba(200, 30, 24));
        // The roof monitor on the cab: a turret with its barrel aimed forward; a second, small one in the bumper.
        var turret = new Vector3(0, l.CabRoofY + 0.25f, l.CabFront - 1.3f);
        m.Cylinder(turret, Vector3.UnitY, 0.35f, 0.4f, Alloy, Chrome, segments: 12);
        m.Box(turret + new Vector3(0, 0.3f, 0.1f), new Vector3(0.3f, 0.3f, 0.5f), Alloy, bevel: 0.05f);
        m.Cylinder(turret + new Vector3(0, 0.32f, 0.85f), new Vector3(0, 0.12f, 1f), 0.09f, 1.1f, Chrome, Dark, segments: 8);
        m.Cylinder(new Vector3(0, 0.95f, l.HalfLength + 0.35f), Vector3.UnitZ, 0.08f, 0.5f, Chrome, Dark, segments: 8);
        m.Box(new Vector3(0, top + 0.05f, (z0 + z1) * 0.5f), new Vector3(l.HalfWidth * 1.2f, 0.08f, z1 - z0 - 1f), Alloy);
    }

    private static void HeavyBody(MeshBuilder m, FireEngineLayout l, Rgba paint)
    {
        float top = 2.75f;
        var (z0, z1) = BodyBox(m, l, paint, top, 0.05f);
        Lockers(m, l, z0, z1, 3, 1.3f, 2.6f);
        Stripe(m, l, z0, z1, 1.1f, Reflective);
        // A folded crane: column at the rear, boom along the roof to a rest behind the cab, hook block hanging off the end.
        var yellow = new Rgba(236, 196, 40);
        m.Cylinder(new Vector3(0, top + 0.3f, z0 + 0.8f), Vector3.UnitY, 0.45f, 0.6f, yellow, Dark, segments: 12);
        m.Box(new Vector3(0, top + 0.75f, z0 + 0.8f), new Vector3(0.6f, 0.5f, 0.8f), yellow, bevel: 0.05f);
        m.Box(new Vector3(0, top + 0.8f, (z0 + z1) * 0.5f + 0.6f), new Vector3(0.45f, 0.42f, z1 - z0 - 0.6f), yellow, bevel: 0.05f);
        m.Box(new Vector3(0, top + 0.8f, (z0 + z1) * 0.5f + 0.6f), new Vector3(0.34f, 0.3f, z1 - z0 + 0.6f), yellow.Scale(0.8f));
        m.Box(new Vector3(0, top + 0.3f, z1 - 0.2f), new Vector3(0.8f, 0.6f, 0.15f), Dark);
        m.Box(new Vector3(0, top + 0.45f, z1 + 0.35f), new Vector3(0.25f, 0.3f, 0.2f), Dark, bevel: 0.03f);
        // Outrigger boxes low at the body's corners.
        foreach (float z in new[] { z0 + 0.4f, z1 - 0.4f })
            foreach (float s in new[] { -1f, 1f })
                m.Box(new Vector3(s * (l.HalfWidth + 0.06f), 1.05f, z), new Vector3(0.16f, 0.3f, 0.45f), yellow, bevel: 0.03f);
    }

    /// <summary>A wheel about the x axis: tyre, alloy hub, dark cap and wheel nuts (which show it turning).</summary>
    public static MeshData Wheel(float radius, float width)
    {
        var m = new MeshBuilder();
        m.Cylinder(Vector3.Zero, Vector3.UnitX, radius, width, Rubber, Rubber.Scale(1.3f), segments: 14);
        m.Cylinder(Vector3.Zero, Vector3.UnitX, radius * 0.6f, width + 0.02f, Alloy, Alloy, segments: 10);
        m.Cylinder(Vector3.Zero, Vector3.UnitX, radius * 0.2f, width + 0.06f, Dark, Dark.Scale(1.5f), segments: 6);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            var p = new Vector3(0, MathF.Cos(a), MathF.Sin(a)) * (radius * 0.38f);
            foreach (float s in new[] { -1f, 1f })
                m.Panel(p + new Vector3(s * (width * 0.5f + 0.012f), 0, 0), new Vector3(s, 0, 0), Vector3.UnitY, 0.07f, 0.07f, Dark);
        }
        // A red rim stripe so the spin reads at a distance too.
        m.Panel(new Vector3(width * 0.5f + 0.013f, radius * 0.5f, 0), Vector3.UnitX, Vector3.UnitY, 0.06f, radius * 0.2f, FireRed);
        m.Panel(new Vector3(-width * 0.5f - 0.013f, radius * 0.5f, 0), -Vector3.UnitX, Vector3.UnitY, 0.06f, radius * 0.2f, FireRed);
        return m.Build();
    }
}
