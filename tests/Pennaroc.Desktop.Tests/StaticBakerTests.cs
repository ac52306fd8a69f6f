/*
 * Checks how static shapes merge into chunks, what a camera frustum accepts, and how painted walls
 * and ground pack their data into texture coordinates. The baking tests build a scene through
 * Fixtures, run StaticBaker.Bake or Plan on the active scene and read the chunks that come back;
 * the frustum and PatternCoord tests call those functions directly, without a scene. Expected
 * counts follow from box geometry: a floating box has six faces of 4 vertices and 6 indices, so 24
 * and 36. The tests share no state apart from one read-only frustum.
 */
using System.Numerics;
using Pennaroc.Desktop.Rendering;
using Pennaroc.Engine;
using Xunit;

namespace Pennaroc.Desktop.Tests;

public class StaticBakerTests
{
    /// <summary>
    /// Moving, Hidden and Disabled sit exactly where A does, so baking one of them by mistake would
    /// raise both the baked count and the vertex count of A's chunk.
    /// </summary>
    [Fact]
    public void groups_shapes_by_square_and_leaves_out_what_is_not_drawn_at_bake_time()
    {
        // The null! only quiets the compiler: the locals get their values inside the scene
        // callback, which must have run by the time EngineWith returns.
        MeshRenderer a = null!, b = null!, far = null!, moving = null!, hidden = null!, disabled = null!;
        var engine = Fixtures.EngineWith(scene =>
        {
            // Big boxes (the coarsest size class, 128 m squares), floating so they keep all six faces.
            a = Fixtures.Shape(scene, "A", new Vector3(10, 20, 10), new Vector3(20, 20, 20));
            b = Fixtures.Shape(scene, "B", new Vector3(100, 20, 30), new Vector3(20, 20, 20));
            far = Fixtures.Shape(scene, "Far", new Vector3(300, 20, 10), new Vector3(20, 20, 20));
            moving = Fixtures.Shape(scene, "Moving", new Vector3(10, 20, 10), new Vector3(20, 20, 20), isStatic: false);
            var off = scene.Create("Closed site");
            hidden = Fixtures.Shape(scene, "Hidden", new Vector3(10, 20, 10), new Vector3(20, 20, 20), parent: off.Transform);
            // Nothing changes on the renderer itself; the inactive parent alone has to keep Hidden
            // out of the bake.
            off.SetActive(false);
            disabled = Fixtures.Shape(scene, "Disabled", new Vector3(10, 20, 10), new Vector3(20, 20, 20));
            disabled.Enabled = false;
        });
        var bake = StaticBaker.Bake(engine.Scenes.Active!);
        Assert.Equal(3, bake.Baked.Count);
        Assert.Contains(a, bake.Baked);
        Assert.Contains(far, bake.Baked);
        Assert.DoesNotContain(moving, bake.Baked);
        Assert.DoesNotContain(hidden, bake.Baked);
        Assert.DoesNotContain(disabled, bake.Baked);
        // A and B share the first 128 m square; Far has one of its own.
        Assert.Equal(2, bake.Chunks.Count);
        // A square's number is its position divided by 128 m, rounded down: B at x = 100 gives 0,
        // Far at 300 / 128 = 2.3 gives 2.
        var first = bake.Chunks.Single(c => c.ChunkX == 0);
        Assert.Equal(48, first.VertexCount);
        Assert.Equal(72, first.IndexCount);
        Assert.Equal(48, first.Normals.Length);
        // The bounds join both boxes: A spans 0 to 20 on x and z, B spans 90 to 110 on x and 20 to
        // 40 on z, and both run from 10 to 30 in height.
        Assert.Equal(new Vector3(0, 10, 0), first.Min);
        Assert.Equal(new Vector3(110, 30, 40), first.Max);
        Assert.Equal(2, bake.Chunks.Single(c => c.ChunkX == 2).ChunkX);
    }

