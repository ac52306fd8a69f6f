/*
 * Tests what the player is shown in response to events: thud, sparks and shake for a crash, and
 * hint texts for a fire mission. The crash test really drives the truck into a wall and watches
 * the feedback counters frame by frame. The hint test raises the fire count directly, so it
 * depends on the hint reading that shared counter and not on the jet.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Platform.Vehicles;
using Pennaroc.Game.Scenes;

namespace Pennaroc.Game.Tests.Gameplay;

[Collection("game")]
public class FeedbackTests
{
    [Fact]
    public void driving_into_a_building_thuds_sparks_and_shakes_by_how_hard_it_hit()
    {
        using var game = new GameHarness();
        game.InTown();
        // Without traffic, a car in the way cannot cause the one crash that is counted.
        game.Gm.Traffic!.Simulation.Clear();
        var truck = game.Gm.PlayerController!;
        var feedback = game.Engine.FindObjectOfType<CrashFeedback>()!;
        var sparks = feedback.Sparks!;
        // Square at the nearest big building, 25 m short of its face.
        var city = GamePlaySceneBuilder.CityOf(game.Engine);
        var b = city.Buildings.Where(x => x.Size.X > 12f && x.Size.Z > 12f)
            .OrderBy(x => Vector3.Distance(x.Centre, city.FireStation.SpawnPosition)).First();
        // The building's local +Z axis, turned by its yaw, points out of one face. Half the depth
        // plus 25 m along it gives the start: a building 20 m deep puts the truck 35 m from its
        // centre. The heading uses the negated vector, so with yaw 0 the truck is turned half
        // round to face the wall.
        var outward = Vector3.Transform(Vector3.UnitZ, MathUtil.Yaw(b.Yaw));
        var start = b.Centre + outward * (b.Size.Z / 2 + 25f);
        truck.Dynamics.Reset(start with { Y = truck.RideHeight }, MathF.Atan2(-outward.X, -outward.Z));
        truck.Teleport(start);
        game.Engine.Input.SetAxis(GameAxis.Throttle, 1f);
        int sparksSeen = 0;
        // Sparks are short-lived, so the peak count is kept, not the last one. The loop ends at
        // the first crash or after 360 frames; the extra step after it catches sparks that show up
        // a frame later.
        for (int i = 0; i < 60 * 6 && feedback.Crashes == 0; i++)
        {
            game.Engine.Step();
            sparksSeen = Math.Max(sparksSeen, sparks.ParticleCount);
        }
        game.Engine.Step();
        sparksSeen = Math.Max(sparksSeen, sparks.ParticleCount);
        game.Engine.Input.SetAxis(GameAxis.Throttle, 0f);
        Assert.Equal(1, feedback.Crashes);
        Assert.True(feedback.LastStrength > 0.3f, $"strength {feedback.LastStrength}");
        Assert.True(sparksSeen > 10, $"{sparksSeen} sparks");
        // Pressed against the wall afterwards, nothing more is shown.
        game.Engine.Input.SetAxis(GameAxis.Throttle, 1f);
        game.Seconds(2);
        game.Engine.Input.SetAxis(GameAxis.Throttle, 0f);
        Assert.Equal(1, feedback.Crashes);
    }

    [Fact]
    public void the_hint_follows_the_fire_mission_and_each_fire_out_is_announced()
    {
        using var game = new GameHarness();
        game.InTown();
        var gm = game.Gm;
        game.AcceptMission(1);
        game.Frames(2);
        var hint = game.Engine.FindObjectOfType<MissionHint>()!;
        int fires = Pennaroc.Game.Missions.FireMissions.FireCount(1);
        game.Frames(2);
        Assert.Equal("You're there! Press E to get out with the hose", hint.Arrived!.Text);
        gm.fps_Object_On();
        game.Frames(2);
        Assert.Equal("Spray the fires with F or the left button (0/" + fires + ")", hint.Arrived.Text);
        // The jet counts a fire out.
        GameManager.fire_value++;
        game.Frames(1);
        Assert.True(hint.FireOutPanel!.ActiveSelf);
        Assert.Equal("Fire out! (1/" + fires + ")", hint.FireOutText!.Text);
        Assert.EndsWith("(1/" + fires + ")", hint.Arrived.Text);
        game.Seconds(3);
        Assert.False(hint.FireOutPanel.ActiveSelf);
    }
}
