/*
 * Plays drive-to missions in the whole game and checks how arrivals are graded and paid, how the
 * countdown is set, and what a chased car or a pickup stop does to the run. A test starts a
 * mission with Started, finds its parts with In, and triggers arrivals by placing the truck with
 * TruckTo or a tagged body with Opponent. The win shows about a second after the truck arrives, so
 * tests wait 1.05 s before reading stars and score. Timer.CountDown and the static
 * max_dist_covered are set before the arrival, because the grade comes from them.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Missions;

/// <summary>Drive-to runs in the whole game: the destination grades, the chased car can beat the truck, the stop stops.</summary>
public class DestinationTests
{
    /// <summary>
    /// Returns a running game that the caller must dispose. The flag has to be up before the
    /// mission is accepted, and the frame afterwards gives the mission one update before a test
    /// looks at it.
    /// </summary>
    internal static GameHarness Started(int mission)
    {
        var game = new GameHarness();
        game.InTown();
        // As the board does it: the call stops counting while a mission is chosen and runs.
        game.Gm.tovel_missions = true;
        game.AcceptMission(mission);
        game.Frames(1);
        return game;
    }

    /// <summary>
    /// Mission numbers start at 1 and the array at 0, so mission 32 is entry 31. Inactive objects
    /// are searched too, since a destination can stay hidden until its stop is done.
    /// </summary>
    internal static T In<T>(GameHarness game, int mission) where T : Component =>
        game.Gm.mission_environment[mission - 1].GetComponentInChildren<T>(includeInactive: true)!;

    internal static void TruckTo(GameHarness game, Vector3 at)
    {
        game.Gm.PlayerController!.Teleport(at);
        game.Frames(2);
    }

    /// <summary>A stand-in for the chased car: a small tagged body dropped where it is wanted.</summary>
    internal static GameObject Opponent(GameHarness game, Vector3 at)
    {
        var car = game.Engine.Scenes.Active!.Create("TestOpponent");
        car.Tag = "opponent";
        // Kinematic and without gravity, the body stays where it is put instead of falling or
        // being pushed off the spot.
        car.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        car.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.5f, 4f) });
        // Raised 1 m, which is more than half the box's height of 1.5 m.
        car.Transform.Position = at + new Vector3(0f, 1f, 0f);
        return car;
    }

    /// <summary>
    /// Both limits are tested from each side: 21 seconds give three stars, 20 and 16 give two, 15
    /// gives one.
    /// </summary>
    [Theory]
    [InlineData(21, 3)]
    [InlineData(20, 2)]
    [InlineData(16, 2)]
    [InlineData(15, 1)]
    public void A_timed_run_is_graded_by_the_seconds_left_when_the_truck_arrives(int secondsLeft, int stars)
    {
        using var game = Started(32);
        // The grading kind is separate from the mission number: mission 32 is graded as kind 2, by
        // the clock.
        Assert.Equal(2, In<Mission_handler>(game, 32).mission_no);
        int before = game.Store.Get(SavedKeys.GameScore);
        In<Pennaroc.Game.Missions.Timer>(game, 32).CountDown = secondsLeft;
        TruckTo(game, In<Mission_handler>(game, 32).Transform.Position);
        // Two frames after arriving the win is still pending; the panel comes up within the wait
        // below.
        Assert.False(game.Gm.M_complete_Panel!.ActiveSelf);
        game.Seconds(1.05);
        Assert.True(game.Gm.M_complete_Panel.ActiveSelf);
        Assert.Equal(stars, game.Gm.mystars);
        Assert.Equal(before + 200 * stars, game.Store.Get(SavedKeys.GameScore));
    }

    /// <summary>
    /// A distance equal to a limit already falls into the lower grade: kind 3 gives three stars at
    /// 34.9 but two at 35, and kind 6 drops at 70 and again at 80. Kind 7 gives three even at 500.
    /// Kind 8 gives none and pays nothing, yet the mission still completes.
    /// </summary>
    [Theory]
    [InlineData(3, 34.9f, 3)]
    [InlineData(3, 35f, 2)]
    [InlineData(10, 39.9f, 2)]
    [InlineData(5, 40f, 1)]
    [InlineData(6, 69.9f, 3)]
    [InlineData(6, 70f, 2)]
    [InlineData(6, 80f, 1)]
    [InlineData(7, 500f, 3)]
    [InlineData(8, 0f, 0)]
    public void Chase_destinations_grade_by_the_largest_distance_and_unknown_kinds_give_nothing(int kind, float largest, int stars)
    {
        using var game = Started(32);
        var destination = In<Mission_handler>(game, 32);
        // Mission 32's destination is reused for each kind by overwriting its number before the
        // truck arrives.
        destination.mission_no = kind;
        // This field is static and outlives a single game, so each case sets its own value.
        mission3_conditions.max_dist_covered = largest;
        In<Pennaroc.Game.Missions.Timer>(game, 32).CountDown = 5; // the clock plays no part in these kinds
        int before = game.Store.Get(SavedKeys.GameScore);
        TruckTo(game, destination.Transform.Position);
        game.Seconds(1.05);
        Assert.True(game.Gm.M_complete_Panel!.ActiveSelf);
        Assert.Equal(stars, game.Gm.mystars);
        Assert.Equal(before + 200 * stars, game.Store.Get(SavedKeys.GameScore));
        // Of the kinds tried here, only kind 6 leaves the violation flag up.
        Assert.Equal(kind == 6, game.Gm.violation_bool);
    }

    [Theory]
    [InlineData(33)] // a run straight to its destination
    [InlineData(36)] // a course, from its first gate
    [InlineData(12)] // a fire
    public void Taken_at_the_station_a_countdown_is_its_own_and_taken_across_town_it_gets_the_extra_drive(int mission)
    {
        using var game = new GameHarness();
        game.InTown();
        game.Gm.tovel_missions = true;
        game.AcceptMission(mission);
        game.Frames(1);
        var timer = In<Pennaroc.Game.Missions.Timer>(game, mission);
        Assert.Equal(0, game.Gm.DriveAllowance);
        // The timer's temp holds the mission's own time; with no allowance the countdown still
        // equals it after one frame.
        Assert.Equal(timer.temp, timer.CountDown);
        // The running mission is ended first so that the same one can be accepted again from
        // elsewhere.
        game.Gm.Abort();
        game.Frames(1);

        // The lane of the town farthest from the mission's first goal.
        var goal = game.Gm.mission_environment[mission - 1].GetComponent<MissionGoals>()?.Sources[0].CurrentGoal?.Transform.Position
            ?? game.Gm.missions_Pos[mission - 1].Transform.Position;
        // Sorting the respawn points by distance from the goal, farthest first, makes the extra
        // drive as long as the town's lanes allow.
        var far = Pennaroc.Game.Scenes.GamePlaySceneBuilder.CityOf(game.Engine).RespawnPoints
            .OrderByDescending(p => Vector3.Distance(p.Position, goal)).First();
        game.Gm.PlayerController!.Dynamics.Reset(far.Position, far.Yaw);
        game.Gm.PlayerController.Teleport(far.Position);
        game.Frames(1);
        game.Gm.tovel_missions = true;
        game.AcceptMission(mission);
        Assert.True(game.Gm.DriveAllowance > 30, $"{game.Gm.DriveAllowance} s more from {far.Position}");
        // No frame runs after accepting, so the clock has not ticked and the sum is exact: 60
        // seconds of its own and an allowance of 45 would have to read 105.
        Assert.Equal(timer.temp + game.Gm.DriveAllowance, timer.CountDown);
    }

    [Fact]
    public void The_chased_car_arriving_first_loses_the_mission_with_a_chase_failure()
    {
        using var game = Started(32);
        // The truck has not been to the destination yet, so the car is the first to arrive.
        Opponent(game, In<Mission_handler>(game, 32).Transform.Position);
        game.Frames(2);
        Assert.True(game.Gm.M_failed_Panel!.ActiveSelf);
        Assert.False(GameManager.mission_continue);
        // The report carries the reason first and the mission number second, as text.
        Assert.Contains(game.Analytics.Recent, e =>
            e.Name == "MissionFailed" && e.Parameters[0].Value == "chaseFail" && e.Parameters[1].Value == "32");
    }

    [Fact]
    public void The_chased_car_arriving_after_the_truck_changes_nothing_but_still_reports()
    {
        using var game = Started(32);
        var destination = In<Mission_handler>(game, 32).Transform.Position;
        TruckTo(game, destination);
        game.Seconds(1.05);
        Assert.True(game.Gm.M_complete_Panel!.ActiveSelf);
        int coins = game.Store.Get(SavedKeys.GameScore);
        // The truck still stands on the destination, so the car is put 2 m further along Z.
        Opponent(game, destination + new Vector3(0f, 0f, 2f));
        game.Frames(2);
        Assert.True(game.Gm.M_complete_Panel.ActiveSelf);
        Assert.False(game.Gm.M_failed_Panel!.ActiveSelf);
        Assert.Equal(coins, game.Store.Get(SavedKeys.GameScore));
        // The failure is still reported here, although panels and coins stay as the win left them.
        Assert.Contains(game.Analytics.Recent, e => e.Name == "MissionFailed" && e.Parameters[0].Value == "chaseFail");
    }

    [Fact]
    public void The_chased_car_arriving_in_the_second_before_the_win_shows_changes_nothing()
    {
        using var game = Started(32);
        var destination = In<Mission_handler>(game, 32).Transform.Position;
        TruckTo(game, destination);
        // Half a second in, the win is decided but not yet shown; with the 0.6 s below, 1.1 s pass
        // in all, enough for the panel.
        game.Seconds(0.5);
        Opponent(game, destination + new Vector3(0f, 0f, 2f));
        game.Seconds(0.6);
        Assert.True(game.Gm.M_complete_Panel!.ActiveSelf);
        Assert.False(game.Gm.M_failed_Panel!.ActiveSelf);
        // Unlike an arrival after the win is shown, one in this gap is not even reported.
        Assert.DoesNotContain(game.Analytics.Recent, e => e.Name == "MissionFailed");
    }

    [Fact]
    public void A_run_that_starts_with_a_stop_ignores_the_chased_car_stops_the_truck_and_then_shows_the_destination()
    {
        using var game = Started(31);
        var stop = In<PickupStop>(game, 31);
        var destination = In<Mission_handler>(game, 31).GameObject;
        // The destination stays hidden until the loading at the stop is over, so the run cannot be
        // finished early.
        Assert.False(destination.ActiveSelf);
        Opponent(game, stop.Transform.Position);
        game.Frames(2);
        // A stopped engine is the sign that the stop has taken hold, and the car standing there
        // must not cause it.
        Assert.True(game.Gm.PlayerController!.IsEngineRunning);
        TruckTo(game, stop.Transform.Position);
        Assert.False(game.Gm.PlayerController.IsEngineRunning);
        Assert.False(destination.ActiveSelf);
        // The wait follows the stop's own loading time plus a small margin, so changing
        // LoadSeconds does not break the test.
        game.Seconds(stop.LoadSeconds + 0.1);
        Assert.True(game.Gm.PlayerController.IsEngineRunning);
        Assert.True(destination.ActiveSelf);
        // Back through the stop: it is done and does not stop the truck again.
        TruckTo(game, stop.Transform.Position + new Vector3(0f, 0f, 40f));
        TruckTo(game, stop.Transform.Position);
        // The truck was first moved 40 m away, so this is a fresh arrival at the stop and not a
        // continued stay.
        Assert.True(game.Gm.PlayerController.IsEngineRunning);
        TruckTo(game, destination.Transform.Position);
        game.Seconds(1.05);
        Assert.True(game.Gm.M_complete_Panel!.ActiveSelf);
        Assert.Equal(3, game.Gm.mystars);
    }
}