    /// <summary>
    /// Plan settles the counts while the arrays stay empty, and Materialize fills them. A length
    /// that differed from VertexCount would break a caller that had reserved room by the count.
    /// </summary>
    [Fact]
    public void planning_a_bake_writes_no_vertices_until_asked_and_then_exactly_as_many_as_it_counted()
    {
        var engine = Fixtures.EngineWith(scene =>
        {
            Fixtures.Shape(scene, "A", new Vector3(10, 20, 10), new Vector3(20, 20, 20));
            Fixtures.Shape(scene, "B", new Vector3(100, 20, 30), new Vector3(20, 20, 20));
        });
        // Loading holds no copy of the town's vertices: the upload writes them straight into its page.
        var chunk = StaticBaker.Plan(engine.Scenes.Active!).Chunks.Single();
        Assert.Equal(48, chunk.VertexCount);
        Assert.Empty(chunk.Positions);
        chunk.Materialize();
        Assert.Equal(48, chunk.Positions.Length);
        Assert.Equal(72, chunk.Indices.Length);
        Assert.Equal(new Vector3(110, 30, 40), chunk.Max);
    }

    /// <summary>
    /// Four shapes around one spot yield four chunks, because three of them differ from Wall in a
    /// way that forbids merging: Glass by its alpha of 120, Sign by its layer and Bollard by its
    /// size.
    /// </summary>
    [Fact]
    public void keeps_see_through_shapes_layers_and_size_classes_in_chunks_of_their_own()
    {
        var engine = Fixtures.EngineWith(scene =>
        {
            Fixtures.Shape(scene, "Wall", new Vector3(5, 20, 5), new Vector3(20, 20, 20));
            Fixtures.Shape(scene, "Glass", new Vector3(5, 20, 5), new Vector3(20, 20, 20)).Color = new Rgba(100, 150, 200, 120);
            Fixtures.Shape(scene, "Bollard", new Vector3(5, 0.5f, 5), new Vector3(0.3f, 1f, 0.3f));
            var layered = Fixtures.Shape(scene, "Sign", new Vector3(5, 20, 5), new Vector3(20, 20, 20));
            layered.GameObject.Layer = 3;
        });
        var chunks = StaticBaker.Bake(engine.Scenes.Active!).Chunks;
        Assert.Equal(4, chunks.Count);
        Assert.Single(chunks, c => c.Transparent);
        Assert.Single(chunks, c => c.Layer == 3);
        var bollard = chunks.Single(c => c.SizeClass == 0);
        // The filter leaves just Wall, dropping Sign by layer, Glass by transparency and Bollard
        // by size class. The small class has to stop being drawn at a shorter distance.
        Assert.True(bollard.CullDistance < chunks.Single(c => c.Layer == 0 && !c.Transparent && c.SizeClass != 0).CullDistance);
        // The bollard stands on the ground: no underside.
        Assert.Equal(20, bollard.VertexCount);
    }

    /// <summary>
    /// The dash and the zebra stripe differ in width alone, 0.15 against 0.5, and that moves them
    /// from class 0 to class 1. The 40 m kerb line is thin too, but being painted it keeps class 3.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.02f, 0.15f, false, 0)]   // a lane dash: gone long before its length is
    [InlineData(3f, 0.02f, 0.5f, false, 1)]    // a zebra stripe, wider, stays as far as before
    [InlineData(0.15f, 6f, 0.15f, false, 0)]   // a signal pole
    [InlineData(12f, 3f, 1.5f, false, 2)]      // a shop front along its building
    [InlineData(4f, 4f, 4f, false, 2)]         // square shapes go by their radius, as before
    [InlineData(40f, 0.3f, 0.3f, true, 3)]     // painted ground keeps its radius: a kerb line of paving
    public void a_long_thin_shape_goes_by_its_width_and_a_painted_one_by_its_radius(float x, float y, float z, bool painted,
        int sizeClass)
    {
        MeshRenderer r = null!;
        Fixtures.EngineWith(scene =>
        {
            r = Fixtures.Shape(scene, "Piece", new Vector3(0, 5, 0), new Vector3(x, y, z));
            // The turn of 0.6 rad takes the sides off the world axes. A class measured on a
            // world-aligned box, instead of along the shape's own sides, would see a long thin
            // piece as a wide one.
            r.GameObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
            if (painted) r.Pattern = SurfacePattern.Paving;
        });
        Assert.True(ShapePlacement.TryCreate(r, out var at));
        Assert.Equal(sizeClass, StaticBaker.SizeClassOf(r, at));
        // Never drawn further than its radius would have had it drawn.
        Assert.True(sizeClass <= StaticBaker.SizeClassOf(at.BoundingRadius));
    }

