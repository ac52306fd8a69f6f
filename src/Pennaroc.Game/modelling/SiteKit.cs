/*
 * Turns a kind of thing and a variant number into a finished coloured mesh for a burnt mission
 * site. Build makes a fresh MeshBuilder, hands it to the one method that models that kind, and
 * returns what the builder has gathered. Those methods only append parts, in metres with y = 0 as
 * the ground, and share nothing but the read-only colours. The variant changes colours and never
 * shape. Where a method pushes a local frame it must pop it before placing parts in the root frame
 * again. Soot, glass and other flat marks are panels set a few millimetres off the surface behind,
 * so the two don't share a plane and flicker.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Missions;

namespace Pennaroc.Game.Modelling;

/// <summary>
/// A kit of things for the mission sites, each a mesh about 2.5 × 2 m standing on its own origin, already scorched
/// where the fire has been at it.
/// </summary>
public static class SiteKit
{
    private static readonly Rgba Wood = new(150, 108, 66);
    private static readonly Rgba DarkWood = new(96, 66, 40);
    /// <summary>
    /// Used as it stands for flat scorch marks, and scaled up for solid charred lumps, so that
    /// their facets still tell apart from the flat black.
    /// </summary>
    private static readonly Rgba Soot = new(34, 30, 28);
    private static readonly Rgba Steel = new(120, 124, 130);
    private static readonly Rgba Rubber = new(26, 26, 28);
    private static readonly Rgba Glass = new(40, 50, 60);

    /// <summary>
    /// Each call models the mesh anew and keeps no copy. The variant may be any integer, negatives
    /// included; kinds whose method takes no variant ignore it.
    /// </summary>
    public static MeshData Build(SiteThing thing, int variant = 0)
    {
        var m = new MeshBuilder();
        // There is no default case, so a value not listed here falls through and yields a mesh
        // with no vertices rather than an exception. A new kind needs its own line.
        switch (thing)
        {
            case SiteThing.Pallets: Pallets(m, 6); break;
            case SiteThing.Crates: Crates(m); break;
            case SiteThing.Skip: Skip(m, variant); break;
            case SiteThing.Car: Car(m, variant, 4.2f, 1.8f, 1.45f); break;
            // A van goes through the same method as a car: its height of 2.3, being over 2, picks
            // the van outline. The shift of 3 in a list of six paints means a car and a van of the
            // same variant never match.
            case SiteThing.Van: Car(m, variant + 3, 5.4f, 2.1f, 2.3f); break;
            case SiteThing.Stall: Stall(m, variant); break;
            case SiteThing.Drums: Drums(m, variant); break;
            case SiteThing.Bins: Bins(m, variant); break;
            case SiteThing.Tyres: Tyres(m); break;
            case SiteThing.Bales: Bales(m); break;
            case SiteThing.Shed: Shed(m, variant); break;
            case SiteThing.Parasol: Parasol(m, variant); break;
            case SiteThing.Kiosk: Kiosk(m, variant); break;
            case SiteThing.Logs: Logs(m); break;
            case SiteThing.Boat: Boat(m, variant); break;
            case SiteThing.Carts: Carts(m); break;
            case SiteThing.Hedge: Hedge(m); break;
            case SiteThing.Forklift: Forklift(m, variant); break;
        }
        return m.Build();
    }

    /// <summary>
    /// The order matters: methods add fixed offsets to the variant before looking up a paint, so
    /// reordering or resizing the list recolours things throughout the kit.
    /// </summary>
    private static readonly Rgba[] Paints = [new(190, 40, 34), new(40, 80, 150), new(220, 190, 50), new(60, 120, 70), new(200, 200, 205),
        new(230, 120, 30)];
    /// <summary>
    /// Wraps any variant into the list. The remainder of a negative number is negative in C#, hence
    /// the added length and second remainder: -1 gives -1, then 5, the last paint; 7 gives 1.
    /// </summary>
    private static Rgba Paint(int variant) => Paints[((variant % Paints.Length) + Paints.Length) % Paints.Length];

    /// <summary>
    /// A pallet: three bottom boards, three stringers and five deck boards with gaps between, so a stack shows its slats
    /// and the dark between them. Only the faces a stack shows: no undersides.
    /// </summary>
    private static void Pallet(MeshBuilder m, Vector3 at)
    {
        // The three layers meet without gaps, measured up from the point given, which is the
        // pallet's underside: bottom boards 0 to 0.02, stringers 0.02 to 0.13, deck 0.13 to 0.17.
        for (int i = -1; i <= 1; i++)
            m.Box(at + new Vector3(i * 0.5f, 0.01f, 0), new Vector3(0.12f, 0.02f, 1.1f), Wood.Scale(0.85f), bottom: false);
        for (int i = -1; i <= 1; i++)
            m.Box(at + new Vector3(0, 0.075f, i * 0.48f), new Vector3(1.2f, 0.11f, 0.1f), DarkWood, bottom: false);
        // Boards 0.13 wide at a pitch of 0.25 leave slots of 0.12 between them.
        for (int i = -2; i <= 2; i++) m.Box(at + new Vector3(0, 0.15f, i * 0.25f), new Vector3(1.2f, 0.04f, 0.13f), Wood, bottom: false);
    }

    private static void Pallets(MeshBuilder m, int count)
    {
        // Two stacks, the second one pallet lower: a count of 6 gives 6 and 5. The 0.19 step is
        // the pallet's 0.17 plus a 0.02 gap, and odd layers slide 0.06 forward so the stack looks
        // roughly piled.
        for (int s = 0; s < 2; s++)
            for (int i = 0; i < count - s; i++)
                Pallet(m, new Vector3(s * 1.3f - 0.6f, i * 0.19f, (i % 2) * 0.06f));
        // The soot hangs at z = 0.56, in front of the even layers' stringers (0.53) but behind
        // their deck edges (0.565) and the odd layers, so the board ends stand out through it.
        m.Panel(new Vector3(-0.6f, 0.45f, 0.56f), Vector3.UnitZ, Vector3.UnitY, 1.0f, 0.5f, Soot);
    }

    private static void Crates(MeshBuilder m)
    {
        // The position is the crate's centre, so a crate on the ground has y at half its size (0.4
        // for 0.8). The third rests on the first: 0.8 + 0.35 = 1.15. Change a size and its y must
        // follow.
        Crate(m, new Vector3(-0.6f, 0.4f, 0), 0.8f, 0f);
        Crate(m, new Vector3(0.35f, 0.35f, 0.2f), 0.7f, 0.3f);
        Crate(m, new Vector3(-0.5f, 1.15f, 0.05f), 0.7f, -0.2f);
        Crate(m, new Vector3(0.6f, 0.3f, -0.7f), 0.6f, 0.6f);
    }

    private static void Crate(MeshBuilder m, Vector3 at, float size, float yaw)
    {
        // From here to the pop, parts are placed round the crate's own centre and turn with its
        // yaw.
        m.Push(at, yaw);
        // The bevel leaves a flat face of size - 0.06. The slats below are 0.9 of the size, which
        // just fits at 0.6 (0.54 on 0.54); on a smaller crate they would overhang the cut edges.
        m.Box(Vector3.Zero, new Vector3(size), Wood, bevel: 0.03f);
        // Slats on the sides and a scorch across the top.
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
            for (int i = -1; i <= 1; i += 2)
                m.Panel(n * (size * 0.5f + 0.005f) + Vector3.UnitY * (i * size * 0.25f), n, Vector3.UnitY, size * 0.9f, 0.04f, DarkWood);
        // A panel lying flat takes z as its up direction. With y, up would be parallel to the
        // normal, and Panel would normalise a zero vector and give NaN corners. The kit's other
        // flat marks do the same.
        m.Panel(Vector3.UnitY * (size * 0.5f + 0.005f), Vector3.UnitY, Vector3.UnitZ, size * 0.7f, size * 0.6f, Soot);
        m.Pop();
    }

    private static void Skip(MeshBuilder m, int variant)
    {
        // A builder's skip: sloping ends, a lip, and charred rubbish heaped inside.
        Span<Vector2> side = [new(-1.4f, 0.1f), new(1.4f, 0.1f), new(1.8f, 1.3f), new(-1.8f, 1.3f)];
        // The points are (z, y) pairs, so this is the skip seen from the side, extruded across its
        // width. The result is a closed solid, not a hollow bin.
        m.Extrude(side, -0.85f, 0.85f, Paint(variant + 2));
        // The lip overhangs the body by 0.05 all round and covers its closed top at 1.3.
        m.Box(new Vector3(0, 1.32f, 0), new Vector3(1.8f, 0.08f, 3.7f), Paint(variant + 2).Scale(0.8f));
        // Stands for the contents: it rises 0.1 above the lip and leaves a rim of paint showing
        // round it. The two lumps that follow start at y = 1.4, sunk 0.06 into it so that no gap
        // shows.
        m.Box(new Vector3(0, 1.36f, 0), new Vector3(1.55f, 0.2f, 3.2f), Soot);
        m.Box(new Vector3(0.2f, 1.6f, -0.4f), new Vector3(0.9f, 0.4f, 1.2f), DarkWood, bevel: 0.1f);
        m.Box(new Vector3(-0.3f, 1.55f, 0.8f), new Vector3(0.7f, 0.3f, 0.8f), Soot.Scale(1.5f), bevel: 0.1f);
    }

    private static void Car(MeshBuilder m, int variant, float length, float width, float height)
    {
        float h = length * 0.5f, w = width * 0.5f;
        // Height alone decides the outline, the window's place and its size, so a car made taller
        // than 2 would turn into a van.
        bool van = height > 2f;
        var paint = Paint(variant).Scale(0.8f);
        Span<Vector2> body = van
            ? [new(-h, 0.35f), new(h, 0.35f), new(h, 1.2f), new(h - 0.5f, height), new(-h, height)]
            : [new(-h, 0.35f), new(h, 0.35f), new(h, 0.85f), new(h * 0.45f, 0.95f), new(h * 0.2f, height), new(-h * 0.55f, height),
                new(-h, 0.95f)];
        // The front is at +z. The car's outline dents inwards where bonnet meets windscreen, yet
        // its sides fill correctly because Extrude fans its triangles from the first point, the
        // lower rear corner, from which every other point is in plain view. Keep that point first
        // when editing the outline.
        m.Extrude(body, -w, w, paint);
        // Windows, black with soot, and blistered paint along the sides.
        float glassY = van ? height - 0.5f : (0.95f + height) * 0.5f;
        foreach (float s in new[] { -1f, 1f })
        {
            // The window is centred at y = 1.2 on the car (midway from 0.95 to 1.45) and 1.8 on
            // the van, where it is short and set forward at the cab.
            m.Panel(new Vector3(s * (w + 0.01f), glassY, van ? h * 0.6f : -h * 0.1f), new Vector3(s, 0, 0), Vector3.UnitY,
                van ? 0.9f : length * 0.45f, 0.4f, Glass);
            // Wheels reach 0.005 beyond the side, glass 0.01 and soot 0.012, so each has its own
            // plane and soot covers whatever it overlaps.
            m.Panel(new Vector3(s * (w + 0.012f), 0.7f, 0.2f), new Vector3(s, 0, 0), Vector3.UnitY, length * 0.5f, 0.45f, Soot);
        }
        // Wheel centres sit at their radius, 0.35, so the tyres touch the ground; the upper halves
        // are buried in the body apart from the thin outer face.
        foreach (float z in new[] { h - 0.8f, -h + 0.8f })
            foreach (float s in new[] { -1f, 1f })
                m.Cylinder(new Vector3(s * (w - 0.12f), 0.35f, z), Vector3.UnitX, 0.35f, 0.25f, Rubber, Steel, segments: 10);
    }

    private static void Stall(MeshBuilder m, int variant)
    {
        var stripe = Paint(variant);
        // The counter's top is at 0.89, where the goods below rest: centre 1.0 less half of 0.22.
        // The base runs up to 0.85, inside the counter, so the join is hidden.
        m.Box(new Vector3(0, 0.85f, 0), new Vector3(2.4f, 0.08f, 1.2f), Wood);
        m.Box(new Vector3(0, 0.45f, 0), new Vector3(2.3f, 0.8f, 1.1f), DarkWood);
        foreach (float x in new[] { -1.15f, 1.15f })
            foreach (float z in new[] { -0.55f, 0.55f })
                m.Box(new Vector3(x, 1.2f, z), new Vector3(0.06f, 2.4f, 0.06f), Steel);
        // A striped canopy, part burnt through, and boxes of goods on the counter.
        for (int i = 0; i < 6; i++)
            m.Box(new Vector3(-1.05f + i * 0.42f, 2.45f, 0), new Vector3(0.42f, 0.05f, 1.4f),
                i % 2 == 0 ? stripe : new Rgba(240, 240, 235));
        // Lies 0.005 above the canopy strips, whose tops are at 2.475.
        m.Panel(new Vector3(0.5f, 2.48f, 0.1f), Vector3.UnitY, Vector3.UnitZ, 0.8f, 0.7f, Soot);
        for (int i = 0; i < 3; i++)
            m.Box(new Vector3(-0.7f + i * 0.7f, 1.0f, 0), new Vector3(0.5f, 0.22f, 0.4f),
                i == 1 ? new Rgba(220, 150, 40) : new Rgba(90, 150, 60), bevel: 0.03f);
    }

    private static void Drums(MeshBuilder m, int variant)
    {
        // The two offsets differ by 4 in a list of six, so the alternating drums always have two
        // different paints.
        var a = Paint(variant + 1);
        var b = Paint(variant + 5);
        Vector3[] spots = [new(-0.5f, 0, -0.3f), new(0.2f, 0, -0.45f), new(0.55f, 0, 0.3f), new(-0.2f, 0, 0.45f)];
        for (int i = 0; i < spots.Length; i++)
        {
            // Spots are on the ground; half the drum's height lifts them to the centre Cylinder
            // expects.
            var c = spots[i] + new Vector3(0, 0.45f, 0);
            m.Cylinder(c, Vector3.UnitY, 0.3f, 0.9f, i % 2 == 0 ? a : b, Steel, segments: 10);
            // A hoop 0.01 proud of the drum. It needs no caps, as the drum fills its inside.
            m.Cylinder(c + Vector3.UnitY * 0.2f, Vector3.UnitY, 0.31f, 0.05f, Steel, segments: 10, caps: false);
        }
        // One on its side, spilling.
        m.Cylinder(new Vector3(0.9f, 0.3f, -0.6f), new Vector3(1, 0, 0.4f), 0.3f, 0.9f, Soot.Scale(2f), Steel, segments: 10);
        // Held 0.012 above y = 0 so that it doesn't coincide with ground at that height.
        m.Panel(new Vector3(0.6f, 0.012f, 0.1f), Vector3.UnitY, Vector3.UnitZ, 1.8f, 1.4f, Soot);
    }

    private static void Bins(MeshBuilder m, int variant)
    {
        for (int i = 0; i < 3; i++)
        {
            var colour = i == 1 ? Paint(variant + 3) : new Rgba(40, 90, 60);
            var at = new Vector3(-0.8f + i * 0.8f, 0, (i % 2) * 0.15f);
            m.Box(at + new Vector3(0, 0.55f, 0), new Vector3(0.62f, 1.05f, 0.7f), colour, bevel: 0.04f);
            m.Box(at + new Vector3(0, 1.1f, -0.02f), new Vector3(0.68f, 0.06f, 0.78f), colour.Scale(0.8f), bevel: 0.02f);
            // One long cylinder serves as both wheels and axle, showing 0.04 beyond the body on
            // either side.
            m.Cylinder(at + new Vector3(0, 0.1f, -0.3f), Vector3.UnitX, 0.1f, 0.7f, Rubber, segments: 8);
            // Sits 0.006 off the front and ends at y = 1.05, just under the lid, which juts out
            // further.
            m.Panel(at + new Vector3(0, 0.9f, 0.356f), Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.3f, Soot);
        }
    }

    private static void Tyres(MeshBuilder m)
    {
        for (int stack = 0; stack < 2; stack++)
            for (int i = 0; i < 4 - stack; i++)
            {
                // Tyres 0.24 thick at a step of 0.26 leave a thin dark line between them, and
                // every other one shifts 0.05 sideways. The second stack has one fewer.
                var c = new Vector3(stack * 1.0f - 0.5f + (i % 2) * 0.05f, 0.13f + i * 0.26f, stack * 0.3f);
                m.Cylinder(c, Vector3.UnitY, 0.42f, 0.24f, Rubber, Rubber.Scale(1.6f), segments: 12);
            }
    }

    private static void Bales(MeshBuilder m)
    {
        var paper = new Rgba(170, 160, 140);
        foreach (var (at, yaw) in new[]
        {
            (new Vector3(-0.6f, 0.55f, 0f), 0.1f),
            (new Vector3(0.6f, 0.55f, 0.1f), -0.15f),
            (new Vector3(0f, 1.6f, 0.05f), 0.3f),
        })
        {
            // Straps and scorch are placed in the bale's own frame so they turn with it. The upper
            // bale's 1.6 less half its height is 1.075, exactly the top of the lower two.
            m.Push(at, yaw);
            m.Box(Vector3.Zero, new Vector3(1.1f, 1.05f, 1.3f), paper, bevel: 0.04f);
            foreach (float z in new[] { -0.35f, 0.35f })
                m.Box(new Vector3(0, 0, z), new Vector3(1.13f, 1.08f, 0.04f), Steel);
            // The straps stand 0.015 out from the bale, to 0.565, so the soot at 0.566 only just
            // clears them.
            m.Panel(new Vector3(0.566f, 0.1f, 0), Vector3.UnitX, Vector3.UnitY, 1.0f, 0.6f, Soot);
            m.Pop();
        }
    }

    private static void Shed(MeshBuilder m, int variant)
    {
        var wall = variant % 2 == 0 ? new Rgba(120, 96, 60) : new Rgba(80, 110, 80);
        Span<Vector2> end = [new(-1.2f, 0), new(1.2f, 0), new(1.2f, 2.0f), new(0, 2.6f), new(-1.2f, 2.0f)];
        // Extrude runs profiles along z and sweeps across x. This quarter turn carries the
        // profile's z onto x, so the gable ends face along z and the shed is 2.4 wide and 2.0
        // deep. The pop returns to the root frame, in which the panels after it are given.
        m.Push(Vector3.Zero, MathF.PI / 2f);
        m.Extrude(end, -1.0f, 1.0f, wall);
        m.Pop();
        // A door, a window, and soot climbing the front.
        m.Panel(new Vector3(0, 0.95f, 1.21f), Vector3.UnitZ, Vector3.UnitY, 0.8f, 1.8f, wall.Scale(0.6f));
        m.Panel(new Vector3(0.6f, 1.5f, 1.215f), Vector3.UnitZ, Vector3.UnitY, 0.4f, 0.4f, Glass);
        m.Panel(new Vector3(-0.5f, 1.5f, 1.22f), Vector3.UnitZ, Vector3.UnitY, 0.9f, 1.6f, Soot);
    }

    private static void Parasol(MeshBuilder m, int variant)
    {
        m.Cylinder(new Vector3(0, 0.72f, 0), Vector3.UnitY, 0.5f, 0.05f, new Rgba(230, 230, 225), segments: 12);
        m.Cylinder(new Vector3(0, 0.36f, 0), Vector3.UnitY, 0.05f, 0.72f, Steel, segments: 6);
        m.Cylinder(new Vector3(0, 1.2f, 0), Vector3.UnitY, 0.03f, 2.4f, Steel, segments: 6);
        var cloth = Paint(variant);
        for (int i = 0; i < 8; i++)
        {
            float a0 = i * MathF.Tau / 8f, a1 = (i + 1) * MathF.Tau / 8f;
            var p0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * 1.3f + Vector3.UnitY * 2.0f;
            var p1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * 1.3f + Vector3.UnitY * 2.0f;
            var top = Vector3.UnitY * 2.5f;
            // The cross product gives the slope of this segment of the canopy; it needs no
            // normalising, since the builder does that for each vertex.
            var n = Vector3.Cross(p1 - p0, top - p0);
            // With the rim walked in this direction the cross product points down (y is about -1.2
            // for the first segment), so it is flipped to light the cloth from above.
            if (n.Y < 0) n = -n;
            // Even segments take the paint and odd ones off-white, except segment 3, which is
            // burnt.
            m.Tri(p0, p1, top, n, i % 2 == 0 ? cloth : (i == 3 ? Soot : new Rgba(240, 240, 235)));
        }
        foreach (float a in new[] { 0.4f, 2.5f, 4.4f })
            m.Box(new Vector3(MathF.Cos(a) * 0.9f, 0.45f, MathF.Sin(a) * 0.9f), new Vector3(0.4f, 0.9f, 0.4f), DarkWood);
    }

    private static void Kiosk(MeshBuilder m, int variant)
    {
        var paint = Paint(variant + 4);
        m.Box(new Vector3(0, 1.2f, 0), new Vector3(2.0f, 2.4f, 1.6f), paint, bevel: 0.05f);
        // Shifted 0.1 forward, so the roof overhangs 0.25 above the counter side but only 0.05 at
        // the back.
        m.Box(new Vector3(0, 2.5f, 0.1f), new Vector3(2.3f, 0.2f, 1.9f), paint.Scale(0.7f));
        m.Panel(new Vector3(0, 1.5f, 0.81f), Vector3.UnitZ, Vector3.UnitY, 1.6f, 0.8f, Glass);
        m.Box(new Vector3(0, 1.05f, 0.9f), new Vector3(1.8f, 0.06f, 0.25f), Steel);
        // Set 0.005 in front of the glass, which it partly covers; the shelf sticks out through
        // it.
        m.Panel(new Vector3(0.4f, 1.6f, 0.815f), Vector3.UnitZ, Vector3.UnitY, 0.9f, 1.3f, Soot);
    }

    private static void Logs(MeshBuilder m)
    {
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 4 - row; i++)
            {
                // Each row has one log fewer and starts half a spacing along, so its logs lie in
                // the hollows below: row 1 begins at -0.44, between -0.66 and -0.22. The 0.38 rise
                // is what touching logs 0.44 across need (0.44 × sin 60°); a new radius means new
                // spacing and rise.
                var c = new Vector3(0, 0.22f + row * 0.38f, -0.66f + row * 0.22f + i * 0.44f);
                m.Cylinder(c, Vector3.UnitX, 0.22f, 2.6f, row == 2 ? Soot.Scale(1.4f) : DarkWood, Wood, segments: 8);
            }
        // Stakes just outside the bottom row, whose edge is at 0.88 against their inner faces at
        // 0.925.
        foreach (float z in new[] { -1.0f, 1.0f })
            m.Box(new Vector3(0, 0.6f, z), new Vector3(0.15f, 1.2f, 0.15f), Steel);
    }

    private static void Boat(MeshBuilder m, int variant)
    {
        // A dinghy on a trailer: a hull in profile, thwarts, and a heap of nets.
        Span<Vector2> hull = [new(-1.4f, 0.6f), new(1.1f, 0.6f), new(1.7f, 1.3f), new(-1.5f, 1.3f)];
        // The cap colour falls on the two flanks, and the full paint on the bow, stern, bottom and
        // top.
        m.Extrude(hull, -0.7f, 0.7f, Paint(variant + 4), Paint(variant + 4).Scale(0.8f));
        // The hull is solid, so this dark sheet laid over its top at 1.3 makes it look open, with
        // a painted rim left round the edge.
        m.Box(new Vector3(0, 1.31f, 0), new Vector3(1.2f, 0.03f, 2.8f), Soot);
        m.Box(new Vector3(0, 0.45f, 0), new Vector3(0.9f, 0.1f, 3.2f), Steel);
        foreach (float s in new[] { -1f, 1f })
            m.Cylinder(new Vector3(s * 0.6f, 0.3f, -0.2f), Vector3.UnitX, 0.3f, 0.2f, Rubber, segments: 10);
        m.Box(new Vector3(0.1f, 1.45f, 0.4f), new Vector3(1.0f, 0.3f, 1.1f), new Rgba(60, 90, 80), bevel: 0.12f);
    }

    private static void Carts(MeshBuilder m)
    {
        for (int i = 0; i < 2; i++)
        {
            float x = -0.7f + i * 1.4f;
            m.Box(new Vector3(x, 0.45f, 0), new Vector3(1.0f, 0.06f, 1.8f), Steel);
            m.Box(new Vector3(x, 1.0f, -0.9f), new Vector3(1.0f, 1.1f, 0.05f), Steel);
            foreach (float z in new[] { -0.7f, 0.7f })
                foreach (float s in new[] { -0.45f, 0.45f })
                    m.Cylinder(new Vector3(x + s, 0.18f, z), Vector3.UnitX, 0.18f, 0.08f, Rubber, segments: 8);
            // Suitcases, some scorched.
            m.Box(new Vector3(x, 0.75f, -0.3f), new Vector3(0.7f, 0.55f, 0.3f), Paint(i + 1), bevel: 0.04f);
            // Cases start at y = 0.475, a hair inside the bed's top at 0.48, so they don't seem to
            // float. Their colours follow the cart's index, as there is no variant here.
            m.Box(new Vector3(x, 0.7f, 0.3f), new Vector3(0.6f, 0.45f, 0.35f), i == 0 ? Soot.Scale(1.5f) : Paint(i + 3), bevel: 0.04f);
        }
    }

    /// <summary>
    /// A forklift: a low body with its counterweight at the back, an overhead guard on four posts, a seat and a wheel,
    /// the mast with its carriage at the front and the forks out on the ground, paint blistered along one side.
    /// </summary>
    private static void Forklift(MeshBuilder m, int variant)
    {
        var paint = variant % 2 == 0 ? new Rgba(222, 168, 30) : new Rgba(214, 92, 30);
        // Body along z, the forks towards +z.
        Span<Vector2> body = [new(-1.1f, 0.25f), new(0.7f, 0.25f), new(0.7f, 0.8f), new(0.3f, 1.05f), new(-0.9f, 1.05f), new(-1.1f, 0.9f)];
        m.Extrude(body, -0.55f, 0.55f, paint, paint.Scale(0.85f));
        m.Box(new Vector3(0, 0.75f, -1.12f), new Vector3(1.1f, 0.7f, 0.24f), Steel.Scale(0.6f), bevel: 0.08f);
        // The overhead guard: four posts and a slatted roof.
        foreach (float x in (ReadOnlySpan<float>)[-0.5f, 0.5f])
            foreach (float z in (ReadOnlySpan<float>)[-0.75f, 0.45f])
                m.Box(new Vector3(x, 1.55f, z), new Vector3(0.06f, 1.0f, 0.06f), Rubber, bottom: false);
        // The slats' undersides are at 2.05, level with the tops of the posts.
        for (int i = 0; i < 4; i++)
            m.Box(new Vector3(0, 2.07f, -0.72f + i * 0.38f), new Vector3(1.08f, 0.04f, 0.08f), Rubber);
        m.Box(new Vector3(0, 1.2f, -0.35f), new Vector3(0.5f, 0.3f, 0.45f), Rubber.Scale(1.4f), bevel: 0.05f);
        // A thin disc whose axis leans back about 34° from upright, tilting the steering wheel
        // towards the seat.
        m.Cylinder(new Vector3(0, 1.35f, 0.25f), new Vector3(0, 0.6f, -0.4f), 0.16f, 0.03f, Rubber, segments: 8);
        // The mast: two uprights with a crossbar, and the carriage with its two forks.
        foreach (float x in (ReadOnlySpan<float>)[-0.36f, 0.36f])
            m.Box(new Vector3(x, 1.2f, 0.82f), new Vector3(0.09f, 2.3f, 0.1f), Steel.Scale(0.7f));
        m.Box(new Vector3(0, 2.3f, 0.82f), new Vector3(0.82f, 0.08f, 0.1f), Steel.Scale(0.7f));
        // Its back meets the front of the mast at z = 0.87.
        m.Box(new Vector3(0, 0.45f, 0.9f), new Vector3(0.9f, 0.5f, 0.06f), Steel.Scale(0.6f));
        foreach (float x in (ReadOnlySpan<float>)[-0.28f, 0.28f])
            m.Box(new Vector3(x, 0.04f, 1.45f), new Vector3(0.1f, 0.05f, 1.1f), Steel, bottom: false);
        foreach (float z in (ReadOnlySpan<float>)[-0.75f, 0.45f])
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                m.Cylinder(new Vector3(s * 0.52f, 0.25f, z), Vector3.UnitX, z > 0f ? 0.27f : 0.22f, 0.2f, Rubber, Steel, segments: 10);
        m.Panel(new Vector3(0.556f, 0.7f, -0.2f), Vector3.UnitX, Vector3.UnitY, 1.2f, 0.5f, Soot);
        // Lies 0.006 above the deck at 1.05 and is larger than the seat standing on it, so the
        // scorch shows all round the seat.
        m.Panel(new Vector3(0, 1.056f, -0.3f), Vector3.UnitY, Vector3.UnitZ, 0.7f, 0.8f, Soot);
    }

    private static void Hedge(MeshBuilder m)
    {
        var leaf = new Rgba(60, 100, 50);
        // A deep bevel rounds the block off, leaving only 0.3 of its 0.9 depth flat on top. Box
        // limits a bevel to 0.95 of the smallest half size, here 0.4275, so 0.3 is used in full.
        m.Box(new Vector3(0, 0.75f, 0), new Vector3(2.8f, 1.5f, 0.9f), leaf, bevel: 0.3f);
        // The burnt part is a second block through the first, standing out 0.075 in front and
        // 0.025 on top, while its back face stays 0.025 inside the leaves.
        m.Box(new Vector3(0.5f, 0.8f, 0.05f), new Vector3(1.2f, 1.45f, 0.95f), Soot.Scale(1.6f), bevel: 0.3f);
    }
}
