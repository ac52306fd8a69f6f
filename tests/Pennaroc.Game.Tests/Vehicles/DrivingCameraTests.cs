/*
 * Checks the driving camera in the whole game, through GameHarness, and in a small scene where a
 * bare truck is moved by hand. The harness tests set options or input, advance the engine and
 * compare the camera's transform with the truck's; the long drive does so after each step, with an
 * Autopilot steering. Options that a run depends on are set before the game is advanced. The turn
 * tests share InATurn, which takes a given camera round a fixed circle so that two settings can be
 * compared.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Bench;
using Pennaroc.Game.Core;
using Pennaroc.Game.Platform.Props;
using Pennaroc.Game.Platform.Vehicles;
using Pennaroc.Game.Scenes;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Vehicles;

public class DrivingCameraTests
{
    [Fact]
    public void over_a_recorded_drive_the_camera_is_never_inside_or_behind_a_building_nor_passes_through_a_lamp_or_tree()
    {
        using var game = new GameHarness();
        // The autopilot's own drive, which the driving help's corrections would shorten.
        game.Engine.Settings.SetInt(OptionTable.DrivingHelp.Key, 0);
        game.InTown();
        var gm = game.Gm;
        var truck = gm.PlayerController!;
        var camera = game.Engine.FindObjectOfType<DrivingCamera>()!;
        var route = BenchScenarios.LaneRoute(GamePlaySceneBuilder.CityOf(game.Engine).Lanes, truck.Transform.Position, 40,
            new SeededRandom(3));
        var pilot = gm.GameObject.AddComponent(new Autopilot { Truck = truck, Route = route, CruiseSpeed = 16f });
        var probe = new CameraProbe();
        var solids = new Collider?[32];
        var city = GamePlaySceneBuilder.CityOf(game.Engine);
        float travelled = 0f;
        // Counted rather than asserted at once, so that the failure message can give both the
        // total and the first place. A step inside two such solids counts twice.
        int throughThin = 0;
        var lamps = game.Engine.FindObjectsOfType<UnfreezeOnContact>().Where(p => p.GameObject.Name == "LampPost").ToArray();
        string firstThrough = "";
        for (int step = 0; step < 60 * 120; step++)
        {
            var before = truck.Transform.Position;
            game.Engine.Step();
            travelled += Vector3.Distance(before, truck.Transform.Position);
            var eye = camera.Transform.Position;
            // A 0.1 m cube round the eye only gathers candidates; ContainsPoint then decides for
            // the eye itself, as the cube can touch a box that the eye is not in.
            int n = game.Engine.Physics.QueryStatic(new Bounds(eye - new Vector3(0.05f), eye + new Vector3(0.05f)), solids);
            for (int i = 0; i < n; i++)
            {
                if (solids[i] is not BoxCollider c) continue;
                c.GetFootprint(out _, out var half, out _);
                // Only boxes thin in both directions are passed over, so a long, narrow wall is
                // still checked. Lamps and trees have their own, looser limits below.
                if (half.X < CameraProbe.ThinHalfWidth && half.Y < CameraProbe.ThinHalfWidth) continue;
                Assert.False(c.ContainsPoint(eye), $"camera inside {c.GameObject.Name} at step {step}");
            }
            // Nothing thick between the camera and the top of the truck.
            var pivot = truck.Transform.Position + Vector3.UnitY * 2.5f;
            var to = eye - pivot;
            float length = to.Length();
            // The cast runs from the truck towards the eye and must stay clear for the full
            // length, less 5 cm for rounding.
            float clear = probe.Cast(game.Engine.Physics, pivot, to / length, length, 0f);
            Assert.True(clear >= length - 0.05f, $"a building between the camera and the truck at step {step} ({clear} of {length} m)");
            // Nor inside a standing lamp's post and head, or the thick of a tree's crown, where one frame of it fills the
            // screen.
            var ground = new Vector2(eye.X, eye.Z);
            foreach (var lamp in lamps)
            {
                var at = lamp.Transform.Position;
                bool inside = !lamp.Unfrozen && Vector2.Distance(ground, new Vector2(at.X, at.Z)) < 0.45f && eye.Y < at.Y + 8.5f;
                if (inside && throughThin++ == 0) firstThrough = $"lamp at {at}, step {step}";
            }
            // Only the inner half of the crown counts: with a radius of 3 m, the eye must stay 1.5
            // m from the trunk's axis while it is below the treetop.
            foreach (var t in city.Trees)
            {
                var trunk = new Vector2(t.Position.X, t.Position.Z);
                bool inside = Vector2.Distance(ground, trunk) < 0.5f * t.CrownRadius && eye.Y < t.Position.Y + t.Height;
                if (inside && throughThin++ == 0) firstThrough = $"tree at {t.Position}, step {step}";
            }
        }
        pilot.Enabled = false;
        Assert.True(throughThin == 0, $"the camera passed through a thin solid {throughThin} steps, first a {firstThrough}");
        // Guards against a pass with a truck that hardly moved: 500 m in 7,200 steps, or 120 s at
        // 60 steps a second, is only about 4 m/s.
        Assert.True(travelled > 500f, $"the drive should cover some town, not {travelled} m");
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void look_around_swings_the_view_the_way_the_mouse_moves_and_springs_back()
    {
        using var game = new GameHarness();
        game.InTown();
        var truck = game.Gm.Player!;
        var camera = game.Engine.FindObjectOfType<DrivingCamera>()!;
        var input = game.Engine.Input;
        for (int i = 0; i < 30; i++)
        {
            input.SetAxis(GameAxis.LookX, 1f);
            game.Engine.Step();
        }
        input.SetAxis(GameAxis.LookX, 0f);
        Assert.True(camera.LookYaw > 0.5f);
        game.Seconds(0.5);
        // The camera now looks towards the truck's right side: its view has a component along the truck's right.
        var right = truck.Transform.Right;
        var view = camera.Transform.Forward with { Y = 0 };
        // Both vectors are flattened and normalised, so the dot product is the sine of the angle
        // swung to the right: above 0.3 means more than about 17 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(view), Vector3.Normalize(right with { Y = 0 })) > 0.3f, $"view {view}, right {right}");
        game.Seconds(3);
        Assert.InRange(camera.LookYaw, -0.05f, 0.05f);
    }

    [Fact]
    public void the_camera_key_switches_the_stored_view()
    {
        using var game = new GameHarness();
        game.InTown();
        var camera = game.Engine.FindObjectOfType<DrivingCamera>()!;
        Assert.False(camera.CloseView);
        game.Engine.Input.Press(GameAction.Camera);
        game.Engine.Step();
        Assert.True(camera.CloseView);
        // The fallback is 0, so a 1 can come only from a value that was really stored.
        Assert.Equal(1, game.Store.GetInt(OptionTable.CameraView.Key, 0));
    }
}

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other.
/// </summary>
[Collection("game")]
public class DrivingCameraJumpTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Standing_still_at_the_station_the_view_shows_the_street_not_the_roof(bool close)
    {
        using var game = new GameHarness();
        game.Engine.Settings.SetInt(OptionTable.CameraView.Key, close ? 1 : 0);
        game.Seconds(3);
        var truck = game.Gm.PlayerController!;
        var camera = game.Engine.FindObjectOfType<DrivingCamera>()!;
        var forward = camera.Transform.Forward;
        // Looking out along the truck, no more than about 17 degrees down, from behind it and above its roof.
        Assert.True(forward.Y > -0.3f, $"the view looks {MathF.Asin(-forward.Y) * 180 / MathF.PI:0} degrees down");
        var fromTruck = camera.Transform.Position - truck.Transform.Position;
        Assert.True(Vector3.Dot(fromTruck with { Y = 0 }, truck.Transform.Forward with { Y = 0 }) < 0f,
            "the camera should be behind the truck");
        Assert.InRange(fromTruck.Y, 3.5f, 9f);
    }

    [Fact]
    public void after_a_reset_the_camera_is_behind_the_truck_at_once()
    {
        using var game = new GameHarness();
        game.InTown();
        var truck = game.Gm.PlayerController!;
        var camera = game.Engine.FindObjectOfType<DrivingCamera>()!;
        // Leaves the truck 300 m away before Reset_player moves it again. With a single frame to
        // follow, a camera that only eased towards its target would still be far outside the
        // allowed distance.
        var far = truck.Transform.Position + new Vector3(300f, 0f, 0f);
        truck.Dynamics.Reset(far with { Y = truck.RideHeight }, 0.5f);
        truck.Teleport(far);
        game.Gm.Reset_player();
        game.Frames(1);
        float d = Vector3.Distance(camera.Transform.Position, truck.Transform.Position);
        Assert.InRange(d, 3f, camera.Distance + 6f);
    }

    /// <summary>The most the view looks off the truck's heading through a junction corner: 10 m radius at 7 m/s.</summary>
    private static float WorstOffHeadingInATurn(float turnFollow) => InATurn(new DrivingCamera { TurnFollow = turnFollow }).WorstOff;

    /// <summary>
    /// Round a right-hand junction corner (10 m radius at 7 m/s): the most the truck sits off the middle of the view,
    /// and how far (degrees, positive into the turn) the view aims round from the truck's heading once settled.
    /// </summary>
    private static (float WorstOff, float AimedRound) InATurn(DrivingCamera camera)
    {
        GameObject truck = null!;
        using var scene = new Pennaroc.Testing.TinyScene(s =>
        {
            truck = s.Create("Truck");
            camera.Target = truck;
            s.Create("Camera").AddComponent(camera);
        });
        const float radius = 10f, speed = 7f;
        float angle = 0f, worst = 0f, aimed = 0f;
        for (int step = 0; step < 60 * 4; step++)
        {
            // Each step turns 7 / 10 / 60 = 0.0117 radians, so the four seconds cover 2.8 radians,
            // about 160 degrees. The truck is placed before the engine steps, so the camera reacts
            // to its new pose.
            angle += speed / radius / 60f;
            truck.Transform.Position = new Vector3(radius * (1f - MathF.Cos(angle)), 0f, radius * MathF.Sin(angle));
            truck.Transform.Rotation = MathUtil.Yaw(-angle);
            scene.Engine.Step();
            // The first second is left out while the camera settles. After it, worst keeps the
            // largest angle, while aimed is overwritten and ends as the last step's value.
            if (step < 60) continue;
            var look = truck.Transform.Position - camera.Transform.Position;
            var heading = truck.Transform.Forward;
            // Wrapping is needed because Atan2 jumps at half a turn: directions of 179 and -179
            // degrees are 2 apart, not 358.
            float off = MathF.Abs(MathUtil.WrapAngle(MathF.Atan2(look.X, look.Z) - MathF.Atan2(heading.X, heading.Z)));
            worst = MathF.Max(worst, off * MathUtil.Rad2Deg);
            var aim = camera.Transform.Forward;
            // Turning right is towards lower yaw.
            aimed = -MathUtil.WrapAngle(MathF.Atan2(aim.X, aim.Z) - MathF.Atan2(heading.X, heading.Z)) * MathUtil.Rad2Deg;
        }
        return (worst, aimed);
    }

    [Fact]
    public void in_a_turn_the_view_aims_round_the_corner_the_truck_is_turning()
    {
        // The comparison with TurnLead at zero shows that the lead itself turns the view, and not
        // just the camera's way of following.
        float leading = InATurn(new DrivingCamera()).AimedRound, plain = InATurn(new DrivingCamera { TurnLead = 0f }).AimedRound;
        Assert.True(leading > 10f && leading > plain + 8f, $"aimed {leading:0.0} degrees round the corner, {plain:0.0} without the lead");
    }

    [Fact]
    public void In_a_turn_the_view_swings_with_the_truck_instead_of_trailing_outside_the_bend()
    {
        // Reads TurnFollow from a new camera so that the default is what gets tested. If the view
        // trails by 20 degrees without it, the default must keep it under 12.
        float trailing = WorstOffHeadingInATurn(0f), following = WorstOffHeadingInATurn(new DrivingCamera().TurnFollow);
        Assert.True(following < trailing * 0.6f, $"{following:0.0} degrees off the heading, {trailing:0.0} without the follow");
    }
}