    [Fact]
    public void a_square_fuller_than_65535_vertices_continues_in_another_chunk()
    {
        const int boxes = 3000; // 24 vertices each floating: 72,000
        var engine = Fixtures.EngineWith(scene =>
        {
            // The crates form a grid of 50 columns and 60 rows at 0.5 m steps, with 0.1 m gaps. i
            // / 50 is an integer division, so the height rises once per 50 crates. The lowest foot
            // is at 4.8 m, which keeps the undersides and so the 24 vertices.
            for (int i = 0; i < boxes; i++)
                Fixtures.Shape(scene, "Crate", new Vector3(i % 50 * 0.5f, 5 + i / 50 * 0.5f, 1), new Vector3(0.4f, 0.4f, 0.4f));
        });
        var bake = StaticBaker.Bake(engine.Scenes.Active!);
        // 2,730 whole boxes make 65,520 vertices, the most that fit under 65,535, so 3,000 boxes
        // in one square need a second chunk.
        Assert.Equal(2, bake.Chunks.Count);
        Assert.Equal(boxes * 24, bake.Chunks.Sum(c => c.VertexCount));
        foreach (var c in bake.Chunks)
        {
            Assert.True(c.VertexCount <= StaticBaker.MaxVertices);
            // Counted before filling: each chunk's arrays are exactly its size, the split one's too.
            Assert.Equal(c.VertexCount, c.Positions.Length);
            Assert.Equal(c.VertexCount, c.Colors.Length);
            Assert.Equal(c.IndexCount, c.Indices.Length);
            // Indices count from the start of their own chunk; numbering carried over from the
            // first chunk would point past the end of the second one's vertices.
            for (int i = 0; i < c.IndexCount; i++) Assert.InRange(c.Indices[i], 0, c.VertexCount - 1);
        }
    }

    /// <summary>
    /// An object counts as settled when neither it nor anything below it still needs the frame
    /// walk. One live component therefore keeps out its object and the ancestors, but not a settled
    /// child beside it.
    /// </summary>
    [Fact]
    public void marks_wholly_baked_subtrees_so_the_frame_walk_can_skip_them()
    {
        GameObject town = null!, station = null!, fireTruckBay = null!, street = null!;
        var engine = Fixtures.EngineWith(scene =>
        {
            town = scene.Create("Town");
            street = scene.Create("Street", town.Transform);
            Fixtures.Shape(scene, "House", new Vector3(0, 5, 0), new Vector3(8, 10, 8), parent: street.Transform);
            Fixtures.Shape(scene, "Shop", new Vector3(20, 5, 0), new Vector3(8, 10, 8), parent: street.Transform);
            station = scene.Create("Station", town.Transform);
            Fixtures.Shape(scene, "Garage", new Vector3(40, 5, 0), new Vector3(8, 10, 8), parent: station.Transform);
            // A beacon on the station keeps the station (and so the town) in the walk.
            station.AddComponent(new LensFlare());
            fireTruckBay = scene.Create("Bay", station.Transform);
            // A shape that is not static stays out of the bake, so its parent Bay has to remain in
            // the walk.
            Fixtures.Shape(scene, "Door", new Vector3(40, 2, 4), new Vector3(4, 4, 0.2f), isStatic: false, parent: fireTruckBay.Transform);
        });
        var settled = StaticBaker.Bake(engine.Scenes.Active!).Settled;
        Assert.True(settled.ContainsKey(street));
        // The value matches the two baked shapes below Street, House and Shop.
        Assert.Equal(2, settled[street]);
        Assert.False(settled.ContainsKey(town));
        Assert.False(settled.ContainsKey(station));
        Assert.False(settled.ContainsKey(fireTruckBay));
        // Only the topmost settled object is kept; its children go with it.
        Assert.DoesNotContain(settled.Keys, k => k.Name is "House" or "Shop");
        // Garage is a topmost entry itself, because its parent Station is not settled.
        Assert.Contains(settled.Keys, k => k.Name == "Garage");
    }
}

