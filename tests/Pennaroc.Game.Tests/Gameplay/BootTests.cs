/*
 * Follows the game from start-up to a running town: scene changes, the loading cover, the wiring
 * between truck, traffic and HUD, the choice of truck, the first mission call and the rescue from
 * the river. Each test boots its own harness, seeds the store beforehand where saved values
 * matter, and then steps the clock to just before or just after a moment that should change
 * something. Those waits add up, so inserting frames early in a test shifts the later checks.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Tests.Gameplay;

public class BootTests
{
    [Fact]
    public void Whole_game_walks_splash_menu_gameplay_without_errors()
    {
        using var game = new GameHarness(GameScenes.SplashScene);
        // The splash hands over to the menu unaided; the two clicks below are the first input in
        // the run.
        game.Seconds(2.5);
        Assert.Equal("MainMenu", game.Engine.Scenes.ActiveSceneName);
        game.Seconds(1.5);
        Assert.True(game.Engine.Find("StartButton")!.GetComponent<UiButton>()!.Click());
        Assert.True(game.Engine.Find("PlayButton")!.GetComponent<UiButton>()!.Click());
        game.Frames(2);
        Assert.Equal(GameScenes.GamePlaySceneName, game.Engine.Scenes.ActiveSceneName);
        game.Seconds(10);
        Assert.Empty(game.Errors());
        Assert.True(game.Find("GamePlay").ActiveInHierarchy);
    }

    [Fact]
    public void Start_up_resets_the_mission_fills_traffic_and_lifts_the_cover_after_a_second()
    {
        // A saved mission number of 17 must come out as 0 after the first frame, so a run starts
        // with no mission active.
        using var game = new GameHarness(seed: s => s.Set(SavedKeys.current_Misson, 17));
        game.Frames(1);
        Assert.Equal(0, game.Store.Get(SavedKeys.current_Misson));
        Assert.True(game.Gm.Traffic!.LiveCount >= 30);
        Assert.True(game.Find("StartDummyLoading").ActiveSelf);
        Assert.False(game.Find("GamePlay").ActiveSelf);
        // Together with the first frame this lands just past one second, when the cover and the
        // town swap their active states.
        game.Seconds(1.05);
        Assert.False(game.Find("StartDummyLoading").ActiveSelf);
        Assert.True(game.Find("GamePlay").ActiveSelf);
    }

    [Fact]
    public void The_scene_hands_the_stand_ins_the_truck_the_view_and_the_traffic()
    {
        using var game = new GameHarness();
        game.Seconds(1.5); // past the loading cover, so the HUD's parts have started
        var truck = game.Gm.PlayerController!;
        Assert.Same(game.Gm.Traffic, truck.Traffic);
        Assert.Same(truck, game.Gm.Traffic!.TruckSource());
        Assert.Same(game.Gm.mainCamera!.Transform, game.Gm.Traffic.ViewSource());
        Assert.Same(game.Gm.Player, game.Engine.FindObjectOfType<Platform.Minimap.MiniMapController>(includeInactive: true)!.Target);
        Assert.Same(truck, game.Engine.FindObjectOfType<Platform.Vehicles.Dashboard>(includeInactive: true)!.Vehicle);
        // Asked before and after the toggle, the siren source has to read the current state each
        // time; a value captured when the scene was wired would stay false.
        Assert.False(game.Gm.Traffic.SirenSource());
        game.Gm.SireOnOff();
        Assert.True(game.Gm.Traffic.SirenSource());
    }

    /// <summary>
    /// The price is inclusive: truck 3 is granted at exactly 6000 coins and refused at 5999.
    /// Numbers 9 and -2 match no truck, however many coins there are, and a negative balance still
    /// leaves truck 0 available.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "FireTruck0")]
    [InlineData(3, 6000, "FireTruck3")]
    [InlineData(3, 5999, "FireTruck0")] // locked: an edited save does not hand it out
    [InlineData(9, 99999, "FireTruck0")]
    [InlineData(-2, 0, "FireTruck0")]
    [InlineData(0, -500, "FireTruck0")]
    public void The_stored_truck_is_spawned_and_an_unknown_or_locked_one_falls_back_to_the_first(int stored, int coins, string expected)
    {
        using var game = new GameHarness(seed: s => { s.Set(SavedKeys.PlayerNo, stored); s.Set(SavedKeys.GameScore, coins); });
        Assert.Equal(expected, game.Gm.Player.Name);
        Assert.Equal("Player", game.Gm.Player.Tag);
    }

    [Fact]
    public void First_call_comes_26_seconds_after_start_and_not_under_the_black_screen()
    {
        using var game = new GameHarness();
        var call = game.Find("mission_Call_Object");
        game.Seconds(25.9);
        Assert.False(call.ActiveSelf);
        game.Seconds(0.2);
        Assert.True(call.ActiveSelf);

        using var dark = new GameHarness();
        // The black screen goes up at 20 s and the clock runs on to 26.5 s, past the 26 s at which
        // the call would have come. The timer standing at 0 shows that the wait starts over
        // instead of firing as soon as the screen clears.
        dark.Seconds(20);
        dark.Gm.blackScreen!.SetActive(true);
        dark.Seconds(6.5);
        Assert.False(dark.Find("mission_Call_Object").ActiveSelf);
        Assert.Equal(0, dark.Gm.timer_value);
    }

    [Fact]
    public void Driving_into_the_river_rescues_the_truck_to_the_nearest_point_and_fails_the_mission()
    {
        using var game = new GameHarness();
        game.InTown();
        var gm = game.Gm;
        game.AcceptMission(3);
        var truck = gm.PlayerController!;
        // The middle of the river between two bridges (the harbour basin has a rescue of its own).
        var water = Scenes.GamePlaySceneBuilder.CityOf(game.Engine).Water.First(w => w.Railed);
        var river = new System.Numerics.Vector3(-210f, 0f, water.CentreXZ.Y);
        truck.Teleport(river);
        var body = gm.Player.GetComponent<Rigidbody>()!;
        // Drag jumping from 0 to 10 marks the moment the water takes the truck. The loop stops
        // there so that the waits below count from that moment, and gives up after 120 frames.
        for (int i = 0; i < 120 && body.Drag == 0f; i++) game.Frames(1);
        Assert.Equal(10f, body.Drag);
        Assert.True(truck.Transform.Position.Y < -1f, "the truck fell into the water");
        Assert.False(truck.IsEngineRunning);
        game.Seconds(1.1);
        Assert.True(gm.blackScreen!.ActiveSelf);
        // By now, about 2.1 s after the splash, the truck has been moved while the screen is still
        // black.
        game.Seconds(1.0);
        float nearest = float.MaxValue;
        foreach (var p in gm.Respawn_Objects)
            nearest = MathF.Min(nearest, System.Numerics.Vector3.Distance(p!.Transform.Position, river with { Y = 0f }));
        // Height is flattened to 0 because only the ground position identifies the point. Single
        // also fails if the truck stands at no respawn point, or within half a metre of two.
        var chosen = gm.Respawn_Objects.Single(p =>
            System.Numerics.Vector3.Distance(p!.Transform.Position, truck.Transform.Position with { Y = 0f }) < 0.5f)!;
        Assert.Equal(nearest, System.Numerics.Vector3.Distance(chosen.Transform.Position, river with { Y = 0f }), 3);
        // About 4.5 s after the splash the whole rescue is over: screen clear, drag back to 0 and
        // the failure shown.
        game.Seconds(2.4);
        Assert.False(gm.blackScreen.ActiveSelf);
        Assert.Equal(0f, gm.Player.GetComponent<Rigidbody>()!.Drag);
        Assert.True(gm.M_failed_Panel!.ActiveSelf); // and the failure stops the engine again
        Assert.Equal(1, game.Engine.Audio.CountPlayed("mission_failed"));
    }
}
