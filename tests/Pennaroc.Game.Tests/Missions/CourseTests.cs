/*
 * Runs mission 36, a course of ten gates, in the whole game and checks the gate order, the shown
 * count, the driving direction and the star grade. Each test gets its game from Started and the
 * gate list from Handle_checkPoint, then puts the truck into gates with TruckTo, which also runs
 * the frames in which a gate can react. Progress is read from the static checkPointCrossed and, as
 * the player sees it, through Count. Gates count only in list order, so a test that needs the last
 * gate must first pass the nine before it.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Tests.Gameplay;
using static Pennaroc.Game.Tests.Missions.DestinationTests;

namespace Pennaroc.Game.Tests.Missions;

/// <summary>The ten-gate course in the whole game, the truck put through its gates.</summary>
public class CourseTests
{
    private const int Course = 36;

    private static string Count(GameHarness game) => game.Gm.DistanceTextObj!.Transform.GetChild(0).GameObject.GetComponent<UiText>()!.Text;

    [Fact]
    public void Gates_count_only_in_order_from_00_to_10_and_the_last_one_stops_the_truck()
    {
        using var game = Started(Course);
        var course = In<Handle_checkPoint>(game, Course);
        var gates = course.CheckPoints;
        Assert.True(game.Gm.DistanceTextObj!.ActiveSelf);
        Assert.Equal("00", Count(game));
        Assert.Equal("CheckPoint: ", game.Gm.DistanceTextObj.Transform.GetChild(1).GameObject.GetComponent<UiText>()!.Text);
        Assert.Single(gates, g => g.ActiveSelf);

        // Gate 3 first: it is not shown, so it does not count.
        TruckTo(game, gates[2].Transform.Position);
        Assert.Equal("00", Count(game));
        Assert.Equal(0, checkPoint_course.checkPointCrossed);

        TruckTo(game, gates[0].Transform.Position);
        Assert.Equal("01", Count(game));
        Assert.False(gates[0].ActiveSelf);
        Assert.True(gates[1].ActiveSelf);
        // Gate 0 is already behind the truck, so indices 1 to 9 bring the count from 01 to 10.
        for (int i = 1; i < 10; i++) TruckTo(game, gates[i].Transform.Position);
        Assert.Equal("10", Count(game));
        Assert.All(gates, g => Assert.False(g.ActiveSelf));
        Assert.Equal(10f, game.Gm.Player.GetComponent<Rigidbody>()!.Drag);
        // The two waits bracket the delay before the win panel: still hidden after 1.9 s, shown by
        // 2.1 s.
        game.Seconds(1.9);
        Assert.False(game.Gm.M_complete_Panel!.ActiveSelf);
        game.Seconds(0.2);
        Assert.True(game.Gm.M_complete_Panel.ActiveSelf);

        // Continuing lets the truck roll again and puts the course back at its first gate.
        game.Gm.ContinueAD_Complete();
        game.Frames(1);
        Assert.Equal(0f, game.Gm.Player.GetComponent<Rigidbody>()!.Drag);
        Assert.False(game.Gm.DistanceTextObj.ActiveSelf);
        game.Gm.tovel_missions = true;
        game.AcceptMission(Course);
        game.Frames(1);
        Assert.True(gates[0].ActiveSelf);
        Assert.Equal("00", Count(game));
    }

    /// <summary>Sets the truck rolling at a walking pace along <paramref name="way"/>, then puts it at <paramref name="at"/>.</summary>
    private static void RollThrough(GameHarness game, System.Numerics.Vector3 at, System.Numerics.Vector3 way)
    {
        // The truck starts 30 m back along the way, facing down it: yaw 0 looks along +Z, and a
        // way of (1, 0, 0) gives a quarter turn. The throttle is let go before the jump, so the
        // truck arrives at the gate coasting.
        var truck = game.Gm.PlayerController!;
        truck.Dynamics.Reset(at - way * 30f, MathF.Atan2(way.X, way.Z));
        game.Engine.Input.Hold((int)GameAction.Accelerate, true);
        game.Seconds(1.5);
        game.Engine.Input.Hold((int)GameAction.Accelerate, false);
        TruckTo(game, at);
    }

    [Fact]
    public void A_gate_counts_across_the_whole_street_but_only_driven_through_the_way_the_course_runs()
    {
        using var game = Started(Course);
        var gates = In<Handle_checkPoint>(game, Course).CheckPoints;
        var gate = gates[0].GetComponent<checkPoint_course>()!;
        // With a zero Forward the two runs below would be the same, and the direction would not be
        // tested at all.
        Assert.NotEqual(default, gate.Forward);
        // On the pavement beside the carriageway, the wrong way: nothing.
        var across = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, gates[0].Transform.Rotation);
        var pavement = gates[0].Transform.Position + across * 8f;
        RollThrough(game, pavement, -gate.Forward);
        Assert.Equal(0, checkPoint_course.checkPointCrossed);
        Assert.True(gates[0].ActiveSelf);
        // Out again, and back through it the right way: it counts.
        TruckTo(game, pavement - gate.Forward * 40f);
        RollThrough(game, pavement, gate.Forward);
        Assert.Equal(1, checkPoint_course.checkPointCrossed);
        Assert.True(gates[1].ActiveSelf);
    }

    /// <summary>
    /// The cases sit on both sides of each limit: 21 seconds earn three stars, 20 down to 11 earn
    /// two, 10 earn one.
    /// </summary>
    [Theory]
    [InlineData(21, 3)]
    [InlineData(20, 2)]
    [InlineData(11, 2)]
    [InlineData(10, 1)]
    public void The_course_is_graded_by_the_seconds_left_at_the_last_gate(int secondsLeft, int stars)
    {
        using var game = Started(Course);
        var gates = In<Handle_checkPoint>(game, Course).CheckPoints;
        for (int i = 0; i < 9; i++) TruckTo(game, gates[i].Transform.Position);
        // Set only after nine gates, so the time spent reaching them cannot shift the grade.
        In<Pennaroc.Game.Missions.Timer>(game, Course).CountDown = secondsLeft;
        int before = game.Store.Get(SavedKeys.GameScore);
        TruckTo(game, gates[9].Transform.Position);
        game.Seconds(2.05);
        Assert.Equal(stars, game.Gm.mystars);
        // Each star pays 200, so two stars must add exactly 400 to the stored score.
        Assert.Equal(before + 200 * stars, game.Store.Get(SavedKeys.GameScore));
    }
}