public class FrustumTests
{
    /// <summary>
    /// The eye is at the origin looking along +Z, with a vertical angle of 60 degrees and depths
    /// from 0.3 to 500. At depth 50 the view reaches 50 × tan 30° = 28.9 up and, at 16:9, 51.3 to
    /// the side.
    /// </summary>
    private static readonly Frustum View = Frustum.ForCamera(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.3f, 500f);

    [Theory]
    [InlineData(0f, 0f, 50f, true)]
    [InlineData(0f, 0f, -50f, false)]   // behind
    [InlineData(0f, 0f, 600f, false)]   // past the far plane
    [InlineData(200f, 0f, 50f, false)]  // far off to the side
    [InlineData(0f, 35f, 50f, true)]    // at the top edge, the sphere still pokes in
    public void tells_what_the_camera_can_see(float x, float y, float z, bool seen)
    {
        // In the last row the centre is 6.1 above the edge at that depth, which is 5.3 measured
        // square to the slanted top plane, so a radius of 8 still reaches in.
        Assert.Equal(seen, View.IntersectsSphere(new Vector3(x, y, z), 8f));
        // The box for that row has its underside at 29 and its far side at depth 56, where the
        // view reaches 32.3, so it is seen as well.
        Assert.Equal(seen, View.IntersectsBox(new Vector3(x - 6, y - 6, z - 6), new Vector3(x + 6, y + 6, z + 6)));
    }

    [Fact]
    public void distance_to_a_box_is_zero_inside_and_to_the_nearest_face_outside()
    {
        Assert.Equal(0f, Frustum.DistanceToBox(Vector3.Zero, -Vector3.One, Vector3.One));
        // The box ends at z = 5 and the point is at z = 10, which leaves 5; the final 4 is the
        // number of decimals compared.
        Assert.Equal(5f, Frustum.DistanceToBox(new Vector3(0, 0, 10), -Vector3.One * 5, Vector3.One * 5), 4);
    }
}

/// <summary>Painted surfaces: their own chunks, and texture coordinates that carry the wall's measurements.</summary>
public class PaintedSurfaceTests
{
    /// <summary>
    /// Flats and Offices differ in style yet share one chunk of 2 × 24 vertices: chunks split by
    /// shader, while the style travels in the texture coordinates.
    /// </summary>
    [Fact]
    public void Painted_boxes_bake_into_chunks_of_their_own_so_only_they_pay_for_the_painting_shader()
    {
        var engine = Fixtures.EngineWith(scene =>
        {
            Fixtures.Shape(scene, "Plain", new Vector3(5, 20, 5), new Vector3(20, 20, 20));
            Fixtures.Shape(scene, "Flats", new Vector3(6, 20, 6), new Vector3(20, 20, 20)).Pattern = SurfacePattern.Flats;
            Fixtures.Shape(scene, "Offices", new Vector3(8, 20, 8), new Vector3(20, 20, 20)).Pattern = SurfacePattern.Offices;
        });
        var chunks = StaticBaker.Bake(engine.Scenes.Active!).Chunks;
        Assert.Equal(2, chunks.Count);
        Assert.Equal(48, chunks.Single(c => c.Painted).VertexCount);
        Assert.Equal(24, chunks.Single(c => !c.Painted).VertexCount);
    }

