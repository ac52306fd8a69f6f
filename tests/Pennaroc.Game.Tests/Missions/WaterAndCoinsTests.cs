/*
 * Runs the whole game through GameHarness and checks two things the truck can run into: the
 * harbour water and a coin box. The water tests share IntoTheBasin, which drops the truck into the
 * basin and returns on the frame the splash appears, so the waits after it count from that
 * contact. One goes through the sequence with a mission accepted, the other without one.
 * NearestIndex, which picks the respawn point, is also tested on its own with plain arrays.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Platform.Vehicles;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Missions;

/// <summary>The harbour's water rescue and the coin boxes, in the whole game.</summary>
public class WaterAndCoinsTests
{
    private static Water_behave Harbour(GameHarness game) => game.Find("Water_behave").GetComponent<Water_behave>()!;

    /// <summary>Drives the truck off the quay into the basin and runs until it meets the water.</summary>
    private static void IntoTheBasin(GameHarness game)
    {
        var water = Harbour(game);
        game.Gm.PlayerController!.Teleport(new Vector3(420f, 0f, 365f));
        // Stepping one frame at a time ends the wait on the very frame the splash object appears;
        // 300 frames without one end in the assertion below.
        for (int i = 0; i < 300 && water.splash_obj == null; i++) game.Frames(1);
        Assert.NotNull(water.splash_obj);
    }

    [Fact]
    public void Falling_in_during_a_mission_splashes_blacks_out_respawns_on_the_bank_and_fails_at_four_point_three_seconds()
    {
        using var game = new GameHarness();
        game.InTown();
        game.Gm.tovel_missions = true;
        game.AcceptMission(32); // the foam run to the harbour
        game.Frames(1);
        var water = Harbour(game);
        IntoTheBasin(game);
        var camera = game.Gm.mainCamera!.GetComponent<DrivingCamera>()!;
        Assert.False(camera.Enabled);
        Assert.NotEmpty(game.Engine.FindGameObjectsWithTag("Splash"));
        // Times since contact: 0.5 s, drag is raised but the screen is still clear; 1 s, black
        // with the splash gone; 2 s, truck back on the bank.
        game.Seconds(0.5);
        Assert.Equal(10f, game.Gm.Player.GetComponent<Rigidbody>()!.Drag);
        Assert.False(game.Gm.blackScreen!.ActiveSelf);
        game.Seconds(0.5);
        Assert.True(game.Gm.blackScreen.ActiveSelf);
        Assert.Empty(game.Engine.FindGameObjectsWithTag("Splash"));
        game.Seconds(1);
        var truck = game.Gm.Player.Transform.Position;
        // IndexOf returns the first match, so equal distances resolve to the lower index, the same
        // rule NearestIndex follows.
        int nearest = Array.IndexOf(water.Dist, water.Dist.Min());
        Assert.Equal(water.Respawn_Objects[nearest]!.Transform.Position.X, truck.X, 0.01f);
        Assert.Equal(water.Respawn_Objects[nearest]!.Transform.Position.Z, truck.Z, 0.01f);
        Assert.True(camera.Enabled);
        Assert.True(GameManager.mission_continue);
        // This makes 4.25 s and the next wait 4.35 s, so the end of the sequence is pinned between
        // the two.
        game.Seconds(2.25);
        Assert.True(game.Gm.blackScreen.ActiveSelf);
        game.Seconds(0.1);
        Assert.False(game.Gm.blackScreen.ActiveSelf);
        Assert.Equal(0f, game.Gm.Player.GetComponent<Rigidbody>()!.Drag);
        Assert.True(game.Gm.M_failed_Panel!.ActiveSelf);
        Assert.Contains(game.Analytics.Recent, e =>
            e.Name == "MissionFailed" && e.Parameters[0].Value == "WaterDrownEndPanel" && e.Parameters[1].Value == "32");
    }

    [Fact]
    public void Falling_in_with_no_mission_only_puts_the_truck_back()
    {
        using var game = new GameHarness();
        game.InTown();
        IntoTheBasin(game);
        // Past the 4.3 s end of the sequence, so a failure panel would be showing by now if one
        // were coming.
        game.Seconds(4.5);
        Assert.False(game.Gm.blackScreen!.ActiveSelf);
        Assert.False(game.Gm.M_failed_Panel!.ActiveSelf);
        Assert.DoesNotContain(game.Analytics.Recent, e => e.Name == "MissionFailed");
        Assert.True(TownHasGround(game, game.Gm.Player.Transform.Position));
    }

    private static bool TownHasGround(GameHarness game, Vector3 p) =>
        Scenes.TownBuilder.HasGround(Scenes.GamePlaySceneBuilder.CityOf(game.Engine), p);

    /// <summary>
    /// In the first row 4 stands at indexes 1 and 2, so 1 wins; in the second, 3 stands at both
    /// ends and 0 wins; the third has its minimum in the last element, which a scan ending early
    /// would miss.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 9f, 4f, 4f, 7f, 8f, 9f, 9f, 9f }, 1)]
    [InlineData(new float[] { 3f, 4f, 4f, 7f, 8f, 9f, 9f, 3f }, 0)]
    [InlineData(new float[] { 9f, 9f, 9f, 9f, 9f, 9f, 9f, 2f }, 7)]
    public void The_nearest_point_wins_and_the_lower_index_on_a_tie(float[] distances, int chosen) =>
        Assert.Equal(chosen, Water_behave.NearestIndex(distances, distances.Length));

    [Fact]
    public void A_coin_box_pays_150_once_and_shows_it_was_taken()
    {
        using var game = new GameHarness();
        game.InTown();
        // The starting balance is pinned because the totals below depend on it: 100 + 150 = 250.
        Assert.Equal(100, game.Store.Get(SavedKeys.GameScore));
        var box = game.Engine.FindObjectOfType<cash_pickers>()!;
        game.Gm.PlayerController!.Teleport(box.Transform.Position);
        game.Frames(2);
        Assert.Equal(250, game.Store.Get(SavedKeys.GameScore));
        Assert.False(box.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0.5f), box.Transform.GetChild(1).LocalScale);
        Assert.Equal("250", game.Gm.Cash_text!.Text);
        // Leaving by 30 m and coming back makes a second entry, which would raise the total to 400
        // if the box paid again.
        game.Gm.PlayerController.Teleport(box.Transform.Position + new Vector3(0f, 0f, 30f));
        game.Frames(2);
        game.Gm.PlayerController.Teleport(box.Transform.Position);
        game.Frames(2);
        Assert.Equal(250, game.Store.Get(SavedKeys.GameScore));
    }
}
