/*
 * Drives the truck model through scripted inputs and checks the motion that comes out, from
 * determinism and top speed to steering, braking, resets and rejected arguments. Tests build their
 * trucks with Drive.Truck and advance them by Drive.For or by direct Step calls of Drive.Dt, so
 * time is simulated at 60 steps a second and does not depend on the clock. Comparisons give two
 * trucks the same approach run and then change one thing, so a difference in the result comes from
 * that one thing. The last test checks the garage table from which the trucks are built.
 */
using System.Numerics;
using Pennaroc.Game.Platform.Vehicles;

namespace Pennaroc.Game.Tests.Vehicles;

// Alone: it counts allocations, which other tests running beside it would spoil.
[Collection("game")]
public class TruckDrivingTests
{
    private static readonly TruckInput FullThrottle = new(1f, 0f);
    private static readonly TruckInput Coast = new(0f, 0f);

    [Fact]
    public void same_inputs_give_bit_identical_paths()
    {
        var world = new BoxWorld(
            BoxWorld.WallAcrossZ(60f),
            new ObstacleBox(new Vector2(-8f, 25f), new Vector2(1f, 2.2f), 0.4f, true),
            new ObstacleBox(new Vector2(6f, 15f), new Vector2(3f, 3f), -0.7f, false));
        var a = Drive.Truck(2);
        var b = Drive.Truck(2);
        bool hit = false;
        // 1500 steps are 25 s. In each block of 500 the throttle is 1 for 380 steps and -1 for the
        // other 120; in each block of 300 the handbrake is on for steps 201 to 239, so the phases
        // overlap differently as the run goes on.
        for (int i = 0; i < 1500; i++)
        {
            // A varied script: accelerate, weave, handbrake, brake and reverse.
            var input = new TruckInput(
                i % 500 < 380 ? 1f : -1f,
                MathF.Sin(i * 0.021f),
                i % 300 is > 200 and < 240);
            a.Step(Drive.Dt, input, world);
            b.Step(Drive.Dt, input, world);
            // Latched, because LastImpactSpeed is read afresh each step and a hit on any single
            // step is enough.
            hit |= a.LastImpactSpeed > 0f;
            // Raw bits are stricter than float equality, which treats 0 and -0 as the same.
            // Checking inside the loop makes the test fail at the first step that differs, not
            // after the difference has grown.
            Assert.Equal(Bits(a.Position.X), Bits(b.Position.X));
            Assert.Equal(Bits(a.Position.Z), Bits(b.Position.Z));
            Assert.Equal(Bits(a.Yaw), Bits(b.Yaw));
            Assert.Equal(Bits(a.Speed), Bits(b.Speed));
            Assert.Equal(Bits(a.YawRate), Bits(b.YawRate));
        }
        // Without this the test would still pass on a path that missed every box, and the
        // collision code would go unchecked.
        Assert.True(hit, "the script should exercise collisions too");

        static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void full_throttle_settles_at_top_speed_without_passing_it(int garageIndex)
    {
        var truck = Drive.Truck(garageIndex);
        float top = truck.Handling.TopSpeed;
        for (int i = Drive.Steps(30f); i > 0; i--)
        {
            truck.Step(Drive.Dt, FullThrottle, NoObstacles.Instance);
            // Checked on every step, so a brief overshoot fails even if the speed falls back
            // later.
            Assert.True(truck.Speed <= top + 1e-4f, $"{truck.Speed} m/s is over the top speed {top}");
        }
        // The upper bound has no tolerance here: once settled, the speed must be at or below the
        // top speed itself.
        Assert.InRange(truck.Speed, 0.98f * top, top);
        Assert.Equal(5, truck.Gear);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void engine_off_throttle_does_not_move_the_truck(float throttle)
    {
        var truck = Drive.Truck();
        var start = new Vector3(3f, 1.5f, -4f);
        truck.Reset(start, 0.3f);
        truck.EngineRunning = false;
        Drive.For(truck, 3f, new TruckInput(throttle, 1f));
        // Exact equality covers the height too: the 1.5 given to Reset must come through three
        // seconds of stepping unchanged.
        Assert.Equal(start, truck.Position);
        Assert.Equal(0f, truck.Speed);
    }

    [Fact]
    public void engine_off_still_brakes_but_never_reverses()
    {
        var truck = Drive.Truck();
        Drive.For(truck, 4f, FullThrottle);
        truck.EngineRunning = false;
        // Throttle -1 brakes while the truck rolls forward and would ask for reverse once it
        // stands. Five seconds is more than the stop needs, so a speed of exactly 0 and gear 0
        // show that it stayed at rest.
        Drive.For(truck, 5f, new TruckInput(-1f, 0f));
        Assert.Equal(0f, truck.Speed);
        Assert.Equal(0, truck.Gear);
    }

    [Fact]
    public void heavy_drag_stops_the_truck_from_top_speed()
    {
        var dragged = Drive.Truck(5);
        Drive.For(dragged, 30f, FullThrottle);
        var coasting = Drive.Truck(5);
        Drive.For(coasting, 30f, FullThrottle);

        // Set only after both trucks have made the same 30 s run, so they enter the next three
        // seconds at the same speed and differ in Drag alone.
        dragged.Drag = 10f;
        Drive.For(dragged, 3f, Coast);
        Drive.For(coasting, 3f, Coast);

        Assert.InRange(MathF.Abs(dragged.Speed), 0f, 0.1f);
        Assert.True(coasting.Speed > 0.8f * coasting.Handling.TopSpeed, "without drag the truck should roll on");
    }

    [Fact]
    public void steering_right_turns_clockwise_and_mirrors_steering_left()
    {
        var right = Drive.Truck();
        var left = Drive.Truck();
        Drive.For(right, 3f, FullThrottle);
        Drive.For(left, 3f, FullThrottle);
        for (int i = Drive.Steps(2f); i > 0; i--)
        {
            right.Step(Drive.Dt, new TruckInput(0.5f, 1f), NoObstacles.Instance);
            left.Step(Drive.Dt, new TruckInput(0.5f, -1f), NoObstacles.Instance);
            // Mirroring across the X = 0 plane flips the signs of X and yaw and leaves Z alone.
            // The tolerances allow for rounding in the two runs.
            Assert.Equal(-left.Position.X, right.Position.X, 1e-3f);
            Assert.Equal(left.Position.Z, right.Position.Z, 1e-3f);
            Assert.Equal(-left.Yaw, right.Yaw, 1e-4f);
        }

        // Heading +Z at the start, the truck's right is -X; yaw about +Y falls when turning clockwise.
        Assert.True(right.Yaw < -0.5f, $"yaw {right.Yaw}");
        Assert.True(right.YawRate < 0f);
        Assert.True(right.Position.X < -2f, $"x {right.Position.X}");
    }

    [Fact]
    public void handbrake_turn_rotates_more_and_slows_more_than_a_normal_turn()
    {
        var normal = Drive.Truck();
        var handbrake = Drive.Truck();
        Drive.For(normal, 3.5f, FullThrottle);
        Drive.For(handbrake, 3.5f, FullThrottle);
        float startSpeed = normal.Speed;
        // Guards the comparison: the handbrake is to be judged at town speed, and a change in
        // acceleration that moved the start speed out of this band would change what the limits
        // below mean. Both trucks had the same inputs, so one reading serves for both.
        Assert.InRange(startSpeed, 10f, 15f);

        Drive.For(normal, 1.5f, new TruckInput(0f, 1f));
        Drive.For(handbrake, 1.5f, new TruckInput(0f, 1f, handbrake: true));

        // Absolute values, since a right turn makes yaw negative. If the normal truck turned 0.5
        // rad, the other must turn more than 0.65.
        Assert.True(MathF.Abs(handbrake.Yaw) > 1.3f * MathF.Abs(normal.Yaw),
            $"handbrake turned {handbrake.Yaw}, normal {normal.Yaw}");
        Assert.True(handbrake.Speed < normal.Speed - 2f, $"handbrake {handbrake.Speed}, normal {normal.Speed}");
        Assert.True(MathF.Abs(handbrake.LateralVelocity) > MathF.Abs(normal.LateralVelocity), "the tail should slide");
    }

    [Fact]
    public void brake_then_reverse_after_stopping()
    {
        var truck = Drive.Truck();
        Drive.For(truck, 3f, FullThrottle);
        // NaN means not stopped yet; the first step with speed at or below 0 replaces it. If the
        // truck never stopped, the final comparison with NaN would be false and the test would
        // fail.
        float stopZ = float.NaN;
        float previous = truck.Speed;
        for (int i = Drive.Steps(8f); i > 0; i--)
        {
            truck.Step(Drive.Dt, new TruckInput(-1f, 0f), NoObstacles.Instance);
            Assert.True(truck.Speed <= previous, "braking into reverse should never speed up forwards");
            if (float.IsNaN(stopZ) && truck.Speed <= 0f)
                stopZ = truck.Position.Z;
            previous = truck.Speed;
        }
        // Reverse speeds are negative, so the full reverse speed is the lower bound: with a limit
        // of 5 m/s the range is -5 to -4.75.
        Assert.InRange(truck.Speed, -truck.Handling.ReverseTopSpeed, -0.95f * truck.Handling.ReverseTopSpeed);
        Assert.Equal(-1, truck.Gear);
        Assert.True(truck.Position.Z < stopZ - 10f, "it should have backed away from where it stopped");
    }

    [Fact]
    public void reset_stops_the_truck_in_place()
    {
        var truck = Drive.Truck();
        // Throttle, steering and handbrake together give the truck speed, yaw rate and steer
        // angle, so Reset has something to clear.
        Drive.For(truck, 3f, new TruckInput(1f, 1f, handbrake: true));
        truck.Reset(new Vector3(10f, 2f, 20f), 1f);
        Assert.Equal(new Vector3(10f, 2f, 20f), truck.Position);
        Assert.Equal(1f, truck.Yaw);
        Assert.Equal(Vector3.Zero, truck.Velocity);
        Assert.Equal(0f, truck.YawRate);
        Assert.Equal(0f, truck.SteerAngle);
        // Coasting for a second would show any motion left over in state that the properties above
        // do not expose.
        Drive.For(truck, 1f, Coast);
        Assert.Equal(new Vector3(10f, 2f, 20f), truck.Position);
    }

    [Fact]
    public void garbage_input_is_ignored_and_bad_steps_are_rejected()
    {
        var truck = Drive.Truck();
        // The truck starts at the origin, and a NaN that reached its state would make the position
        // differ from zero.
        Drive.For(truck, 1f, new TruckInput(float.NaN, float.PositiveInfinity));
        Assert.Equal(Vector3.Zero, truck.Position);
        Assert.Throws<ArgumentOutOfRangeException>(() => truck.Step(float.NaN, Coast, NoObstacles.Instance));
        Assert.Throws<ArgumentOutOfRangeException>(() => truck.Step(-Drive.Dt, Coast, NoObstacles.Instance));
        Assert.Throws<ArgumentOutOfRangeException>(() => truck.Drag = -1f);
    }

    [Fact]
    public void stepping_among_obstacles_allocates_nothing()
    {
        var boxes = new ObstacleBox[10];
        // Boxes alternate between x = -9 and x = 9, one every 12 m up to z = 108, each turned 0.2
        // rad more than the last.
        for (int i = 0; i < boxes.Length; i++)
            boxes[i] = new ObstacleBox(new Vector2(i % 2 == 0 ? -9f : 9f, 12f * i), new Vector2(2f, 4f), 0.2f * i, i % 3 == 0);
        var world = new BoxWorld(boxes);
        var truck = Drive.Truck(3);
        var input = new TruckInput(1f, 0.4f, handbrake: false);
        // One second of driving beforehand keeps work done only on first use out of the counted
        // window.
        Drive.For(truck, 1f, input, world);

        Assert.Equal(0L, Allocations.InQuietWindow(() => Drive.For(truck, 10f, input, world)));
    }

    [Fact]
    public void later_garage_trucks_are_faster_quicker_and_longer()
    {
        // Compares neighbours, starting with trucks 0 and 1, so each step up the garage must be a
        // strict gain.
        for (int n = 1; n < TruckHandling.GarageCount; n++)
        {
            TruckHandling previous = TruckHandling.ForGarageIndex(n - 1), next = TruckHandling.ForGarageIndex(n);
            Assert.True(next.TopSpeedKmh > previous.TopSpeedKmh);
            Assert.True(next.Acceleration > previous.Acceleration);
            Assert.True(next.HalfLength > previous.HalfLength);
        }
        Assert.Equal(60f, TruckHandling.ForGarageIndex(0).TopSpeedKmh);
        Assert.Equal(135f, TruckHandling.ForGarageIndex(5).TopSpeedKmh);
        Assert.Throws<ArgumentOutOfRangeException>(() => TruckHandling.ForGarageIndex(6));
        Assert.Throws<ArgumentOutOfRangeException>(() => TruckHandling.ForGarageIndex(-1));
        // Only the half length is changed from a valid entry, so that value alone causes the
        // rejection. Assert.Throws wants this exact exception type; a derived one would fail.
        Assert.Throws<ArgumentException>(() => new TruckDynamics(TruckHandling.ForGarageIndex(0) with { HalfLength = 0.5f }));
    }
}
