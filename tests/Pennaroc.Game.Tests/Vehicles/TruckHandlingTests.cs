/*
 * Checks how the trucks feel to drive: cornering force, turning circle, change from brake to
 * reverse, body lean and behaviour against walls. The usual pattern is to bring a truck up to a
 * speed on full throttle, hold it there by switching the throttle on and off around the target,
 * apply a steering or brake input, and measure from speed, yaw and position. Most limits are
 * bands, so tuning may move within them without breaking a test. Time is counted in steps of
 * Drive.Dt throughout.
 */
using System.Numerics;
using Pennaroc.Game.Platform.Vehicles;

namespace Pennaroc.Game.Tests.Vehicles;

public class TruckHandlingTests
{
    /// <summary>
    /// Written out by hand, so a truck added to the garage is covered by these theories only once
    /// its index is added here.
    /// </summary>
    public static TheoryData<int> AllTrucks() => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(AllTrucks))]
    public void full_steer_at_top_speed_asks_no_more_than_the_cornering_figure(int garageIndex)
    {
        var truck = Drive.Truck(garageIndex);
        Drive.For(truck, 40f, new TruckInput(1f, 0f));
        float worst = 0f;
        for (int i = Drive.Steps(3f); i > 0; i--)
        {
            truck.Step(Drive.Dt, new TruckInput(1f, 1f), NoObstacles.Instance);
            // Speed times yaw rate is the sideways acceleration of a steady turn: 20 m/s at 0.2
            // rad/s gives 4 m/s². The maximum is kept so that a short peak as the steering comes
            // on counts too.
            worst = MathF.Max(worst, MathF.Abs(truck.Speed * truck.YawRate));
        }
        // The lower bound matters as well: full steer must use at least 80% of the cornering
        // figure, or the truck would feel dull at speed.
        Assert.InRange(worst, 0.8f * truck.Handling.CorneringAccel, 1.01f * truck.Handling.CorneringAccel);
        Assert.True(MathF.Abs(truck.LateralVelocity) < 0.5f, "normal cornering should not slide sideways");
    }

    /// <summary>How far (degrees) a one-second tap of full steer turns the truck cruising at a speed.</summary>
    private static float TapTurnDegrees(int garageIndex, float speed)
    {
        // The loop below ends only when the speed is reached, so callers must ask for less than
        // the truck's top speed. Truck 0 tops out at 60 km/h, about 16.7 m/s, which leaves room
        // for the 15 m/s case.
        var truck = Drive.Truck(garageIndex);
        while (truck.Speed < speed) truck.Step(Drive.Dt, new TruckInput(1f, 0f), NoObstacles.Instance);
        float start = truck.Yaw;
        // Hold the speed with the throttle while steering, then let the wheels come straight.
        for (int i = Drive.Steps(2.5f); i > 0; i--)
        {
            // i counts down from 150, and Steps(1.5) is 90, so steer is full for i = 150 to 91,
            // which is 60 steps or one second, and zero for the remaining 1.5 s.
            float steer = i > Drive.Steps(1.5f) ? 1f : 0f;
            truck.Step(Drive.Dt, new TruckInput(truck.Speed < speed ? 1f : 0f, steer), NoObstacles.Instance);
        }
        // AngleDiff wraps to half a turn either way, so the result is right for taps that turn the
        // truck less than 180 degrees.
        return MathF.Abs(Drive.AngleDiff(truck.Yaw, start)) * 180f / MathF.PI;
    }

    [Theory]
    // garage index, speed m/s, fewest and most degrees a 1 s tap may turn
    [InlineData(0, 3f, 25f, 70f)]   // walking pace: a yard corner
    [InlineData(0, 8f, 15f, 35f)]   // town speed
    [InlineData(0, 15f, 8f, 20f)]   // fast avenue: a lane change, not a swerve
    [InlineData(3, 8f, 15f, 40f)]
    [InlineData(3, 25f, 4f, 14f)]
    [InlineData(5, 8f, 12f, 35f)]
    [InlineData(5, 30f, 3f, 11f)]
    public void steering_tap_turns_less_as_speed_rises(int garageIndex, float speed, float least, float most)
    {
        float turned = TapTurnDegrees(garageIndex, speed);
        Assert.InRange(turned, least, most);
    }

    [Theory]
    [MemberData(nameof(AllTrucks))]
    public void full_lock_turns_tight_at_walking_pace_and_wide_at_speed(int garageIndex)
    {
        // At 3 m/s a 6 m radius means a yaw rate of 0.5 rad/s; at 15 m/s a radius over 45 m means
        // less than a third of a radian a second.
        Assert.InRange(SteadyTurnRadius(garageIndex, 3f), 3f, 9f);
        Assert.True(SteadyTurnRadius(garageIndex, 15f) > 45f);
    }

    private static float SteadyTurnRadius(int garageIndex, float speed)
    {
        var truck = Drive.Truck(garageIndex);
        while (truck.Speed < speed) truck.Step(Drive.Dt, new TruckInput(1f, 0f), NoObstacles.Instance);
        // Two seconds at full steer let the yaw rate build up before the radius is read.
        for (int i = Drive.Steps(2f); i > 0; i--)
            truck.Step(Drive.Dt, new TruckInput(truck.Speed < speed ? 1f : 0f, 1f), NoObstacles.Instance);
        // The radius of a steady turn is speed over yaw rate; the absolute value drops the minus
        // sign of a right turn.
        return MathF.Abs(truck.Speed / truck.YawRate);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void holding_the_key_through_a_junction_at_speed_comes_round_on_the_road_with_the_help(bool assist)
    {
        var truck = Drive.Truck();
        truck.TurnAssist = assist;
        Drive.For(truck, 6f, new TruckInput { Throttle = 1f });
        Assert.True(truck.Speed > 12f, $"{truck.Speed} m/s before the turn");
        var start = new Vector2(truck.Position.X, truck.Position.Z);
        float startYaw = truck.Yaw;
        // A right turn held with the power on until the truck points across the old road.
        float wide = 0f;
        // Stops at a quarter turn from the first heading, or after six seconds if the truck has
        // not come round by then.
        for (int i = 0; i < Drive.Steps(6f) && MathF.Abs(Drive.AngleDiff(truck.Yaw, startYaw)) < MathF.PI / 2f; i++)
        {
            truck.Step(Drive.Dt, new TruckInput { Throttle = 1f, Steer = 1f }, NoObstacles.Instance);
            // Turning the offset back by the starting yaw puts it in the truck's frame at the
            // turn-in point, where Y is the distance ahead along the old road and X the distance
            // to the side.
            var along = Drive.Rotate(new Vector2(truck.Position.X, truck.Position.Z) - start, -startYaw);
            wide = MathF.Max(wide, along.Y);
        }
        // How far on past the turn-in point the truck runs before it points down the new street: a junction with its
        // pavements is about twenty metres across, and the turn starts a little before it.
        if (assist) Assert.True(wide < 22f, $"ran {wide:0.0} m on with the help");
        else Assert.True(wide > 40f, $"ran {wide:0.0} m on without it");
    }

    [Fact]
    public void the_pumper_u_turns_within_an_avenue()
    {
        // A 14 m avenue across x: the truck starts in the kerb-side lane heading +Z (its right is -X) and turns left.
        const float Kerb = 7f;
        var truck = Drive.Truck(0);
        // The avenue spans x = -7 to 7 and the truck starts at x = -5.25, which leaves nearly the
        // whole width on its left for the turn.
        truck.Reset(new Vector3(-Kerb + 1.75f, 0f, 0f), 0f);
        float least = float.MaxValue, most = float.MinValue;
        // Ends once the heading is within 0.05 rad, about 3 degrees, of the opposite way, or after
        // 20 s. The var pattern matches any value and only names the angle for the test beside it.
        for (int i = Drive.Steps(20f); i > 0 && Drive.AngleDiff(truck.Yaw, MathF.PI) is var left && MathF.Abs(left) > 0.05f; i--)
        {
            truck.Step(Drive.Dt, new TruckInput(truck.Speed < 2.5f ? 1f : 0f, -1f), NoObstacles.Instance);
            // All four corners are followed, since the tail can swing out over the near kerb while
            // the nose heads for the far one.
            foreach (var corner in CornersOf(truck))
            {
                least = MathF.Min(least, corner.X);
                most = MathF.Max(most, corner.X);
            }
        }
        // The loop may have ended on time alone, and staying between the kerbs proves nothing
        // unless the truck came round.
        Assert.True(MathF.Abs(Drive.AngleDiff(truck.Yaw, MathF.PI)) <= 0.05f, $"heading {truck.Yaw} after 20 s");
        Assert.InRange(least, -Kerb, Kerb);
        Assert.InRange(most, -Kerb, Kerb);
    }

    /// <summary>
    /// The corners are worked out lazily from the truck's present pose, so go through them before
    /// the next Step.
    /// </summary>
    internal static IEnumerable<Vector2> CornersOf(TruckDynamics truck)
    {
        var f = new Vector2(truck.Forward.X, truck.Forward.Z);
        // A quarter turn of the forward vector to the truck's right: heading +Z, f is (0, 1) and r
        // is (-1, 0), which is -X.
        var r = new Vector2(-f.Y, f.X);
        var c = new Vector2(truck.Position.X, truck.Position.Z);
        float hl = truck.Handling.HalfLength, hw = truck.Handling.HalfWidth;
        yield return c + f * hl + r * hw;
        yield return c + f * hl - r * hw;
        yield return c - f * hl + r * hw;
        yield return c - f * hl - r * hw;
    }

    [Theory]
    [MemberData(nameof(AllTrucks))]
    public void held_brake_reverses_within_a_fifth_of_a_second_of_stopping(int garageIndex)
    {
        var truck = Drive.Truck(garageIndex);
        while (truck.Speed < 10f) truck.Step(Drive.Dt, new TruckInput(1f, 0f), NoObstacles.Instance);
        // -1 stands for not seen yet. Steps are counted from 1, so any recorded value is above
        // zero.
        int steps = 0, stoppedAt = -1, reversingAt = -1;
        while (reversingAt < 0 && steps < Drive.Steps(10f))
        {
            truck.Step(Drive.Dt, new TruckInput(-1f, 0f), NoObstacles.Instance);
            steps++;
            if (stoppedAt < 0 && truck.Speed <= 0.05f) stoppedAt = steps;
            // Needs real backward speed as well as the gear, so selecting reverse without moving
            // does not count. As -0.3 is below the 0.05 that counts as stopped, stoppedAt is set
            // by this point, and the difference below cannot be negative.
            if (truck.Gear == -1 && truck.Speed < -0.3f) reversingAt = steps;
        }
        Assert.True(stoppedAt > 0 && reversingAt > 0, "the truck should stop and then reverse");
        Assert.InRange((reversingAt - stoppedAt) * Drive.Dt, 0f, 0.2f);
        // Braking itself is firm: 10 m/s to a stop in under 1.3 s.
        Assert.InRange(stoppedAt * Drive.Dt, 0.5f, 1.3f);
    }

    [Fact]
    public void the_body_leans_out_of_a_turn_and_dips_under_braking()
    {
        var truck = Drive.Truck(2);
        Drive.For(truck, 4f, new TruckInput(1f, 0f));
        Drive.For(truck, 3f, new TruckInput(0f, 0f));
        // Sets the baseline: after three seconds of straight coasting the body is level, so the
        // lean measured next comes from the turn.
        Assert.InRange(truck.BodyRoll, -0.002f, 0.002f);

        Drive.For(truck, 1.5f, new TruckInput(0.5f, 1f));
        // Turning right, the roof tips to the truck's left: negative roll.
        Assert.True(truck.BodyRoll < -0.02f, $"roll {truck.BodyRoll}");
        // The lean may not pass 5 degrees, about 0.087 rad, apart from a little rounding.
        Assert.True(truck.BodyRoll > -5f * MathF.PI / 180f - 1e-4f);

        // Straight running first lets the turn die away, so the pitch read afterwards comes from
        // the brakes.
        Drive.For(truck, 1.5f, new TruckInput(0f, 0f));
        Drive.For(truck, 0.5f, new TruckInput(-1f, 0f));
        Assert.True(truck.BodyPitch > 0.02f, $"pitch {truck.BodyPitch}");
    }

    [Fact]
    public void the_trucks_feel_different()
    {
        var table = Enumerable.Range(0, TruckHandling.GarageCount).Select(TruckHandling.ForGarageIndex).ToList();
        Assert.Equal(table.Count, table.Select(h => h.Name).Distinct().Count());
        // Each truck is faster than the one before; the cheapest turns tightest.
        for (int i = 1; i < table.Count; i++) Assert.True(table[i].TopSpeedKmh > table[i - 1].TopSpeedKmh);
        Assert.Equal(table.Min(h => h.TightestTurnRadius), table[0].TightestTurnRadius);
        // Some trucks may share a cornering figure, as long as there are at least four different
        // ones.
        Assert.True(table.Select(h => h.CorneringAccel).Distinct().Count() >= 4);
    }
}

