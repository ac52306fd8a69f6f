using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Platform.Props;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Props;

public class StreetPropTests
{
    /// <summary>Puts the truck 15 m short of the prop, facing it, with the street cleared of traffic.</summary>
    private static void AimTruckAt(GameHarness game, UnfreezeOnContact prop)
    {
        game.Gm.Traffic!.Simulation.Clear();
        var truck = game.Gm.PlayerController!;
        var at = prop.Transform.Position;
        // Approach along the kerb, from whichever side along the x axis is open road.
        var start = at + new Vector3(-15f, 0f, 0f);
        truck.Dynamics.Reset(start with { Y = truck.RideHeight }, MathF.Atan2(at.X - start.X, at.Z - start.Z));
        truck.Teleport(start);
    }

    private static UnfreezeOnContact LampWithClearRun(GameHarness game)
    {
        // A lamp with no solid in the 16 m run-up west of it, so only the lamp is in the way.
        var area = new Collider?[64];
        foreach (var prop in game.Engine.FindObjectsOfType<UnfreezeOnContact>())
        {
            if (prop.GameObject.Name != "LampPost") continue;
            var p = prop.Transform.Position;
            var run = new Bounds(new Vector3(p.X - 18f, 0.3f, p.Z - 2f), new Vector3(p.X - 0.5f, 3f, p.Z + 2f));
            if (game.Engine.Physics.QueryStatic(run, area) == 0) return prop;
        }
        throw new InvalidOperationException("no lamp with a clear run-up");
    }

    [Fact]
    public void the_truck_knocks_a_lamp_post_over_and_drives_on()
    {
        using var game = new GameHarness();
        game.InTown();
        var lamp = LampWithClearRun(game);
        AimTruckAt(game, lamp);
        var truck = game.Gm.PlayerController!;
        var input = game.Engine.Input;
        input.SetAxis(GameAxis.Throttle, 1f);
        float speedAtHit = 0f;
        for (int i = 0; i < 240 && !lamp.Unfrozen; i++)
        {
            speedAtHit = truck.Dynamics.Speed;
            game.Engine.Step();
        }
        Assert.True(lamp.Unfrozen, "the lamp should have been hit");
        Assert.True(speedAtHit > 5f, $"speed at the hit {speedAtHit}");
        Assert.True(truck.LastKnockSpeed > 5f);
        game.Seconds(0.3);
        // The truck ploughs on at nearly its speed, past where the lamp stood.
        Assert.True(truck.Dynamics.Speed > 0.8f * speedAtHit, $"speed after {truck.Dynamics.Speed}");
        input.SetAxis(GameAxis.Throttle, 0f);

        game.Seconds(6);
        // Down and at rest: its up axis lies near the ground, and it stays there.
        var up = Vector3.Transform(Vector3.UnitY, lamp.Transform.Rotation);
        Assert.True(up.Y < 0.5f, $"lamp up axis {up}");
        Assert.True(lamp.Transform.Position.Y < 1.5f && lamp.Transform.Position.Y > -0.5f, $"lamp at {lamp.Transform.Position}");
        var rest = lamp.Transform.Position;
        game.Seconds(3);
        Assert.True(Vector3.Distance(rest, lamp.Transform.Position) < 0.3f, "a fallen lamp stays down");
        Assert.NotNull(lamp.Body);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void a_crawl_touches_without_breaking_but_never_holds_the_truck()
    {
        using var game = new GameHarness();
        game.InTown();
        var bin = game.Engine.FindObjectsOfType<UnfreezeOnContact>().First(p => p.GameObject.Name == "Bin");
        var truck = game.Gm.PlayerController!;
        game.Gm.Traffic!.Simulation.Clear();
        // Nose right up to the bin at a standstill, then pull away through it.
        var at = bin.Transform.Position;
        var start = at + new Vector3(-truck.Handling.HalfLength - 0.2f, 0f, 0f);
        truck.Dynamics.Reset(start with { Y = truck.RideHeight }, MathF.PI / 2f);
        truck.Teleport(start);
        game.Engine.Input.SetAxis(GameAxis.Throttle, 1f);
        game.Seconds(2);
        game.Engine.Input.SetAxis(GameAxis.Throttle, 0f);
        Assert.True(bin.Unfrozen);
        Assert.True(truck.Transform.Position.X > at.X, "the truck drove on through where the bin stood");
    }

    [Fact]
    public void hide_and_show_switch_every_renderer_of_the_prop()
    {
        using var game = new GameHarness();
        game.Frames(2);
        var lamp = game.Engine.FindObjectsOfType<UnfreezeOnContact>().First(p => p.GameObject.Name == "LampPost");
        Assert.Equal(2, lamp.Renderers.Length);
        lamp.Hide();
        Assert.All(lamp.Renderers, r => Assert.False(r.Enabled));
        // A hidden prop leaves the baked town, so a host really stops drawing it.
        Assert.All(lamp.Renderers, r => Assert.Contains(r, game.Engine.Scenes.Active!.ReleasedStatics));
        lamp.Show();
        Assert.All(lamp.Renderers, r => Assert.True(r.Enabled));
    }
}
