/*
 * Runs the chase missions in the whole game, with two ways of controlling them. Begun starts a
 * chase and parks the car so that CarAt can set exact distances for the limit, the readouts and
 * the catch bar. FollowTheLine instead moves the truck along the guidance, to show that a driver
 * who obeys it wins. A chase begins only when the truck is in the start volume and faces the car's
 * way, so the tests go through IntoTheStart or drive there. The largest distance and the running
 * flag are static and outlive a single chase.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Platform.PathMovement;
using Pennaroc.Game.Tests.Gameplay;
using static Pennaroc.Game.Tests.Missions.DestinationTests;

namespace Pennaroc.Game.Tests.Missions;

/// <summary>Chases in the whole game: the car waits, drives its lanes, the limit, the largest distance, the catch.</summary>
public class ChaseTests
{
    /// <summary>
    /// Mission numbers as AcceptMission takes them; they also appear as text in the analytics, as
    /// "40" does for the race.
    /// </summary>
    private const int Stolen = 38, Race = 40, Catch = 41;

    /// <summary>
    /// In the distance readouts child 0 holds the figure and child 1 the label; in the instruction
    /// text child 0 is the hint shown on the way.
    /// </summary>
    private static string Text(GameObject? readout, int child) =>
        readout!.Transform.GetChild(child).GameObject.GetComponent<UiText>()!.Text;

    /// <summary>Sets the chase off, then parks the car so the test decides every distance.</summary>
    private static (mission3_conditions chase, GameObject car) Begun(GameHarness game, int mission)
    {
        var chase = In<mission3_conditions>(game, mission);
        var car = chase.opponent!;
        // The car must stand still until the truck is in the start volume, so this is checked
        // before the truck moves.
        Assert.False(car.GetComponent<PathMover>()!.Enabled);
        IntoTheStart(game, chase);
        Assert.True(car.GetComponent<PathMover>()!.Enabled);
        // With its mover off, the car stays where CarAt puts it and the distances are exact.
        car.GetComponent<PathMover>()!.Enabled = false;
        return (chase, car);
    }

    /// <summary>The truck in the chase's start volume, facing the way the car will go.</summary>
    private static void IntoTheStart(GameHarness game, mission3_conditions chase, float turned = 0f)
    {
        var way = chase.Way;
        var truck = game.Gm.PlayerController!;
        // Way is a ground direction whose Y holds the world's Z, hence the argument order. The
        // extra turn is in radians, so pi faces the truck straight back.
        truck.Dynamics.Reset(chase.Transform.Position with { Y = truck.RideHeight }, MathF.Atan2(way.X, way.Y) + turned);
        game.Frames(2);
    }

    private static void CarAt(GameHarness game, GameObject car, float metres)
    {
        var truck = game.Gm.Player.Transform.Position;
        // The car is moved and the truck left alone, so the truck does not leave or enter any
        // volume. The frame after it lets the chase measure the new distance.
        car.Transform.Position = truck + new Vector3(metres, 0f, 0f);
        game.Frames(1);
    }

    [Fact]
    public void Exactly_the_limit_holds_one_step_more_loses_once_and_the_countdown_reports_it()
    {
        using var game = Started(Stolen);
        var (chase, car) = Begun(game, Stolen);
        // A distance equal to the limit must still hold; only something greater loses, which the
        // next step tests with 5 cm more.
        CarAt(game, car, chase.maxDistance);
        Assert.True(GameManager.mission_continue);
        CarAt(game, car, chase.maxDistance + 0.05f);
        Assert.False(GameManager.mission_continue);
        Assert.True(game.Gm.M_failed_Panel!.ActiveSelf);
        Assert.True(chase.once);
        Assert.False(chase.Start_calculate_dist);
        // Going further out after the loss must not report it again, which the single analytics
        // entry below confirms.
        CarAt(game, car, chase.maxDistance + 30f);
        // The failure is reported by the countdown and not at the moment of the loss, so a little
        // over a second is needed for its next tick.
        game.Seconds(1.1);
        var failures = game.Analytics.Recent.Where(e => e.Name == "MissionFailed").ToList();
        Assert.Single(failures);
        Assert.Equal("TimeEnd", failures[0].Parameters[0].Value);
        var line = game.Find("M_failed_Panel").Transform.Find("Text")!.GameObject.GetComponent<UiText>()!;
        Assert.Equal("It got away this time.", line.Text);
        game.Gm.ContinueAD_Fail();
        game.Frames(1);
        // The panel's text object is shared with the other missions, so continuing has to put
        // their line back.
        Assert.NotEqual("It got away this time.", line.Text); // the fire missions' line is back
    }

    [Theory]
    [InlineData(Stolen)]
    [InlineData(Race)]
    public void The_car_waits_for_a_truck_at_its_back_facing_the_other_way_until_it_turns_round(int mission)
    {
        using var game = Started(mission);
        var chase = In<mission3_conditions>(game, mission);
        var mover = chase.opponent!.GetComponent<PathMover>()!;
        // A local function, so that the text is read afresh at each call and not once at the
        // start.
        string hint() => Text(game.Gm.instruction_Text, 0);
        IntoTheStart(game, chase, turned: MathF.PI);
        // Three seconds would be enough for a moving car to show some distance travelled.
        game.Seconds(3);
        Assert.False(mover.Enabled);
        Assert.Equal(0f, mover.Travelled);
        Assert.Equal(mission3_conditions.TurnRoundHint, hint());
        Assert.Same(chase.GameObject, game.Gm.RunningGoal());
        // Half way round is not yet its way; within sixty degrees of it is.
        IntoTheStart(game, chase, turned: MathF.PI / 2f);
        Assert.False(mover.Enabled);
        // 0.9 radians is about 52 degrees, just inside the sixty allowed, while the quarter turn
        // above is 90 and outside.
        IntoTheStart(game, chase, turned: 0.9f);
        Assert.True(mover.Enabled);
        Assert.True(chase.Started);
        Assert.Equal(chase.ThenHint, hint());
    }

    /// <summary>
    /// Moves the truck along the guidance's line at a truck's pace each frame, as a driver who follows the arrows
    /// exactly would; the truck's own handling plays no part, only where the line leads. Close to the chased car the
    /// driver goes by what is in front of the windscreen: on down the car's street, past it.
    /// </summary>
    private static void FollowTheLine(GameHarness game, mission3_conditions chase, List<Vector3> carsWay, float speed)
    {
        var guide = game.Engine.FindObjectOfType<RouteGuide>()!;
        var truck = game.Gm.PlayerController!;
        // Before the start the guidance line is followed even when the car is near, since the
        // start volume has to be reached first.
        bool close = chase.Started && Vector3.Distance(truck.Transform.Position, chase.opponent!.Transform.Position) < 25f;
        IReadOnlyList<Vector3> line = close && chase.FillWayAhead(truck.Transform.Position, carsWay) ? carsWay : guide.Route;
        // With no line to follow, a frame still has to pass, or the caller's loop on game time
        // would never end.
        if (line.Count < 2) { game.Frames(1); return; }
        var at = truck.Transform.Position;
        // From the truck's place on the line's first stretch, on by this frame's drive.
        int best = 1;
        float bestD = float.MaxValue, bestT = 0f;
        // Looks at no more than the first seven stretches, so the truck cannot jump to a later
        // part of the line that passes close by.
        for (int i = 1; i < Math.Min(line.Count, 8); i++)
        {
            var a = line[i - 1];
            var ab = line[i] - a;
            // Projects the truck onto the stretch: 0 is its start and 1 its end, and places beyond
            // either are held at that end. The small minimum avoids dividing by zero when two
            // points coincide.
            float t = Math.Clamp(Vector3.Dot(at - a, ab) / MathF.Max(1e-4f, ab.LengthSquared()), 0f, 1f);
            float d = Vector3.Distance(at with { Y = 0f }, (a + ab * t) with { Y = 0f });
            // On a tie the earlier stretch stays chosen, which keeps the truck from skipping
            // ahead.
            if (d < bestD) { bestD = d; best = i; bestT = t; }
        }
        // The drive for one frame: a speed of 12 gives 0.2 m.
        float left = speed / 60f;
        var p = Vector3.Lerp(line[best - 1], line[best], bestT);
        // A starting direction, kept if the steps that follow are too short to give one.
        var dir = line[best] - line[best - 1];
        for (int i = best; i < line.Count && left > 0f; i++)
        {
            // Uses up the frame's drive across corners: with 0.2 m left and 0.15 m to the next
            // point, it goes to that point and then 0.05 m along the following stretch. At the end
            // of the line it stops at the last point.
            var step = line[i] - p;
            float len = new Vector2(step.X, step.Z).Length();
            if (len > 1e-3f) dir = step;
            if (len >= left) { p += step * (left / len); left = 0f; }
            else { p = line[i]; left -= len; }
        }
        // Going by the car, on the far side of the street from it.
        if (line == carsWay) p += Vector3.Normalize(new Vector3(dir.Z, 0f, -dir.X)) * 3.5f;
        // Place and heading are set directly, so the truck faces the stretch it ended on however
        // sharp the corner.
        truck.PlaceAt(p, MathF.Atan2(dir.X, dir.Z));
        game.Frames(1);
    }

    [Fact]
    public void A_chase_taken_beyond_the_car_facing_away_from_it_is_won_by_following_the_guidance()
    {
        using var game = Started(Stolen);
        var gm = game.Gm;
        gm.Traffic!.Simulation.Clear();
        var chase = In<mission3_conditions>(game, Stolen);
        var car = chase.opponent!.Transform.Position;
        // Past the car on its own street, facing on the way the car will go: the start is behind the truck.
        var way = chase.Way;
        // 250 m beyond the car and facing away from it, the truck has to be led all the way back
        // and turned round before the chase can begin.
        gm.PlayerController!.PlaceAt(car + new Vector3(way.X, 0f, way.Y) * 250f, MathF.Atan2(way.X, way.Y));
        game.Frames(2);
        // NaN compares false with everything, so the heading check at the end cannot pass on a
        // value that was never set.
        float facedAtStart = float.NaN;
        var carsWay = new List<Vector3>();
        double until = game.Engine.Time.Time + 300;
        while (game.Engine.Time.Time < until && !gm.M_complete_Panel!.ActiveSelf && !gm.M_failed_Panel!.ActiveSelf)
        {
            // Read before the move, so that the frame on which the chase begins can be told apart
            // and the heading taken at that moment.
            bool before = chase.Started;
            // Ahead of the car, the HUD's distance is kept well under the limit.
            bool ahead = chase.Started && gm.RunningGoal() != chase.opponent;
            // The truck slows to 8 when it is ahead by more than 30 m, which lets the car close up
            // and keeps the distance from reaching the limit.
            FollowTheLine(game, chase, carsWay, ahead && chase.distance > 30f ? 8f : 12f);
            if (!before && chase.Started)
            {
                var f = game.Gm.Player.Transform.Forward;
                // The dot product of two unit directions is the cosine of the angle between them,
                // which is what FacingCosine is compared with.
                facedAtStart = Vector2.Dot(Vector2.Normalize(new Vector2(f.X, f.Z)), way);
            }
        }
        Assert.True(gm.M_complete_Panel!.ActiveSelf, $"not won: the chase {(chase.Started ? "ran" : "never started")}, "
            + $"failed {gm.M_failed_Panel!.ActiveSelf}, largest {mission3_conditions.max_dist_covered:0} m, truck at "
            + $"{gm.Player.Transform.Position}, car at {chase.opponent.Transform.Position}, t {game.Engine.Time.Time:0}");
        Assert.True(facedAtStart > mission3_conditions.FacingCosine,
            $"the chase started with the truck facing {facedAtStart:0.00} of its way");
        // Winning alone would not show how near the run came to losing, so the largest distance is
        // checked against the limit as well.
        Assert.True(mission3_conditions.max_dist_covered <= chase.maxDistance);
    }

    [Theory]
    [InlineData(Stolen)]
    [InlineData(39)]
    [InlineData(Race)]
    [InlineData(Catch)]
    public void A_chase_begun_with_the_countdown_nearly_gone_gets_the_cars_drive_and_is_won_by_following_the_guidance(int mission)
    {
        using var game = Started(mission);
        var gm = game.Gm;
        gm.Traffic!.Simulation.Clear();
        var chase = In<mission3_conditions>(game, mission);
        var mover = chase.opponent!.GetComponent<PathMover>()!;
        // A long drive to the car from the far side of town has used all but 20 s.
        var countdown = gm.AcceptedCountdown!;
        countdown.CountDown = 20;
        // Asked for before the start, while the car still has its whole way to go.
        float carsDrive = mover.SecondsToDrive();
        IntoTheStart(game, chase);
        Assert.True(chase.Started);
        // The countdown is raised to the drive rounded up plus the margin: a drive of 95.3 s would
        // count as 96.
        int topped = (int)MathF.Ceiling(carsDrive) + GameManager.ChaseMargin;
        Assert.Equal(topped, countdown.CountDown);
        // The allowance is only what was added on top of the 20 seconds that were left.
        Assert.Equal(topped - 20, gm.ChaseAllowance);
        // Minutes and two-digit seconds, so 125 would read "2:05".
        Assert.Equal($"{topped / 60}:{topped % 60:00}", Text(gm.Timer_text_obj, 0));
        var carsWay = new List<Vector3>();
        double until = game.Engine.Time.Time + 300;
        while (game.Engine.Time.Time < until && !gm.M_complete_Panel!.ActiveSelf && !gm.M_failed_Panel!.ActiveSelf)
        {
            bool ahead = chase.Started && gm.RunningGoal() != chase.opponent;
            FollowTheLine(game, chase, carsWay, ahead && chase.distance > 30f ? 8f : 14f);
        }
        Assert.True(gm.M_complete_Panel!.ActiveSelf, $"not won: failed {gm.M_failed_Panel!.ActiveSelf}, countdown "
            + $"{countdown.CountDown}, largest {mission3_conditions.max_dist_covered:0} m, car {mover.Travelled:0} m along");
    }

    /// <summary>
    /// The limit behind these rows is 60 m, so easing starts at 36 m. At 48 m, half way between,
    /// the share is 0.5, and at 60 m it is held at a quarter instead of reaching zero.
    /// </summary>
    [Theory]
    // Behind the car: full speed close up, easing off past 60 % of the limit, a quarter of it at the limit.
    [InlineData(-20f, 1f)]
    [InlineData(-48f, 0.5f)]
    [InlineData(-60f, 0.25f)]
    // Ahead of it on its way the car keeps its speed, however far back it is.
    [InlineData(50f, 1f)]
    public void The_car_eases_off_when_the_truck_falls_far_behind_it(float truckAhead, float share)
    {
        using var game = Started(Stolen);
        var (chase, car) = Begun(game, Stolen);
        var mover = car.GetComponent<PathMover>()!;
        var way = chase.Way;
        // A negative figure puts the truck behind the car and a positive one ahead, both on the
        // car's own line and facing its way.
        game.Gm.PlayerController!.PlaceAt(car.Transform.Position + new Vector3(way.X, 0f, way.Y) * truckAhead,
            MathF.Atan2(way.X, way.Y));
        game.Frames(2);
        Assert.True(GameManager.mission_continue);
        // Both sides are held at a quarter or more, so a share reported below that counts as a
        // quarter.
        Assert.Equal(MathF.Max(share, 0.25f), MathF.Max(mover.SpeedShare, 0.25f), 0.05f);
    }

    [Fact]
    public void A_chase_with_time_enough_left_keeps_its_countdown()
    {
        using var game = Started(Stolen);
        var chase = In<mission3_conditions>(game, Stolen);
        int before = game.Gm.AcceptedCountdown!.CountDown;
        // A precondition: the countdown must exceed the car's drive plus the margin, or the chase
        // would rightly add time and the test would say nothing.
        Assert.True(before > chase.opponent!.GetComponent<PathMover>()!.SecondsToDrive() + GameManager.ChaseMargin);
        IntoTheStart(game, chase);
        Assert.True(chase.Started);
        Assert.Equal(0, game.Gm.ChaseAllowance);
        // Less is allowed because the countdown may tick during the two frames; more would mean it
        // was topped up.
        Assert.True(game.Gm.AcceptedCountdown.CountDown <= before);
    }

    [Fact]
    public void The_largest_distance_only_grows_and_shows_in_whole_metres()
    {
        using var game = Started(Stolen);
        var gm = game.Gm;
        Assert.Equal("Distance :", Text(gm.DistanceTextObj, 1));
        Assert.Equal("Max Distance :", Text(gm.MAxDistanceTextObj, 1));
        Assert.Equal("00", Text(gm.MAxDistanceTextObj, 0));
        var (_, car) = Begun(game, Stolen);
        // 30.4 reads "30" and 45.6 reads "46", so the readout rounds and does not cut off. Single
        // figures get a leading zero, as in "08".
        CarAt(game, car, 30.4f);
        Assert.Equal("30", Text(gm.DistanceTextObj, 0));
        CarAt(game, car, 8f);
        Assert.Equal("08", Text(gm.DistanceTextObj, 0));
        Assert.Equal("30", Text(gm.MAxDistanceTextObj, 0));
        // The stored value keeps its decimals; only the text is rounded.
        Assert.InRange(mission3_conditions.max_dist_covered, 30.3f, 30.5f);
        CarAt(game, car, 45.6f);
        Assert.Equal("46", Text(gm.MAxDistanceTextObj, 0));
    }

    [Fact]
    public void A_race_without_measuring_keeps_the_last_chase_distance_and_is_lost_when_the_other_truck_gets_there()
    {
        using var game = Started(Race);
        Assert.False(game.Gm.DistanceTextObj!.ActiveSelf);
        // The field is static, so a value planted here would be overwritten if the race measured
        // distances at all.
        mission3_conditions.max_dist_covered = 37f; // what the last chase left
        var chase = In<mission3_conditions>(game, Race);
        var car = chase.opponent!;
        var mover = car.GetComponent<PathMover>()!;
        IntoTheStart(game, chase);
        Assert.True(mover.Enabled);
        Assert.False(chase.Start_calculate_dist);
        // The truck stays put; the other truck drives its lanes all the way to the drill ground.
        game.Seconds(150);
        // The loss is meant to come from the car's arrival, so this rules out a race lost for some
        // other reason first.
        Assert.True(mover.Arrived, $"stopped {mover.Travelled:0} m along");
        Assert.Equal(37f, mission3_conditions.max_dist_covered);
        Assert.True(game.Gm.M_failed_Panel!.ActiveSelf);
        Assert.Contains(game.Analytics.Recent, e =>
            e.Name == "MissionFailed" && e.Parameters[0].Value == "chaseFail" && e.Parameters[1].Value == "40");

        // Continuing parks it again at its start for the next time.
        game.Gm.ContinueAD_Fail();
        // A new call is accepted from the station, so the truck goes back there before the race is
        // taken again.
        TruckTo(game, game.Find("position_to_create_player").Transform.Position);
        game.Gm.tovel_missions = true;
        game.AcceptMission(Race);
        game.Frames(1);
        Assert.Equal(0f, mover.Travelled);
        Assert.False(mover.Enabled);
    }

    [Fact]
    public void Staying_close_drains_the_catch_bar_and_wins_three_stars_on_every_attempt()
    {
        using var game = Started(Catch);
        var gm = game.Gm;
        Assert.Equal(8, gm.mission_no);
        Assert.True(gm.health_bar_image!.Transform.Parent!.GameObject.ActiveSelf);
        var (_, car) = Begun(game, Catch);
        CarAt(game, car, 12f);
        // After about a thousand frames up to 6 % of the bar is left, and 60 more must empty it: a
        // full drain takes roughly 17 seconds.
        game.Frames(1000);
        Assert.False(gm.bar_bool);
        Assert.InRange(gm.health_bar_image.FillAmount, 0.01f, 0.06f);
        game.Frames(60);
        Assert.Equal(0f, gm.health_bar_image.FillAmount);
        Assert.True(gm.bar_bool);
        Assert.True(game.Log.ContainsSince(0, "bar is going on"));
        // The win follows an empty bar after a short wait, and 2.05 seconds is just enough to see
        // it.
        game.Seconds(2.05);
        Assert.True(gm.M_complete_Panel!.ActiveSelf);
        Assert.Equal(3, gm.mystars);

        gm.ContinueAD_Complete();
        TruckTo(game, game.Find("position_to_create_player").Transform.Position);
        // The value 8 belongs to the running catch and must be cleared before the next call.
        Assert.Equal(0, gm.mission_no);
        gm.tovel_missions = true;
        game.AcceptMission(Catch);
        game.Frames(1);
        Assert.Equal(1f, gm.health_bar_image.FillAmount);
        Assert.False(gm.bar_bool);
        var (_, again) = Begun(game, Catch);
        CarAt(game, again, 12f);
        // Twenty seconds cover the drain of about 17 seconds and the wait before the win.
        game.Seconds(20);
        Assert.True(gm.M_complete_Panel.ActiveSelf);
        Assert.Equal(3, gm.mystars);
    }

    [Fact]
    public void A_retried_catch_starts_with_a_full_bar()
    {
        using var game = Started(Catch);
        var gm = game.Gm;
        var (_, car) = Begun(game, Catch);
        CarAt(game, car, 12f);
        game.Frames(300);
        // Confirms that the bar had really dropped; otherwise a full bar on the second attempt
        // would prove nothing.
        Assert.True(gm.health_bar_image!.FillAmount < 0.8f);
        // Leaves by aborting and not through the win, so the refill cannot depend on the win
        // having been continued.
        gm.Abort();
        TruckTo(game, game.Find("position_to_create_player").Transform.Position);
        gm.tovel_missions = true;
        game.AcceptMission(Catch);
        game.Frames(1);
        Assert.Equal(1f, gm.health_bar_image.FillAmount);
    }

    [Fact]
    public void The_caught_car_pulling_away_in_the_wait_before_the_win_loses_nothing()
    {
        using var game = Started(Catch);
        var gm = game.Gm;
        var (chase, car) = Begun(game, Catch);
        CarAt(game, car, 12f);
        while (!gm.bar_bool) game.Frames(1);
        // This distance loses a chase that is still running, but the empty bar has already decided
        // this one.
        CarAt(game, car, chase.maxDistance + 20f);
        game.Seconds(2.05);
        Assert.True(gm.M_complete_Panel!.ActiveSelf);
        Assert.False(gm.M_failed_Panel!.ActiveSelf);
        Assert.Equal(3, gm.mystars);
    }

    [Fact]
    public void Guidance_leads_to_the_car_while_behind_it_and_to_the_roadblock_once_ahead_with_no_distance_before_the_start()
    {
        using var game = Started(Stolen);
        var gm = game.Gm;
        var chase = In<mission3_conditions>(game, Stolen);
        // Until the chase starts, the goal is its start volume and not the car, so the guidance
        // leads to where the chase can begin.
        Assert.Same(chase.GameObject, gm.RunningGoal());
        Assert.False(gm.DistanceTextObj!.ActiveSelf);
        Assert.False(gm.MAxDistanceTextObj!.ActiveSelf);
        var (_, car) = Begun(game, Stolen);
        Assert.True(gm.DistanceTextObj.ActiveSelf);
        Assert.Same(car, gm.RunningGoal());
        // The truck gets past the car on its way.
        var path = car.GetComponent<PathMover>()!.Points;
        // 12 m along the first stretch puts the truck in front of the car, which Begun parked near
        // the beginning of its path.
        TruckTo(game, path[0] + Vector3.Normalize(path[1] - path[0]) * 12f);
        Assert.True(GameManager.mission_continue);
        Assert.Same(In<Mission_handler>(game, Stolen).GameObject, gm.RunningGoal());
    }

    [Theory]
    [InlineData(Stolen, -10f)]
    [InlineData(Stolen, 0f)]
    [InlineData(Stolen, 4f)]
    [InlineData(Race, 0f)]
    public void Behind_or_alongside_the_car_on_its_way_the_line_leads_on_down_the_street_not_round(int mission, float ahead)
    {
        using var game = Started(mission);
        var gm = game.Gm;
        gm.Traffic!.Simulation.Clear();
        var (chase, car) = Begun(game, mission);
        var mover = car.GetComponent<PathMover>()!;
        // The car some way along its first street, the truck beside it in the other lane, both going its way.
        mover.Enabled = true;
        while (mover.Travelled < 20f) game.Frames(1);
        mover.Enabled = false;
        var way = chase.Way;
        var along = new Vector3(way.X, 0f, way.Y);
        // At right angles to the way: for (0, 1) this is (-1, 0, 0), so subtracting 3.5 of it
        // places the truck on the positive X side.
        var across = new Vector3(-way.Y, 0f, way.X);
        // Arriving there from a side street, so the line is found afresh with the truck beside the car.
        gm.PlayerController!.PlaceAt(car.Transform.Position + across * 60f, MathF.Atan2(way.X, way.Y));
        game.Frames(2);
        gm.PlayerController.PlaceAt(car.Transform.Position + along * ahead - across * 3.5f, MathF.Atan2(way.X, way.Y));
        game.Frames(2);
        // Up to 4 m ahead still counts as alongside, so the goal stays the car and does not yet
        // change to the roadblock.
        Assert.Same(car, gm.RunningGoal());
        var line = game.Engine.FindObjectOfType<RouteGuide>()!.Ribbon!.Points;
        Assert.True(line.Count >= 2);
        // Every stretch of the line's first 40 m runs the car's way: no turning round to come at the car again.
        float walked = 0f;
        for (int i = 1; i < line.Count && walked < 40f; i++)
        {
            var step = line[i] - line[i - 1];
            float len = new Vector2(step.X, step.Z).Length();
            walked += len;
            // Stretches of 10 cm or less have no reliable direction, so they only add to the
            // distance walked. A cosine above 0.5 means within 60 degrees of the car's way.
            if (len > 0.1f)
                Assert.True(Vector2.Dot(new Vector2(step.X, step.Z) / len, way) > 0.5f,
                    $"stretch {i} turns back: " + string.Join(" ", line.Take(8).Select(p => $"({p.X:0},{p.Z:0})")));
        }
    }

    [Fact]
    public void The_roadblock_wins_nothing_before_the_chase_has_started()
    {
        using var game = Started(Stolen);
        var roadblock = In<Mission_handler>(game, Stolen).Transform.Position;
        TruckTo(game, roadblock);
        // A win here would show within this time, just as the same wait after the chase has
        // started is enough to show one below.
        game.Seconds(1.1);
        Assert.False(game.Gm.M_complete_Panel!.ActiveSelf);
        Assert.True(GameManager.mission_continue);
        var (_, car) = Begun(game, Stolen);
        // The car is brought along to 20 m from the roadblock, or the truck's jump there would
        // exceed the limit and lose the chase.
        car.Transform.Position = roadblock + new Vector3(0f, 0f, 20f);
        // Stops 30 m out first, so that the truck then enters the roadblock's volume from outside.
        TruckTo(game, roadblock + new Vector3(0f, 0f, 30f));
        TruckTo(game, roadblock);
        game.Seconds(1.1);
        Assert.True(game.Gm.M_complete_Panel.ActiveSelf);
    }
}