/// <summary>
/// Drives trucks into a wall whose near face lies 12 m ahead of the start and which reaches 200 m
/// to either side, leaving room to slide along it.
/// </summary>
public class TruckWallTests
{
    [Theory]
    [InlineData(0, 0.6f)]
    [InlineData(0, -0.9f)]
    [InlineData(5, 0.5f)]
    public void driven_into_a_wall_at_a_slant_it_turns_and_runs_along_it(int garageIndex, float yaw)
    {
        var wall = BoxWorld.WallAcrossZ(12f, halfWidth: 200f);
        var world = new BoxWorld(wall);
        var truck = Drive.Truck(garageIndex);
        truck.Reset(Vector3.Zero, yaw);
        Drive.For(truck, 6f, new TruckInput(1f, 0f), world);
        // Along the wall, in the direction it was slanted, and still going.
        Assert.True(MathF.Abs(truck.Position.X) > 15f, $"x {truck.Position.X}");
        // Forward X is the sine of the yaw, so a positive yaw must carry the truck towards +X and
        // a negative one towards -X.
        Assert.Equal(MathF.Sign(yaw), MathF.Sign(truck.Position.X));
        Assert.True(truck.Speed > 4f, $"speed {truck.Speed}");
        // A forward Z near zero means parallel to the wall; 0.2 allows about 11 degrees.
        Assert.True(MathF.Abs(truck.Forward.Z) < 0.2f, $"heading {truck.Forward}");
    }

    [Fact]
    public void head_on_it_stays_against_the_wall_and_backs_out()
    {
        var world = new BoxWorld(BoxWorld.WallAcrossZ(12f, halfWidth: 200f));
        var truck = Drive.Truck();
        // Slightly off square, about 6 degrees, so this checks that a small slant does not start
        // the turn along the wall that the steeper cases above expect.
        truck.Reset(Vector3.Zero, 0.1f);
        Drive.For(truck, 4f, new TruckInput(1f, 0f), world);
        Assert.True(truck.Forward.Z > 0.95f, "a square hit does not swing the truck round");
        Drive.For(truck, 2f, new TruckInput(-1f, 0f), world);
        // The truck is still pressed against the wall when reverse is asked for, so contact must
        // not hold it there.
        Assert.True(truck.Speed < -2f, $"reversing at {truck.Speed}");
    }
}
