using System.Numerics;

namespace Pennaroc.Engine.Tests.Physics;

/// <summary>Free bodies on the rigid-body solver: debris that is released, lands, settles and is hung up again.</summary>
public class BodySolverTests
{
    /// <summary>A building 10 × 6 × 10 whose roof is at y = 6, in a block of smaller boxes.</summary>
    private static readonly Vector3 RoofCentre = new(0f, 3f, 0f);
    private const float RoofTop = 6f;

    private static GameObject Solid(Scene s, string name, Vector3 centre, Vector3 size)
    {
        var go = s.Create(name);
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>The building plus a ring of 48 others around it, as in a town block.</summary>
    private static void Town(Scene s)
    {
        Solid(s, "Roof", RoofCentre, new Vector3(10f, 6f, 10f));
        for (int x = -3; x <= 3; x++)
            for (int z = -3; z <= 3; z++)
                if (x != 0 || z != 0) Solid(s, $"House {x},{z}", new Vector3(x * 24f, 4f, z * 24f), new Vector3(12f, 8f, 12f));
    }

    /// <summary>A kinematic debris piece, hung up the way the game builds them.</summary>
    private static Rigidbody Debris(Scene s, string name, Vector3 position, Quaternion rotation, Vector3 size,
        Vector3 colliderCentre = default)
    {
        var go = s.Create(name);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        go.AddComponent(new BoxCollider { Size = size, Center = colliderCentre });
        return go.AddComponent(new Rigidbody { IsKinematic = true, Mass = 40f, Restitution = 0.15f });
    }

    /// <summary>What a fire going out does to a piece.</summary>
    private static void Release(Rigidbody body, Vector3 push, Vector3 spin)
    {
        body.IsKinematic = false;
        body.Velocity = push;
        body.AngularVelocity = spin;
        body.WakeUp();
    }

    private static float Bottom(Rigidbody body) => body.GetRequiredComponent<BoxCollider>().WorldBounds.Min.Y;

    public static TheoryData<string, float, float, float, float, float> Pieces => new()
    {
        // name, size x, y, z, collider centre y, drop height of the transform
        { "beam", 3.2f, 0.35f, 0.35f, 0f, 9f },
        { "sign", 1.8f, 1.0f, 0.15f, 0f, 10f },
        { "slab", 1.2f, 0.4f, 1.2f, 0f, 8f },
        // A canopy whose collider sits high above its object's origin, as props are built.
        { "canopy", 3f, 0.3f, 2f, 2.5f, 7f },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void released_piece_lands_on_a_roof_and_settles_there(string name, float sx, float sy, float sz, float centreY, float height)
    {
        Rigidbody piece = null!;
        var engine = TinyScene.EngineWith(s =>
        {
            Town(s);
            piece = Debris(s, name, new Vector3(0.5f, height, -0.3f), Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, 0.1f),
                new Vector3(sx, sy, sz), new Vector3(0f, centreY, 0f));
        });
        engine.Steps(30);
        Assert.Equal(new Vector3(0.5f, height, -0.3f), piece.Transform.Position); // hangs still while kinematic
        Release(piece, new Vector3(0.05f, 0f, -0.08f), new Vector3(0.1f, -0.05f, 0.08f));

        float lowest = float.MaxValue;
        for (int i = 0; i < 4 * 60 && !piece.IsSleeping; i++)
        {
            engine.Step();
            lowest = MathF.Min(lowest, Bottom(piece));
        }
        Assert.True(piece.IsSleeping, $"{name} still moving at {piece.Velocity} after 4 s");
        // The impact may dent the roof by a few centimetres for a step or two, never more.
        Assert.InRange(lowest, RoofTop - 0.1f, float.MaxValue);
        Assert.InRange(Bottom(piece), RoofTop - 0.03f, RoofTop + 0.05f);
        var rested = piece.Transform.Position;
        var restedTurn = piece.Transform.Rotation;

        engine.RunFor(3);
        Assert.True(piece.IsSleeping);
        Assert.True(Vector3.Distance(rested, piece.Transform.Position) < 1e-3f, "crept after settling");
        Assert.True(MathF.Abs(Quaternion.Dot(restedTurn, piece.Transform.Rotation)) > 0.99999f, "turned after settling");
        // Only the solids around the piece were copied into the solver, not the whole block.
        Assert.InRange(engine.Physics.SolverStaticCount, 1, 9);
    }

    [Fact]
    public void piece_dropped_in_the_street_lands_on_the_ground_plane()
    {
        Rigidbody piece = null!;
        var engine = TinyScene.EngineWith(s =>
        {
            s.Engine.Physics.GroundHeight = 0.25f;
            Town(s);
            piece = Debris(s, "beam", new Vector3(12f, 5f, 0f), Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0.4f),
                new Vector3(3.2f, 0.35f, 0.35f));
        });
        Release(piece, Vector3.Zero, new Vector3(0f, 0.1f, 0f));
        engine.RunFor(4);
        Assert.True(piece.IsSleeping);
        Assert.InRange(Bottom(piece), 0.22f, 0.3f);
    }

