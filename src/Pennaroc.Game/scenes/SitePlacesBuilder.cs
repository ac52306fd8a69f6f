/*
 * Puts a static building or yard behind each mission site, picked by the mission's Building value.
 * Build makes one empty frame per site, turned to the site's yaw, and the method for that kind
 * fills it using positions local to the frame, so negative z lies away from the road. Positions
 * are centres, so a part standing on the ground has a y of half its height. Box and Shape only
 * draw; what should stop the truck goes through Wall or gets its own Solid call. Fence is shared
 * by several places and adds no collider.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Modelling;
using static Pennaroc.Game.Scenes.Shapes;

namespace Pennaroc.Game.Scenes;

/// <summary>
/// The places the thirty calls name, standing at the back of each site's yard all the time (baked with the town):
/// shop fronts with awnings, a church, a school, depots and yards with sheds, fences and containers, quays with
/// bollards, a petrol station's canopy and pumps, a bandstand, allotment plots.
/// </summary>
public static class SitePlacesBuilder
{
    /// <summary>
    /// Indexed by site number modulo the length, so adding, removing or reordering entries here or
    /// in Walls recolours existing sites.
    /// </summary>
    private static readonly Rgba[] Awnings = [new(200, 40, 40), new(40, 110, 70), new(40, 80, 160), new(220, 160, 30), new(120, 50, 120)];
    private static readonly Rgba[] Walls = [new(196, 170, 140), new(170, 90, 70), new(210, 200, 180), new(150, 150, 160),
        new(180, 130, 100)];

    public static void Build(Scene scene, IReadOnlyList<SiteSpot> sites)
    {
        var root = scene.Create("MissionPlaces").Transform;
        // Sites and MissionCatalog.All are matched by index: site 0 gets the building of mission
        // 0. The catalogue must therefore hold at least as many missions as there are sites, in
        // the same order.
        for (int m = 0; m < sites.Count; m++)
        {
            var site = sites[m];
            // The site's own frame: the road is towards +z, the yard round the origin, the place behind it.
            var at = Empty(root, "Place_" + (m + 1), site.FirePoint, site.Yaw * MathUtil.Rad2Deg).Transform;
            var wall = Walls[m % Walls.Length];
            // Stepping by 3 through five colours gives 0, 3, 1, 4, 2, so neighbouring sites differ
            // and wall and awning do not advance together. The step must share no factor with the
            // array length, or some colours would never be used.
            var awning = Awnings[(m * 3) % Awnings.Length];
            // The cast throws if a mission with a site is not a fire mission. A Building value
            // with no case here leaves just the empty frame.
            switch (((FireMission)MissionCatalog.All[m].Kind).Building)
            {
                // The remainder gives three heights in turn: 7, 10 and 13.
                case Building.Shop: Shop(at, wall, awning, 7f + (m % 3) * 3f); break;
                case Building.Church: Church(at); break;
                case Building.Hall: Hall(at); break;
                case Building.School: School(at); break;
                case Building.Yard: Yard(at, wall); break;
                // Containers and Gasholder add only their own pieces, so Yard is called first for
                // the shed and side fences.
                case Building.Containers: Yard(at, wall); Containers(at); break;
                case Building.Gasworks: Yard(at, wall); Gasholder(at); break;
                case Building.Petrol: Petrol(at, awning); break;
                case Building.Quay: Quay(at, wall, awning); break;
                case Building.Bandstand: Bandstand(at); break;
                case Building.Allotments: Allotments(at); break;
            }
        }
    }

    /// <summary>
    /// The box is scaled to its size, so Solid needs no size of its own and the collider matches
    /// what is drawn.
    /// </summary>
    private static GameObject Wall(Transform at, string name, Vector3 centre, Vector3 size, Rgba colour, SurfacePattern pattern)
    {
        var go = Box(at, name, centre, size, colour, isStatic: true);
        go.GetComponent<MeshRenderer>()!.Pattern = pattern;
        Solid(go);
        return go;
    }

    /// <summary>
    /// The wall is 8 deep and centred at z -15, so its front face is at -11; the awning, name board
    /// and letters are placed from that plane. Only the wall, coping and nothing lower follow the
    /// height, so it must stay well above the name board's top at 4.7.
    /// </summary>
    private static void Shop(Transform at, Rgba wall, Rgba awning, float height)
    {
        Wall(at, "Shop", new Vector3(0, height / 2, -15f), new Vector3(16f, height, 8f), wall, SurfacePattern.Shops);
        Box(at, "Coping", new Vector3(0, height + 0.15f, -15f), new Vector3(16.3f, 0.3f, 8.3f), wall.Scale(0.7f), isStatic: true);
        // A striped awning over the shop front, and the name board above it in the same colour.
        for (int i = 0; i < 10; i++)
        {
            // Ten stripes 1.6 wide with centres from -7.2 to 7.2 cover -8 to 8, exactly the width
            // of the wall. Even ones take the awning colour.
            var stripe = Box(at, "Awning", new Vector3(-7.2f + i * 1.6f, 3.3f, -10.4f), new Vector3(1.6f, 0.12f, 1.6f),
                i % 2 == 0 ? awning : new Rgba(245, 242, 235), isStatic: true);
            // A positive turn about x lowers the edge towards the road. At 0.35 radians each edge
            // moves about 0.27 up or down, which stays within the 0.6 high collider added below.
            stripe.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f);
        }
        // The awning is as solid as the wall behind it: a truck backed up to the shop stops against it.
        Solid(Empty(at, "AwningSolid", new Vector3(0, 3.3f, -10.4f)), new Vector3(16f, 0.6f, 1.6f));
        // The back of the board is at z -10.975, just clear of the wall face at -11, so the two
        // surfaces do not flicker. The letters begin where the board's front ends, at -10.825.
        Box(at, "NameBoard", new Vector3(0, 4.3f, -10.9f), new Vector3(9f, 0.8f, 0.15f), awning.Scale(0.8f), isStatic: true,
            emission: 0.15f);
        Box(at, "BoardLetters", new Vector3(0, 4.3f, -10.8f), new Vector3(6.5f, 0.3f, 0.05f), new Rgba(250, 245, 220), isStatic: true);
    }

    private static void Church(Transform at)
    {
        var stone = new Rgba(170, 165, 150);
        Wall(at, "Nave", new Vector3(0, 4.5f, -17f), new Vector3(10f, 9f, 12f), stone, SurfacePattern.Houses);
        Shape(at, "NaveRoof", MeshShape.Wedge, new Vector3(0, 11f, -17f), new Vector3(10.4f, 4f, 12.4f), new Rgba(80, 70, 70),
            isStatic: true)
            .Transform.LocalRotation = MathUtil.Yaw(MathF.PI / 2);
        // The tower overlaps the nave's front corner, so no gap shows between them. Its top is at
        // 16, where the spire, 6 high and centred at 19, begins.
        Wall(at, "Tower", new Vector3(6.5f, 8f, -12.5f), new Vector3(4f, 16f, 4f), stone, SurfacePattern.Houses);
        Shape(at, "Spire", MeshShape.Cone, new Vector3(6.5f, 19f, -12.5f), new Vector3(4.4f, 6f, 4.4f), new Rgba(80, 90, 90),
            isStatic: true);
        Fence(at, new Vector3(-10f, 0, -9f), new Vector3(10f, 0, -9f), new Rgba(40, 40, 44));
    }

    private static void Hall(Transform at)
    {
        Wall(at, "Hall", new Vector3(0, 6f, -17f), new Vector3(22f, 12f, 10f), new Rgba(215, 205, 185), SurfacePattern.Offices);
        // A portico: steps, columns and a pediment.
        Box(at, "Steps", new Vector3(0, 0.3f, -11f), new Vector3(12f, 0.6f, 2.5f), new Rgba(200, 195, 185), isStatic: true);
        // The columns run from 0.6, the top of the steps, to 7.8, the underside of the pediment.
        // Changing one of these heights means changing the others.
        for (int i = 0; i < 6; i++)
            Shape(at, "Column", MeshShape.Cylinder, new Vector3(-5f + i * 2f, 4.2f, -11.2f), new Vector3(0.8f, 7.2f, 0.8f),
                new Rgba(235, 230, 220), isStatic: true);
        Shape(at, "Pediment", MeshShape.Wedge, new Vector3(0, 8.6f, -11.2f), new Vector3(12.5f, 1.6f, 1.6f), new Rgba(225, 220, 210),
            isStatic: true)
            .Transform.LocalRotation = MathUtil.Yaw(MathF.PI);
        Box(at, "Clock", new Vector3(0, 10.5f, -11.9f), new Vector3(2f, 2f, 0.2f), new Rgba(250, 250, 240), isStatic: true);
    }

    private static void School(Transform at)
    {
        Wall(at, "School", new Vector3(0, 4f, -17f), new Vector3(26f, 8f, 9f), new Rgba(190, 110, 80), SurfacePattern.Flats);
        Box(at, "Canopy", new Vector3(0, 3f, -12f), new Vector3(6f, 0.2f, 1.6f), new Rgba(60, 120, 170), isStatic: true);
        // Its door under the canopy is modelled, as the rows' are (the painted wall leaves it room).
        Shape(at, "Door", MeshShape.Custom, new Vector3(0, 1.35f, -12.05f), new Vector3(1.7f, 2.7f, 0.9f), Rgba.White, isStatic: true)
            .GetComponent<MeshRenderer>()!.Mesh = BuildingMeshes.Door(new Rgba(40, 60, 110));
        // The two fences stop at x -5 and 5, leaving a gap of 10 in front of the door.
        Fence(at, new Vector3(-13f, 0, -11f), new Vector3(-5f, 0, -11f), new Rgba(40, 110, 60));
        Fence(at, new Vector3(5f, 0, -11f), new Vector3(13f, 0, -11f), new Rgba(40, 110, 60));
        // Goalposts on the playground side.
        foreach (float x in new[] { -11f, -8f })
            Box(at, "Goalpost", new Vector3(x, 1.1f, -4f), new Vector3(0.12f, 2.2f, 0.12f), new Rgba(240, 240, 240), isStatic: true);
        // The posts are 3 apart, and the extra 0.1 lets the bar reach over their thickness.
        Box(at, "Crossbar", new Vector3(-9.5f, 2.2f, -4f), new Vector3(3.1f, 0.12f, 0.12f), new Rgba(240, 240, 240), isStatic: true);
    }

    private static void Yard(Transform at, Rgba wall)
    {
        Wall(at, "Shed", new Vector3(0, 4.5f, -17f), new Vector3(20f, 9f, 10f), wall.Scale(0.85f), SurfacePattern.Shutters);
        // The fences run along the two sides only, which leaves the yard open towards the road.
        Fence(at, new Vector3(-12f, 0, -11f), new Vector3(-12f, 0, 8f), new Rgba(90, 100, 110));
        Fence(at, new Vector3(12f, 0, -11f), new Vector3(12f, 0, 8f), new Rgba(90, 100, 110));
    }

    private static void Containers(Transform at)
    {
        Rgba[] colours = [new(180, 60, 40), new(40, 90, 150), new(60, 130, 80), new(200, 150, 40)];
        var size = PropMeshes.ContainerSize;
        // Integer division picks the level and the remainder picks the stack: i = 0 and 1 lie on
        // the ground at z -6 and -3, while i = 2 and 3 lie on top of them, centred at one and a
        // half container heights.
        for (int i = 0; i < 4; i++)
        {
            // Two stacks of two, the upper ones turned end for end so both kinds of end face the yard.
            var c = Shape(at, "Container", MeshShape.Custom, new Vector3(-9f, size.Y * (0.5f + i / 2), -6f + (i % 2) * 3f), Vector3.One,
                Rgba.White, isStatic: true);
            c.GetComponent<MeshRenderer>()!.Mesh = PropMeshes.Container(colours[i]);
            c.Transform.LocalRotation = MathUtil.Yaw(i / 2 == 0 ? MathF.PI / 2 : -MathF.PI / 2);
            // The mesh is drawn at scale one, so the collider needs the real size. It sits on the
            // turned object, so the size is given in the container's own axes.
            Solid(c, size);
        }
    }

    private static void Gasholder(Transform at)
    {
        var steel = new Rgba(120, 130, 120);
        Shape(at, "Holder", MeshShape.Cylinder, new Vector3(-10f, 5f, -20f), new Vector3(12f, 10f, 12f), steel, isStatic: true);
        for (int i = 0; i < 8; i++)
        {
            // Eight uprights, 45 degrees apart, ring the holder's centre at a distance of 6.6; the
            // first is on the +x side. They stand from the ground to 14, above the holder's top at
            // 10.
            float a = i * MathF.Tau / 8f;
            Box(at, "Frame", new Vector3(-10f + MathF.Cos(a) * 6.6f, 7f, -20f + MathF.Sin(a) * 6.6f), new Vector3(0.4f, 14f, 0.4f),
                new Rgba(160, 60, 50), isStatic: true);
        }
    }

    private static void Petrol(Transform at, Rgba brand)
    {
        Box(at, "Canopy", new Vector3(0, 5.2f, -8f), new Vector3(14f, 0.8f, 8f), new Rgba(240, 240, 240), isStatic: true);
        // Slightly larger than the canopy in x and z, so the band shows on its sides instead of
        // sharing their surface.
        Box(at, "CanopyBand", new Vector3(0, 5.2f, -8f), new Vector3(14.05f, 0.3f, 8.05f), brand, isStatic: true, emission: 0.2f);
        foreach (float x in new[] { -5f, 5f })
        {
            // The column top, 4.8, meets the underside of the canopy. The pumps stand at half the
            // column's x, so at -2.5 and 2.5.
            Box(at, "Column", new Vector3(x, 2.4f, -8f), new Vector3(0.4f, 4.8f, 0.4f), new Rgba(200, 200, 205), isStatic: true);
            var pump = Box(at, "Pump", new Vector3(x * 0.5f, 0.9f, -8f), new Vector3(0.8f, 1.8f, 0.5f), brand, isStatic: true);
            Solid(pump);
        }
        Wall(at, "Shop", new Vector3(0, 2f, -17f), new Vector3(12f, 4f, 6f), new Rgba(225, 225, 220), SurfacePattern.Shops);
    }

    private static void Quay(Transform at, Rgba wall, Rgba awning)
    {
        Wall(at, "Market", new Vector3(0, 3.5f, -16f), new Vector3(18f, 7f, 8f), wall, SurfacePattern.Shops);
        Shape(at, "Roof", MeshShape.Wedge, new Vector3(0, 8.2f, -16f), new Vector3(18.4f, 2.4f, 8.4f), awning.Scale(0.7f), isStatic: true)
            .Transform.LocalRotation = MathUtil.Yaw(MathF.PI / 2);
        for (int i = 0; i < 5; i++)
        {
            // The bollards stand 4 apart from x -8 to 8, in front of the market wall whose face is
            // at z -12.
            var bollard = Shape(at, "Bollard", MeshShape.Cylinder, new Vector3(-8f + i * 4f, 0.4f, -9f), new Vector3(0.5f, 0.8f, 0.5f),
                new Rgba(30, 30, 34), isStatic: true);
            Solid(bollard);
        }
        // Lobster pots and a coil of rope by the door.
        for (int i = 0; i < 4; i++)
            Box(at, "Pot", new Vector3(6f + (i % 2) * 0.9f, 0.35f + (i / 2) * 0.7f, -10.5f), new Vector3(0.8f, 0.7f, 0.8f),
                new Rgba(120, 90, 60), isStatic: true);
    }

    private static void Bandstand(Transform at)
    {
        var green = new Rgba(50, 100, 70);
        Shape(at, "Plinth", MeshShape.Cylinder, new Vector3(0, 0.5f, -14f), new Vector3(9f, 1f, 9f), new Rgba(190, 180, 165),
            isStatic: true);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            // The posts rise from the plinth's top at 1 to 4.4, and the roof starts at 4.3, so
            // they reach slightly into it and leave no gap.
            Shape(at, "Post", MeshShape.Cylinder, new Vector3(MathF.Cos(a) * 4f, 2.7f, -14f + MathF.Sin(a) * 4f),
                new Vector3(0.25f, 3.4f, 0.25f), new Rgba(235, 235, 230), isStatic: true);
        }
        Shape(at, "Roof", MeshShape.Cone, new Vector3(0, 5.2f, -14f), new Vector3(10f, 1.8f, 10f), green, isStatic: true);
    }

    private static void Allotments(Transform at)
    {
        var soil = new Rgba(90, 66, 46);
        for (int i = 0; i < 4; i++)
        {
            // Plots 5 wide, spaced 6 apart, leave paths of 1 between them. The soil ends at 0.2,
            // where the planted rows start.
            Box(at, "Plot", new Vector3(-9f + i * 6f, 0.1f, -13f), new Vector3(5f, 0.2f, 7f), soil, isStatic: true);
            for (int r = 0; r < 3; r++)
                Box(at, "Row", new Vector3(-9f + i * 6f, 0.35f, -15.5f + r * 2.5f), new Vector3(4.4f, 0.3f, 0.5f), new Rgba(80, 140, 60),
                    isStatic: true);
        }
        Fence(at, new Vector3(-12f, 0, -9f), new Vector3(12f, 0, -9f), new Rgba(120, 90, 60));
    }

    /// <summary>A fence of posts and two rails from one point to another (site frame, on the ground).</summary>
    private static void Fence(Transform at, Vector3 from, Vector3 to, Rgba colour)
    {
        var d = to - from;
        float len = d.Length();
        // The rail's length lies along its local z, so the yaw is measured from +z: a fence along
        // x gets a quarter turn and one along z gets none. Only yaw is applied, so both ends must
        // be at the same height.
        float yaw = MathF.Atan2(d.X, d.Z);
        var mid = (from + to) * 0.5f;
        foreach (float y in new[] { 0.5f, 1.05f })
            Box(at, "Rail", mid + new Vector3(0, y, 0), new Vector3(0.08f, 0.1f, len), colour,
                isStatic: true).Transform.LocalRotation = MathUtil.Yaw(yaw);
        // Rounding down keeps posts at least 2.5 apart on any fence that long: a length of 20
        // gives 9 posts at 2.5, and 19 gives 8 at about 2.7. The minimum of two puts a post at
        // each end and keeps the division by posts - 1 from being by zero.
        int posts = Math.Max(2, (int)(len / 2.5f) + 1);
        for (int i = 0; i < posts; i++)
            Box(at, "Post", from + d * (i / (float)(posts - 1)) + new Vector3(0, 0.6f, 0), new Vector3(0.12f, 1.2f, 0.12f), colour,
                isStatic: true);
    }
}