    /// <summary>
    /// The code packs three fields: a style part from 1 to 16, then length and height in quarter
    /// metres, with 1024 steps set aside for length. The first row gives 11 + 16 × (50 + 36 × 1024)
    /// = 590,635.
    /// </summary>
    [Theory]
    // A wall 12.5 m long and 9 m high: u runs 0 → 12.5 across it; the front (+z) face adds the front flag to the style.
    [InlineData(0f, 0f, 1f, 0f, 1 + 2 + 8)]
    [InlineData(1f, 0f, 0f, 0.25f, 1 + 2)]
    public void A_wall_vertex_carries_its_distance_along_the_wall_and_a_code_of_style_length_and_height(float nx, float ny, float nz,
        float localAlong, int codeStyle)
    {
        var size = new Vector3(12.5f, 9f, 12.5f);
        var normal = new Vector3(nx, ny, nz);
        // Local positions run from -0.5 to 0.5 on each axis, hence the shift by half. The wall
        // runs along x on a z face and along z on an x face; 0.25 of 12.5 m gives u = 3.125.
        var local = normal * 0.5f + (nz != 0 ? new Vector3(localAlong - 0.5f, 0.5f, 0) : new Vector3(0, 0.5f, localAlong - 0.5f));
        var uv = GeometryWriter.PatternCoord(SurfacePattern.Flats, local, normal, size);
        Assert.Equal(localAlong * 12.5f, uv.X, 3);
        int code = (int)uv.Y;
        // The code travels as a float, which holds whole numbers exactly up to 16,777,216. A
        // fraction here would spill into the fields when they are unpacked.
        Assert.Equal(uv.Y, code);
        Assert.Equal(codeStyle, 1 + (code - 1) % 16);
        // Taking off 1 first keeps a style part of 16 inside its own field. Dividing by 16 drops
        // the style and % 1024 drops the height, leaving 50 quarters.
        Assert.Equal(12.5f, ((code - 1) / 16 % 1024) / 4f);
        // The divisions by 16 and 1024 are between integers and discard the lower fields, leaving
        // 36 quarters; the one by 4f turns them into metres.
        Assert.Equal(9f, (code - 1) / 16 / 1024 / 4f);
    }

    [Theory]
    // Each ground kind bakes apart from the walls and from the others' shaders, and carries only its kind, on every face.
    [InlineData(SurfacePattern.Asphalt, 3, 1)]
    [InlineData(SurfacePattern.Paving, 3, 2)]
    [InlineData(SurfacePattern.Grass, 3, 3)]
    [InlineData(SurfacePattern.Hedge, 4, 4)]
    public void Ground_kinds_get_a_shader_of_their_own_and_their_kind_on_every_face(SurfacePattern pattern, int paint, int kind)
    {
        var engine = Fixtures.EngineWith(scene =>
        {
            Fixtures.Shape(scene, "Walls", new Vector3(6, 20, 6), new Vector3(20, 20, 20)).Pattern = SurfacePattern.Flats;
            Fixtures.Shape(scene, "Ground", new Vector3(8, 0, 8), new Vector3(20, 0.1f, 20)).Pattern = pattern;
        });
        var chunks = StaticBaker.Bake(engine.Scenes.Active!).Chunks;
        // Sorting takes the chunks' order out of the comparison; the 1 comes from the Flats walls.
        Assert.Equal([1, paint], chunks.Select(c => c.Paint).Order());
        var size = new Vector3(20, 0.1f, 20);
        // Ground packs no length or height: the code is the bare 1 + kind, from 2 to 5, whether
        // the face is the top, an x side or a z side.
        foreach (var normal in (Vector3[])[Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ])
            Assert.Equal(1 + kind, GeometryWriter.PatternCoord(pattern, normal * 0.5f, normal, size).Y);
    }