    [Fact]
    public void kinematic_body_follows_its_transform_and_carries_what_lands_on_it()
    {
        GameObject truck = null!;
        Rigidbody piece = null!;
        var engine = TinyScene.EngineWith(s =>
        {
            truck = s.Create("Truck");
            truck.Transform.Position = new Vector3(20f, 0f, 0f);
            truck.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 12000f });
            // Its solid is on a child, above the object's origin, as trucks are built.
            var hull = s.Create("Hull", truck.Transform);
            hull.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
            hull.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 8f);
            piece = Debris(s, "slab", new Vector3(20f, 6f, 0f), Quaternion.Identity, new Vector3(1.2f, 0.4f, 1.2f));
        });
        Release(piece, Vector3.Zero, Vector3.Zero);
        engine.RunFor(2);
        Assert.InRange(Bottom(piece), 2.95f, 3.05f); // on the roof of the truck

        // Drive slowly along z and turn a little, the way a controller sets the pose each frame.
        for (int i = 0; i < 180; i++)
        {
            var t = truck.Transform;
            t.SetPositionAndRotation(t.Position + new Vector3(0f, 0f, 2f * GameEngine.FixedStep),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.001f));
            var expected = t.Position;
            engine.Step();
            Assert.Equal(expected, t.Position); // the solver never moves a kinematic body itself
        }
        var solverBody = truck.GetRequiredComponent<Rigidbody>().Solver!.Body;
        Assert.True(Vector3.Distance(new Vector3(20f, 1.5f, 6f),
            new Vector3(solverBody.Position.X, solverBody.Position.Y, solverBody.Position.Z)) < 0.01f);
        Assert.InRange(piece.Transform.Position.Z, 4.5f, 7f); // carried about 6 m
        Assert.InRange(Bottom(piece), 2.9f, 3.1f);
    }

    [Fact]
    public void piece_taken_back_and_hung_up_again_stays_and_can_fall_again()
    {
        Rigidbody piece = null!;
        var hang = new Vector3(1f, 9f, 1f);
        var turn = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        var engine = TinyScene.EngineWith(s =>
        {
            Town(s);
            piece = Debris(s, "sign", hang, turn, new Vector3(1.8f, 1f, 0.15f));
        });
        for (int round = 0; round < 2; round++)
        {
            Release(piece, new Vector3(0.1f, 0f, 0f), new Vector3(0f, 0f, 0.1f));
            engine.RunFor(4);
            Assert.InRange(Bottom(piece), RoofTop - 0.03f, RoofTop + 1f);

            // What the game's reset does: move it back first, then freeze it.
            piece.Transform.Position = hang;
            piece.Transform.Rotation = turn;
            piece.IsKinematic = true;
            engine.RunFor(2);
            Assert.Equal(hang, piece.Transform.Position);
            Assert.True(MathF.Abs(Quaternion.Dot(turn, piece.Transform.Rotation)) > 0.99999f);
            Assert.Equal(Vector3.Zero, piece.Velocity);
        }
    }

    [Fact]
    public void same_scene_gives_the_same_result_every_run()
    {
        static List<(Vector3, Quaternion)> Run()
        {
            var pieces = new List<Rigidbody>();
            var engine = TinyScene.EngineWith(s =>
            {
                Town(s);
                for (int i = 0; i < 12; i++)
                    pieces.Add(Debris(s, $"piece {i}", new Vector3(-2f + (i % 4) * 1.3f, 8f + i * 0.6f, -1f + (i / 4) * 1.1f),
                        Quaternion.CreateFromYawPitchRoll(i * 0.8f, 0f, 0f), new Vector3(1.6f, 0.3f, 0.4f)));
            });
            foreach (var p in pieces) Release(p, engine.Random.InsideUnitSphere * 0.1f, engine.Random.InsideUnitSphere * 0.1f);
            engine.RunFor(5);
            return pieces.ConvertAll(p => (p.Transform.Position, p.Transform.Rotation));
        }

        var first = Run();
        var second = Run();
        Assert.Equal(first, second); // bit for bit
        Assert.All(first, p => Assert.InRange(p.Item1.Y, RoofTop, RoofTop + 3f)); // they piled up on the roof
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(10f, false)]
    [InlineData(0f, false)]
    public void drag_stops_a_sliding_body(float drag, bool onTheGround)
    {
        Rigidbody body = null!;
        var engine = TinyScene.EngineWith(s =>
        {
            var go = s.Create("Crate");
            go.Transform.Position = new Vector3(0f, onTheGround ? 0.5f : 10f, 0f);
            go.AddComponent<BoxCollider>();
            body = go.AddComponent(new Rigidbody { Drag = drag, Friction = 0f, UseGravity = onTheGround });
            body.Velocity = new Vector3(8f, 0f, 0f);
        });
        engine.RunFor(2);
        if (drag == 0f)
        {
            Assert.Equal(8f, body.Velocity.X, 0.05f);
            Assert.InRange(body.Transform.Position.X, 15.5f, 16.5f);
            return;
        }
        // Dividing by (1 + 10 dt) each step adds up to 8 / 10 = 0.8 m.
        Assert.True(body.Velocity.Length() < 0.01f, $"still at {body.Velocity}");
        Assert.InRange(body.Transform.Position.X, 0.7f, 0.95f);
    }

    [Fact]
    public void simple_integrator_still_lands_pieces_on_a_roof()
    {
        Rigidbody piece = null!;
        var engine = TinyScene.EngineWith(s =>
        {
            s.Engine.Physics.Solver = BodySolverKind.Simple;
            Town(s);
            piece = Debris(s, "slab", new Vector3(0f, 9f, 0f), Quaternion.Identity, new Vector3(1.2f, 0.4f, 1.2f));
        });
        Release(piece, Vector3.Zero, Vector3.Zero);
        engine.RunFor(4);
        Assert.Equal(0, engine.Physics.SolverStaticCount);
        Assert.InRange(Bottom(piece), RoofTop - 0.01f, RoofTop + 0.05f);
    }
}
