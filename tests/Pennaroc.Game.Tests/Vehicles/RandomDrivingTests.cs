using System.Numerics;
using Pennaroc.Game.Core;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Vehicles;

/// <summary>
/// A driver mashing keys at random through the real game: whatever it does, the truck never stays stuck. Stuck means
/// more than 3 s of throttle that leaves the truck crawling (under 0.3 m/s) before it next gets going (over 1 m/s),
/// with both forward and reverse tried in that time: a truck that only pushes forwards into a wall is not stuck; one
/// that can go neither way is. Ten minutes of game time per seed (about 3 s each); PENNAROC_RANDOM_DRIVE_MINUTES changes it.
/// </summary>
[Collection("game")]
public class RandomDrivingTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(29)]
    public void random_input_never_leaves_the_truck_stuck_for_more_than_three_seconds(int seed)
    {
        float minutes = float.TryParse(Environment.GetEnvironmentVariable("PENNAROC_RANDOM_DRIVE_MINUTES"), out var m) ? m : 10f;
        using var game = new GameHarness(randomSeed: seed);
        game.InTown();
        var gm = game.Gm;
        var input = game.Engine.Input;
        var random = new Random(seed);
        var truck = gm.PlayerController!;
        int steps = (int)(minutes * 60f * 60f);
        int holdLeft = 0;
        float throttle = 0f, steer = 0f;
        bool handbrake = false;
        float still = 0f, triedForward = 0f, triedBack = 0f, worst = 0f;
        Vector3 worstAt = default;
        float travelled = 0f;
        for (int step = 0; step < steps; step++)
        {
            if (--holdLeft <= 0)
            {
                holdLeft = random.Next(20, 120);
                throttle = random.Next(5) switch { 0 or 1 or 2 => 1f, 3 => -1f, _ => 0f };
                steer = random.Next(3) - 1;
                handbrake = random.Next(12) == 0;
            }
            input.SetAxis(GameAxis.Throttle, throttle);
            input.SetAxis(GameAxis.Steer, steer);
            input.SetDown(GameAction.Handbrake, handbrake);
            var before = truck.Transform.Position;
            game.Engine.Step();
            var now = truck.Transform.Position;
            travelled += Vector3.Distance(before, now);

            // Falling into the river is not being stuck: the rescue moves the truck.
            bool rescue = now.Y < -0.2f || (gm.water_respwan_panel?.ActiveInHierarchy ?? false);
            float speed = MathF.Abs(truck.Dynamics.Speed);
            if (rescue || speed > 1f)
            {
                still = triedForward = triedBack = 0f;
                continue;
            }
            // Only time spent trying to drive (throttle, no handbrake) and getting nowhere counts.
            bool trying = throttle != 0f && !handbrake;
            if (!trying || speed > 0.3f) continue;
            float dt = game.Engine.Time.DeltaTime;
            still += dt;
            if (throttle > 0f) triedForward += dt;
            else triedBack += dt;
            if (triedForward > 0.3f && triedBack > 0.3f && still > worst)
            {
                worst = still;
                worstAt = now;
            }
        }
        input.SetAxis(GameAxis.Throttle, 0f);
        input.SetAxis(GameAxis.Steer, 0f);
        input.SetDown(GameAction.Handbrake, false);
        Assert.True(worst <= 3f, $"stuck for {worst:0.0} s at {worstAt}");
        Assert.True(travelled > minutes * 60f * 2f, $"only {travelled:0} m driven");
        Assert.Empty(game.Errors());
    }
}
