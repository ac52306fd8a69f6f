/*
 * Bakes a scene's static shapes with StaticBaker.Plan, has BakeLeftovers.Drop destroy the objects
 * that only fed the bake, and checks what goes, what stays and what the bake's tables then hold.
 * BakeAndDrop runs both steps on small hand-built scenes, while Drive repeats them inside a
 * scripted game. Plan has to come first, since Drop works from its glows, settled counts and
 * ranges. The tests cover which objects go, whether a dropped one can be garbage collected at
 * once, and whether a drive ends the same with and without the drop.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Pennaroc.Desktop.Host;
using Pennaroc.Desktop.Rendering;
using Pennaroc.Engine;
using Pennaroc.Game.App;
using Pennaroc.Game.Platform.Props;
using Pennaroc.Game.Platform.Traffic;
using Pennaroc.Testing;
using Xunit;

namespace Pennaroc.Desktop.Tests;

public class BakeLeftoversTests
{
    /// <summary>A game component holding shapes below it, as a prop that can be knocked over holds its pieces.</summary>
    private sealed class Holder : Component
    {
        public MeshRenderer? Piece;
    }

    private static (BakeResult Bake, List<GpuChunk> Chunks, Dictionary<GameObject, int> Settled,
        Dictionary<MeshRenderer, BakedRange> Ranges, int Dropped) BakeAndDrop(Scene scene)
    {
        var bake = StaticBaker.Plan(scene, 1);
        // What the upload makes of the chunks, without a GPU: a map of each one's vertices.
        var chunks = bake.Chunks.Select(c => new GpuChunk { Places = new ushort[c.VertexCount] }).ToList();
        // Drop takes both tables by ref and may put other dictionaries in their place, so the
        // tuple returns these locals as Drop left them rather than reading the bake again.
        var settled = bake.Settled;
        var ranges = bake.Ranges;
        int dropped = BakeLeftovers.Drop(scene, 1, bake.Glows, chunks, ref settled, ref ranges);
        return (bake, chunks, settled, ranges, dropped);
    }

    [Fact]
    public void a_bake_lets_go_of_objects_holding_only_its_shapes_and_keeps_solids_props_lamps_and_named_groups()
    {
        GameObject town = null!, road = null!, wall = null!, prop = null!, piece = null!, roof = null!, marker = null!,
            lamp = null!, moving = null!, loose = null!, cap = null!;
        var engine = Fixtures.EngineWith(scene =>
        {
            town = scene.Create("Town");
            var t = town.Transform;
            road = Fixtures.Shape(scene, "Road", new Vector3(0, -0.1f, 0), new Vector3(40, 0.2f, 8), parent: t).GameObject;
            wall = Fixtures.Shape(scene, "Wall", new Vector3(30, 5, 30), new Vector3(10, 10, 10), parent: t).GameObject;
            wall.AddComponent(new BoxCollider());
            // Cap has no collider of its own. Its parent's collider must not save it: Wall stays
            // and Cap goes.
            cap = Fixtures.Shape(scene, "Cap", new Vector3(0, 0.6f, 0), new Vector3(1.1f, 0.2f, 1.1f), parent: wall.Transform).GameObject;
            prop = scene.Create("Bench", t);
            prop.Transform.LocalPosition = new Vector3(-20, 0, 5);
            piece = Fixtures.Shape(scene, "Seat", new Vector3(0, 0.5f, 0), new Vector3(2, 0.1f, 0.5f), parent: prop.Transform).GameObject;
            // Seat is as plain a shape as Cap; the difference is the Holder on its parent, a game
            // component that may still need the piece.
            prop.AddComponent(new Holder { Piece = piece.GetComponent<MeshRenderer>() });
            roof = Fixtures.Shape(scene, "Roof", new Vector3(60, 12, 60), new Vector3(10, 1, 10), parent: t).GameObject;
            // Roof has no collider or component of its own to keep it. It stays because this empty
            // child hangs below it and would be destroyed with it.
            marker = scene.Create("GetOutPosition", roof.Transform);
            // Apart from size and place, the lamp head differs from Road only in its emission, yet
            // Road goes and the lamp stays.
            var glow = Fixtures.Shape(scene, "LampHead", new Vector3(10, 5, -10), new Vector3(0.5f, 0.3f, 0.5f), parent: t);
            glow.Emission = 1f;
            lamp = glow.GameObject;
            moving = Fixtures.Shape(scene, "Van", new Vector3(5, 1, 5), new Vector3(2, 2, 4), isStatic: false, parent: t).GameObject;
            // Loose has no parent, so dropping it must take it off the scene's list of roots,
            // where Road and Cap only leave a parent's list of children.
            loose = Fixtures.Shape(scene, "Loose", new Vector3(-60, 3, -60), new Vector3(6, 6, 6)).GameObject;
        });
        var scene = engine.Scenes.Active!;
        var r = BakeAndDrop(scene);

        // Road, Cap and Loose make the three; a higher count would mean that something outside the
        // list below was destroyed too.
        Assert.Equal(3, r.Dropped);
        foreach (var gone in new[] { road, cap, loose }) Assert.True(gone.IsDestroyed, gone.Name);
        Assert.DoesNotContain(loose, scene.Roots);
        Assert.DoesNotContain(road.Transform, town.Transform.Children);
        Assert.Empty(wall.Transform.Children);
        // Solids keep their object (and so their collider), pieces under a prop stay where its component reaches them,
        // an empty marker stays findable by name, lamps light from where they stand, moving shapes were never baked.
        foreach (var kept in new[] { town, wall, prop, piece, roof, marker, lamp, moving }) Assert.False(kept.IsDestroyed, kept.Name);
        Assert.Same(marker, engine.Find("GetOutPosition"));
        Assert.NotNull(wall.GetComponent<BoxCollider>());
        Assert.True(piece.GetComponent<MeshRenderer>()!.Static);

        // The bake's tables forget what went; the walk still skips settled subtrees, by the child counts left.
        // Only what a component above can knock loose keeps its place in the chunk: the prop's piece, not the wall.
        Assert.Equal([piece.GetComponent<MeshRenderer>()!], r.Ranges.Keys);
        // A settled count has to match the children left after the drop. If Wall is in the table,
        // for example, its count must now be 0, as Cap was its only child.
        Assert.All(r.Settled, s => Assert.Equal(s.Key.Transform.ChildCount, s.Value));
        Assert.DoesNotContain(r.Settled.Keys, go => go.IsDestroyed);
        var pieceChunk = r.Ranges[piece.GetComponent<MeshRenderer>()!].Chunk;
        Assert.NotEmpty(r.Chunks[pieceChunk].Places);
        // Picks the chunks that no remaining range points into. Their vertex maps must have been
        // emptied, while the chunk holding Seat keeps its map; the check for at least one such
        // chunk stops the last assertion from passing on an empty list.
        var looseChunks = Enumerable.Range(0, r.Chunks.Count).Where(i => !r.Ranges.Values.Any(v => v.Chunk == i)).ToList();
        Assert.NotEmpty(looseChunks);
        Assert.All(looseChunks, i => Assert.Empty(r.Chunks[i].Places));
    }

    /// <summary>
    /// Kept out of line so that the locals and the closure holding the road's object are off the
    /// stack once this returns. Inlined into the test, they could keep the object alive through the
    /// collection and fail it for no good reason.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (GameEngine Engine, WeakReference Road) SceneWithOneRoad()
    {
        WeakReference road = null!;
        var engine = Fixtures.EngineWith(scene =>
        {
            var town = scene.Create("Town");
            var shape = Fixtures.Shape(scene, "Road", Vector3.Zero, new Vector3(40, 0.2f, 8), parent: town.Transform);
            road = new WeakReference(shape.GameObject);
        });
        return (engine, road);
    }

    /// <summary>
    /// The bake result and its tables can hold the shapes as well, so they are made and discarded
    /// inside this separate frame. One drop is expected: the road, with Town left standing.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DropAll(Scene scene) => Assert.Equal(1, BakeAndDrop(scene).Dropped);

    [Fact]
    public void what_a_bake_lets_go_of_can_be_collected_on_the_loading_frame_itself()
    {
        // No step runs between the load and the bake's collection: nothing the engine keeps for the scene's first
        // step may still hold the shapes.
        var (engine, road) = SceneWithOneRoad();
        DropAll(engine.Scenes.Active!);
        // An object with a finalizer survives the first collection until that finalizer has run,
        // so a second one follows the wait.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(road.IsAlive);
        // Using the engine here also keeps it reachable during the collections above, so the road
        // cannot have died merely because its whole engine did.
        Assert.NotNull(engine.Find("Town"));
    }
}

/// <summary>The town plays the same once the window has let go of what only fed its bake.</summary>
[Collection(WholeGames.Name)]
public class BakeLeftoversPlayTests : WithTempFolder
{
    /// <summary>
    /// Plays the same script to its end, with or without the drop, and returns what the two runs
    /// are compared on.
    /// </summary>
    private (Vector3 Truck, string Traffic, int Colliders, int Fires) Drive(bool dropAfterLoad)
    {
        // Each run gets its own data folder, so nothing saved by the first can change the second.
        string dir = Path.Combine(Dir, dropAfterLoad ? "dropped" : "kept");
        var options = new HostOptions
        {
            Headless = true,
            DataDir = dir,
            ScriptPath = Path.Combine(Repo.Scripts, "drive-to-mission-1.txt"),
        };
        // Time moves by exactly one fixed step per engine step, so the speed of the machine cannot
        // make the runs differ.
        var clock = new ManualClock();
        using var session = GameSession.Open(GameApp.Description, options, clock, new Dictionary<string, string?>());
        var engine = session.Engine;
        var script = session.CreateRunner(host: null, benchScenario: null)!;
        // Below zero means that the drop has not happened yet. It limits the drop to the first
        // step after which GamePlay is active, and if that scene never comes the range check after
        // the loop fails on -1.
        int dropped = -1;
        while (true)
        {
            script.BeforeFrame();
            Assert.False(script.Failed, script.FailureMessage);
            if (engine.QuitRequested || script.Finished) break;
            engine.Step();
            clock.Advance(GameEngine.FixedStep);
            if (dropAfterLoad && dropped < 0 && engine.Scenes.Active is { Name: "GamePlay" } play)
            {
                var bake = StaticBaker.Plan(play, 1);
                var chunks = bake.Chunks.Select(c => new GpuChunk { Places = new ushort[c.VertexCount] }).ToList();
                var settled = bake.Settled;
                var ranges = bake.Ranges;
                dropped = BakeLeftovers.Drop(play, 1, bake.Glows, chunks, ref settled, ref ranges);
                // Every piece a prop can be knocked loose into is still there to release.
                var pieces = engine.FindObjectsOfType<UnfreezeOnContact>(includeInactive: true).SelectMany(p => p.Renderers)
                    .Where(p => p.MergedIn == 1).ToList();
                Assert.NotEmpty(pieces);
                Assert.All(pieces, p => Assert.True(ranges.ContainsKey(p) && !p.GameObject!.IsDestroyed, p.GameObject!.Name));
            }
        }
        if (dropAfterLoad) Assert.InRange(dropped, 10_000, int.MaxValue);
        var truck = engine.FindWithTag("Player")!.Transform.Position;
        // Positions are compared as text to three decimals, and in the order the vehicles are
        // listed; the truck's position must match exactly.
        var traffic = string.Join(";", engine.FindObjectsOfType<TrafficManager>().SelectMany(m => m.Simulation.Vehicles)
            .Select(v => $"{v.Id}:{v.Position.X:F3},{v.Position.Z:F3}"));
        int colliders = engine.FindObjectsOfType<Collider>(includeInactive: true).Count;
        int fires = engine.FindObjectsOfType<ParticleSystem>(includeInactive: true).Count;
        return (truck, traffic, colliders, fires);
    }

    [Fact]
    public void the_drive_to_a_fire_goes_the_same_with_the_baked_town_let_go()
    {
        var kept = Drive(dropAfterLoad: false);
        var dropped = Drive(dropAfterLoad: true);
        Assert.Equal(kept.Truck, dropped.Truck);
        // Two runs without any traffic would compare as equal, so there has to be some.
        Assert.NotEmpty(kept.Traffic);
        Assert.Equal(kept.Traffic, dropped.Traffic);
        Assert.Equal(kept.Colliders, dropped.Colliders);
        Assert.Equal(kept.Fires, dropped.Fires);
    }
}
