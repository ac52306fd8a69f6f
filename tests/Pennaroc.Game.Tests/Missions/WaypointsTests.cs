/*
 * Checks how a Waypoints walker moves between its points, which colliders remove it and how it
 * carries the player. Each test builds a small scene through Walk, steps it by whole frames and
 * compares positions before and after. Walk places the figure with a trigger capsule, and Body
 * supplies colliders that start far off and are moved into that capsule by setting their position.
 * Expected distances come from speed times time, at 60 frames to the second.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Missions;

namespace Pennaroc.Game.Tests.Missions;

public class WaypointsTests
{
    /// <summary>A bystander with a standing volume at the origin and walk points at the given places.</summary>
    private sealed class Walk : IDisposable
    {
        private readonly TinyScene _tiny;

        public Walk(float speed, params Vector3[] points)
        {
            // Figure and Walker are assigned inside this callback, which is why their properties
            // start as null! and can be read once the constructor is done.
            _tiny = new TinyScene(scene =>
            {
                var marks = new GameObject[points.Length];
                for (int i = 0; i < points.Length; i++)
                {
                    marks[i] = scene.Create("Point" + i);
                    marks[i].Transform.Position = points[i];
                }
                Figure = scene.Create("Bystander");
                Walker = Figure.AddComponent(new Waypoints { waypoints = marks, speed = speed });
                var volume = Figure.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
                volume.IsTrigger = true;
            });
        }

        public GameObject Figure { get; private set; } = null!;
        public Waypoints Walker { get; private set; } = null!;
        public GameEngine Engine => _tiny.Engine;
        public Vector3 Position => Figure.Transform.Position;
        public void Frames(int n) => _tiny.Frames(n);

        /// <summary>A body with a box, away from the walk until moved.</summary>
        public GameObject Body(string tag)
        {
            var go = Engine.CreateObject("Body_" + tag);
            go.Tag = tag;
            go.Transform.Position = new Vector3(0, 0, 500);
            go.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
            // Kinematic and without gravity, the body stays where a test puts it, so contact
            // depends on the position set and on the walker's own movement.
            go.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
            return go;
        }

        public void Dispose() => _tiny.Dispose();
    }

    [Fact]
    public void A_single_point_is_reached_and_kept()
    {
        var point = new Vector3(3f, 0f, 4f);
        using var walk = new Walk(2f, point);
        walk.Frames(60);
        Assert.InRange(Vector3.Distance(walk.Position, point), 2.9f, 3.1f); // 2 m of 5 after a second
        // Two more seconds are worth 4 m with only 3 m left, so exact equality below shows the
        // last step is cut to land on the point.
        walk.Frames(120);
        Assert.Equal(point, walk.Position);
        walk.Frames(300);
        Assert.Equal(point, walk.Position);
        Assert.Equal(0, walk.Walker.current);
    }

    [Theory]
    [InlineData(0.7f)]
    [InlineData(1.6f)]
    [InlineData(90f)] // a step longer than the gaps: it must stop on the point, not pass it
    public void Each_frame_moves_at_most_speed_times_dt_and_never_past_the_point(float speed)
    {
        using var walk = new Walk(speed, new Vector3(0.5f, 0, 0.5f), new Vector3(-0.4f, 0, 0.9f), new Vector3(3f, 0, -2f),
            new Vector3(0, 0, 0.3f));
        // At 90 m/s a frame allows 1.5 m, while the first point is only about 0.71 m from the
        // origin.
        float most = speed * GameEngine.FixedStep;
        for (int f = 0; f < 600; f++)
        {
            var before = walk.Position;
            walk.Frames(1);
            var after = walk.Position;
            // The index is read after the frame, so it must still name the point just walked
            // toward, even on the frame of arrival.
            var target = walk.Walker.waypoints[walk.Walker.current].Transform.Position;
            float step = Vector3.Distance(before, after);
            Assert.True(step <= most + 1e-4f, $"frame {f}: moved {step} with at most {most}");
            // On the straight line to the point, never beyond it.
            float detour = step + Vector3.Distance(after, target) - Vector3.Distance(before, target);
            // Passing the point adds twice the excess: from 1 m away, a 1.2 m step ends 0.2 m
            // beyond, and 1.2 + 0.2 - 1 = 0.4. A step straight toward the point gives zero, apart
            // from rounding.
            Assert.True(detour < 1e-3f, $"frame {f}: overshot by {detour}");
        }
    }

    [Theory]
    [InlineData("hit", false)]
    [InlineData("Player", true)]
    [InlineData("Untagged", true)]
    public void Only_a_collider_tagged_hit_takes_the_walker_away(string tag, bool stays)
    {
        using var walk = new Walk(1.4f, new Vector3(0, 0, 40f));
        var body = walk.Body(tag);
        walk.Frames(5);
        // Still active while the body is far off, so a later change can only come from the
        // contact.
        Assert.True(walk.Figure.ActiveSelf);
        // 0.9 m up is the centre of the capsule, well inside the trigger.
        body.Transform.Position = walk.Position + new Vector3(0, 0.9f, 0);
        walk.Frames(2);
        Assert.Equal(stays, walk.Figure.ActiveSelf);
    }

    [Fact]
    public void A_disabled_walker_stands_and_resumes_toward_the_same_point()
    {
        using var walk = new Walk(1.4f, new Vector3(20f, 0, 0), new Vector3(0, 0, 20f), new Vector3(-20f, 0, 0));
        // Starting at the last index, toward negative X, tells resuming apart from restarting at
        // point 0, which lies toward positive X.
        walk.Walker.current = 2;
        walk.Frames(30);
        walk.Walker.Enabled = false;
        var held = walk.Position;
        walk.Frames(120);
        Assert.Equal(held, walk.Position);
        Assert.Equal(2, walk.Walker.current);
        walk.Walker.Enabled = true;
        walk.Frames(30);
        Assert.Equal(2, walk.Walker.current);
        // Thirty frames at 1.4 m/s cover 0.7 m, so 0.5 m leaves some slack.
        Assert.True(walk.Position.X < held.X - 0.5f, "it should carry on toward the third point");
    }

    [Fact]
    public void The_player_rides_along_inside_and_is_let_go_on_leaving()
    {
        using var walk = new Walk(1.4f, new Vector3(0, 0, 30f));
        var rider = walk.Body("Player");
        walk.Walker.player = rider;
        walk.Frames(2);
        Assert.Null(rider.Transform.Parent);
        rider.Transform.Position = walk.Position + new Vector3(0, 0.9f, 0);
        walk.Frames(1);
        Assert.Same(walk.Figure.Transform, rider.Transform.Parent);
        // Taken once the rider is attached; if it is really carried, this offset stays constant
        // while the walker moves on.
        var offset = rider.Transform.Position - walk.Position;
        walk.Frames(60);
        Assert.True(walk.Position.Z > 1f);
        Assert.True(Vector3.Distance(walk.Position + offset, rider.Transform.Position) < 1e-3f, "the rider is carried with the walker");
        // Ten metres to the side is outside the 0.4 m capsule, which counts as leaving although
        // the rider is still a child of the walker at that moment.
        rider.Transform.Position = walk.Position + new Vector3(10f, 0.9f, 0);
        walk.Frames(1);
        Assert.Null(rider.Transform.Parent);
        var left = rider.Transform.Position;
        // The walker keeps going during these frames, so an unchanged rider position shows that
        // the link is really cut.
        walk.Frames(30);
        Assert.Equal(left, rider.Transform.Position);
        // Any other body coming in is not picked up.
        var other = walk.Body("Untagged");
        other.Transform.Position = walk.Position + new Vector3(0, 0.9f, 0);
        walk.Frames(1);
        Assert.Null(other.Transform.Parent);
    }
}
