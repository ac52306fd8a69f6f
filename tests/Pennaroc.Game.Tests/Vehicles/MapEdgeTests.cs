/*
 * Drives the player's truck at full throttle for 15 s of game time towards the town's edge on four
 * headings, and checks that it covers ground yet stays inside the hedge line.
 */
using System.Numerics;
using Pennaroc.Game.Core;
using Pennaroc.Game.Scenes;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Vehicles;

public class MapEdgeTests
{
    [Theory]
    [InlineData(0f)]            // straight at it
    [InlineData(MathF.PI / 2)]
    [InlineData(MathF.PI)]
    [InlineData(0.6f)]          // at a slant
    public void Driving_flat_out_towards_the_edge_ends_at_the_hedge_on_the_ground(float yaw)
    {
        using var game = new GameHarness();
        game.InTown();
        var truck = game.Gm.PlayerController!;
        // 60 m inside the hedge, heading out of town.
        var heading = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        const float hedge = TownBuilder.HedgeLine;
        // Dividing by the larger component puts the start on a square 60 m inside the hedge, not
        // on a circle: at yaw 0.6 Z is hedge - 60 and X about 0.68 of that.
        var start = heading * (hedge - 60f) / MathF.Max(MathF.Abs(heading.X), MathF.Abs(heading.Z));
        truck.Dynamics.Reset(start with { Y = truck.RideHeight }, yaw);
        truck.Teleport(start);
        game.Engine.Input.SetAxis(GameAxis.Throttle, 1f);
        game.Seconds(15);
        var p = truck.Transform.Position;
        Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) < hedge, $"the truck got to {p}, past the hedge at {hedge}");
        Assert.True(Vector3.Distance(p, start) > 30f, "the truck should have driven up to the hedge");
    }
}