    [Fact]
    public void a_storey_standing_on_a_lower_block_paints_its_floors_up_to_its_own_top()
    {
        // 20 m of walls standing on a 10 m block: the painting counts floors from the ground, so it needs the top's height.
        var engine = Fixtures.EngineWith(scene =>
            Fixtures.Shape(scene, "Storey", new Vector3(0, 20, 0), new Vector3(16, 20, 16)).Pattern = SurfacePattern.Offices);
        var chunk = StaticBaker.Bake(engine.Scenes.Active!).Chunks.Single();
        // A side vertex is picked because the height is packed into wall codes.
        int side = Array.FindIndex(chunk.Normals, n => n.X > 0.5f);
        int code = (int)chunk.TexCoords[side].Y;
        // The box is centred at 20 and 20 m high, so it spans 10 to 30. The field holds 30 × 4 =
        // 120 quarters, not the 80 that its own height would give.
        Assert.Equal(30f, (code - 1) / 16 / 1024 / 4f);
    }

    [Fact]
    public void occlusion_darkens_a_boxs_sides_from_foot_to_head_and_the_crowded_side_as_a_whole_but_not_its_top()
    {
        MeshRenderer walls = null!;
        var engine = Fixtures.EngineWith(scene =>
        {
            walls = Fixtures.Shape(scene, "Walls", new Vector3(0, 20, 0), new Vector3(10, 10, 10));
            walls.Color = new Rgba(200, 200, 200);
            walls.Occlusion = new Occlusion(Foot: 0.5f, Head: 0.2f, Left: 0.25f);
        });
        var chunk = StaticBaker.Bake(engine.Scenes.Active!).Chunks.Single();
        // Returns the red of the first vertex on the wanted face and half; red stands for the grey
        // because the three channels start equal. The < binds tighter than ==, so the test reads
        // (Y < 20) == foot, with 20 being the box's mid-height.
        byte Grey(Func<Vector3, bool> face, bool foot) => chunk.Colors[Enumerable.Range(0, chunk.VertexCount)
            .First(i => face(chunk.Normals[i]) && chunk.Positions[i].Y < 20 == foot)].R;
        // The front has no side factor: 200 × (1 - 0.5) = 100 at the foot and 200 × (1 - 0.2) =
        // 160 at the head.
        Assert.Equal(100, Grey(n => n.Z > 0.5f, foot: true));
        Assert.Equal(160, Grey(n => n.Z > 0.5f, foot: false));
        // Left is the -X side, and its factor multiplies with the foot's: 200 × 0.5 × 0.75 = 75.
        Assert.Equal(75, Grey(n => n.X < -0.5f, foot: true));
        Assert.Equal(160, Grey(n => n.X > 0.5f, foot: false));
        Assert.Equal(200, Grey(n => n.Y > 0.5f, foot: false));
    }

    [Fact]
    public void Roofs_carry_no_paint_and_water_paints_only_its_top()
    {
        var size = new Vector3(30, 0.1f, 200);
        // A zero coordinate means no paint. Styles are packed with 1 added, so that even style 0
        // would differ from it.
        Assert.Equal(Vector2.Zero, GeometryWriter.PatternCoord(SurfacePattern.Flats, new Vector3(0, 0.5f, 0), Vector3.UnitY, size));
        Assert.Equal(Vector2.Zero, GeometryWriter.PatternCoord(SurfacePattern.Water, new Vector3(0.5f, 0, 0), Vector3.UnitX, size));
        var top = GeometryWriter.PatternCoord(SurfacePattern.Water, new Vector3(0, 0.5f, 0), Vector3.UnitY, size);
        Assert.Equal(1 + GeometryWriter.WaterStyle, top.Y);
    }
}
