/*
 * Plays real missions in a GameHarness and checks how the player is led to the goal. Each test
 * starts a mission with Started, imported from DestinationTests, and steps frames so that
 * RouteGuide can pick its goal and find a route. The results are then read in three places that
 * must agree: the guide itself, the route held by the minimap view, and the scene objects
 * GoalMarker and TurnRoundCue. Moving the truck, getting out of it, or aborting changes the game's
 * state, so the steps inside a test depend on their order.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Platform.Minimap;
using Pennaroc.Game.Scenes;
using Pennaroc.Game.Tests.Gameplay;
using Pennaroc.Game.World.City;
using static Pennaroc.Game.Tests.Missions.DestinationTests;

namespace Pennaroc.Game.Tests.Missions;

/// <summary>The way to each goal: a line along the lanes on the minimap and a marker over the goal.</summary>
public class GuidanceTests
{
    private static RouteGuide Guide(GameHarness game) => game.Engine.FindObjectOfType<RouteGuide>()!;
    private static UiMapView Map(GameHarness game) => game.Gm.MiniMap!.GetComponent<MiniMapController>()!.View!;

    /// <summary>Every bend of the line lies on a road's centreline, and the line ends at the goal.</summary>
    private static void AssertAlongTheRoads(GameHarness game, GameObject goal)
    {
        // The route is read from the minimap view and not from the guide, so this also proves that
        // the line reached the map.
        var route = Map(game).Route;
        Assert.True(route.Count >= 2, $"a route of {route.Count} points");
        var router = new RoadRouter(GamePlaySceneBuilder.CityOf(game.Engine));
        // Point 0 is not held to the lanes, but the last point is. The line therefore ends on a
        // road, not necessarily on the goal itself.
        for (int i = 1; i < route.Count; i++)
            Assert.True(Vector3.Distance(router.Nearest(route[i]).Position, route[i]) < 0.1f, $"point {i} {route[i]} is off the lanes");
        var end = route[^1];
        // Height is dropped, so only the distance over the ground counts. The 12 units leave room
        // for a goal that stands beside its road.
        Assert.True(Vector2.Distance(new(end.X, end.Z), new(goal.Transform.Position.X, goal.Transform.Position.Z)) < 12f,
            $"the line ends at {end}, the goal is at {goal.Transform.Position}");
    }

    [Theory]
    [InlineData(1)]   // a fire
    [InlineData(31)]  // a run that starts with a stop
    [InlineData(36)]  // a course
    [InlineData(38)]  // a chase
    public void Every_kind_leads_along_the_roads_to_its_goal_with_a_marker_over_it(int mission)
    {
        using var game = Started(mission);
        game.Frames(2);
        var goal = game.Gm.RunningGoal()!;
        Assert.NotNull(goal);
        // Same object, not merely the same place: the guide has to follow the goal the game
        // manager is running.
        Assert.Same(goal, Guide(game).Goal);
        AssertAlongTheRoads(game, goal);
        var marker = game.Find("GoalMarker");
        Assert.True(marker.ActiveSelf);
        Assert.Equal(goal.Transform.Position + new Vector3(0f, 9f, 0f), marker.Transform.Position);
    }

    [Fact]
    public void The_line_follows_the_next_goal_and_a_truck_that_strays_and_goes_when_the_mission_ends()
    {
        using var game = Started(36);
        game.Frames(2);
        var gates = In<Handle_checkPoint>(game, 36).CheckPoints;
        Assert.Same(gates[0], Guide(game).Goal);
        // Standing on gate 0 passes it, and a single frame is enough for the guide to move on to
        // gate 1.
        TruckTo(game, gates[0].Transform.Position);
        game.Frames(1);
        Assert.Same(gates[1], Guide(game).Goal);
        AssertAlongTheRoads(game, gates[1]);

        // RoutesFound is taken as a baseline, so the checks below count searches rather than
        // compare lines: none over 30 idle frames, then exactly one after straying.
        int found = Guide(game).RoutesFound;
        game.Frames(30);
        Assert.Equal(found, Guide(game).RoutesFound); // standing still asks for nothing new
        TruckTo(game, gates[1].Transform.Position + new Vector3(0f, 0f, 140f)); // a block off the line
        // No frames are stepped here after TruckTo, so the new route must already be found when
        // that call returns.
        Assert.Equal(found + 1, Guide(game).RoutesFound);
        AssertAlongTheRoads(game, gates[1]);

        game.Gm.Abort();
        game.Frames(2);
        // An ended mission has to empty the map's line as well as hide the marker.
        Assert.Empty(Map(game).Route);
        Assert.False(game.Find("GoalMarker").ActiveSelf);
    }

    [Fact]
    public void The_marker_keeps_off_the_corner_buttons_and_the_fire_out_panel_within_what_the_host_heeds()
    {
        using var game = Started(1);
        // The kept-clear entries are turned into their game objects, so that panels can be looked
        // up by identity below.
        var clear = game.Find("GoalMarker").GetComponent<OverlayMarker>()!.KeepClear.Select(r => r.GameObject).ToList();
        var hint = game.Engine.FindObjectOfType<MissionHint>(includeInactive: true)!;
        var gm = game.Gm;
        var corner = new[] { game.Find("PauseButton"), gm.AbortButton!, gm.MissionsButton! };
        foreach (var panel in corner.Append(hint.FireOutPanel!).Append(gm.Timer_text_obj!))
            Assert.Contains(panel, clear);
        // The upper bound matters as much as the entries: a list longer than MostKeptClear goes
        // past what the host heeds.
        Assert.InRange(clear.Count, 1, OverlayMarker.MostKeptClear);
    }

    [Fact]
    public void On_foot_the_marker_stands_over_the_nearest_fire_still_burning_and_the_hint_says_what_to_do()
    {
        using var game = Started(1);
        var gm = game.Gm;
        TruckTo(game, gm.missions_Pos[0].Transform.Position);
        // Taken while still in the truck, because the running goal is compared with this spot
        // again after the walk on foot.
        var arrival = gm.RunningGoal()!.Transform.Position;
        var arrived = gm.instruction_Text!.Transform.GetChild(1).GameObject;
        Assert.True(arrived.ActiveInHierarchy);
        gm.fps_Object_On();
        game.Frames(2);
        var fires = gm.FiresOf(1);
        // One fire is put out below and another must be left for the marker to move to.
        Assert.True(fires.Length >= 2);
        var man = gm.fps_Object!.Transform;
        // Which way the firefighter looks on getting out: OnFootTests.
        var marker = game.Find("GoalMarker");
        var overlay = marker.GetComponent<OverlayMarker>()!;
        Vector3 Over(ParticleSystem fire) => fire.Transform.Position + new Vector3(0f, Guide(game).FireMarkerHeight, 0f);

        // Two units beside fire 1 and on the ground, which makes that fire the nearest.
        man.Position = (fires[1].Transform.Position + new Vector3(2f, 0f, 0f)) with { Y = 0f };
        game.Frames(1);
        Assert.Equal(Over(fires[1]), marker.Transform.Position);
        Assert.Same(man, overlay.MeasureFrom);
        Assert.True(arrived.ActiveInHierarchy, "the hint stays up on foot");
        Assert.StartsWith("Spray the fires", arrived.GetComponent<UiText>()!.Text);

        fires[1].GetComponent<BoxCollider>()!.Enabled = false; // that one is out
        game.Frames(1);
        // The expected fire is worked out here from where the man stands, leaving out the one
        // whose box was switched off.
        var left = fires.Where(f => f != fires[1]).MinBy(f => Vector3.Distance(f.Transform.Position, man.Position))!;
        Assert.Equal(Over(left), marker.Transform.Position);

        gm.fps_Object_On(); // back in: the marker goes back over the site, measured from the truck
        game.Frames(2);
        Assert.Equal(arrival + new Vector3(0f, Guide(game).MarkerHeight, 0f), marker.Transform.Position);
        Assert.Same(gm.Player.Transform, overlay.MeasureFrom);
    }

    [Fact]
    public void A_way_that_starts_behind_the_truck_says_turn_round_until_the_truck_has_swung_round_to_it()
    {
        using var game = Started(1);
        game.Gm.Traffic!.Simulation.Clear();
        game.Frames(2);
        var guide = Guide(game);
        var cue = game.Find("TurnRoundCue");
        var goal = game.Gm.RunningGoal()!.Transform.Position;
        // A copy, so the stretch and its point count stay fixed while the guide goes on working.
        var route = guide.Route.ToList();
        // The longest stretch of the line well away from the goal, and the truck stood on its middle.
        var (a, b) = Enumerable.Range(0, route.Count - 1).Select(i => (route[i], route[i + 1]))
            .Where(s => Vector3.Distance((s.Item1 + s.Item2) / 2f, goal) > guide.NoLineWithin + 30f)
            .MaxBy(s => Vector3.Distance(s.Item1, s.Item2));
        // The truck stands on the middle, so half the stretch lies ahead of it. That half must be
        // longer than the distance the cue looks ahead, or a bend could change the answer.
        Assert.True(Vector3.Distance(a, b) > 2f * guide.TurnRoundLooksAhead, "a stretch long enough to stand on");
        var middle = (a + b) / 2f;
        // Heading in radians from +Z towards +X: a stretch running along +X gives Atan2(1, 0),
        // which is 90 degrees.
        float along = MathF.Atan2(b.X - a.X, b.Z - a.Z);
        // Puts the truck on the middle of the stretch, turned the given degrees off the way, and
        // checks each time that the cue shows exactly when the guide says it is needed.
        void Face(float degreesOff)
        {
            game.Gm.PlayerController!.PlaceAt(middle, along + degreesOff * MathUtil.Deg2Rad);
            game.Frames(2);
            Assert.Equal(cue.ActiveSelf, guide.TurnRoundNeeded);
        }

        Face(0f);
        Assert.False(cue.ActiveSelf, "facing the way");
        Face(180f);
        Assert.True(cue.ActiveSelf, "the way is behind");
        Assert.Equal(route.Count, guide.Route.Count); // the same line, not a new one that turns round for it
        // The order of angles matters: 100 is tried while the cue is showing, and 60 must then
        // clear it. Where between the two it goes out is not pinned here.
        Face(100f);
        Assert.True(cue.ActiveSelf, "still more than a right angle off while swinging round");
        Face(60f);
        Assert.False(cue.ActiveSelf, "round far enough to drive on");
        Face(150f);
        Assert.True(cue.ActiveSelf);
        // Called while the cue is up from the 150 degree case, so getting out has to hide it.
        game.Gm.fps_Object_On();
        game.Frames(2);
        Assert.False(cue.ActiveSelf, "on foot there is nothing to turn round");
    }
}
