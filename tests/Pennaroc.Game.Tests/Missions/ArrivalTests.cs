/*
 * Checks when a mission counts as reached and what that changes: the instruction text, the arrow,
 * the bystanders and the Back key afterwards. Running starts a game with a mission accepted, and
 * TruckAt then sets the truck at a chosen distance, so no driving is needed. The small readers
 * Arrived, OnTheWay and Walking look up scene objects by child position, so reordering those
 * children breaks the tests. Frames must run after a move before the result can be read.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Missions;

public class ArrivalTests
{
    /// <summary>
    /// The caller owns the returned game and has to dispose of it.
    /// </summary>
    private static GameHarness Running(int n)
    {
        var game = new GameHarness();
        game.InTown();
        game.AcceptMission(n);
        return game;
    }

    private static GameObject Arrived(GameHarness game) => game.Gm.instruction_Text!.Transform.GetChild(1).GameObject;
    private static GameObject OnTheWay(GameHarness game) => game.Gm.instruction_Text!.Transform.GetChild(0).GameObject;

    /// <summary>Puts the truck that far from the mission's arrival point, on the side of the fire station.</summary>
    private static void TruckAt(GameHarness game, int n, float metres)
    {
        // Missions count from one but the list from zero, so mission 3 is entry 2.
        var point = game.Gm.missions_Pos[n - 1].Transform.Position;
        var station = game.Gm.position_to_create_player!.Transform.Position;
        var away = new Vector3(station.X - point.X, 0f, station.Z - point.Z);
        // If station and arrival point lie within a metre of each other there is no usable
        // direction, and normalising a zero vector gives NaN, so positive X is taken instead.
        away = away.LengthSquared() > 1f ? Vector3.Normalize(away) : Vector3.UnitX;
        game.Gm.PlayerController!.Teleport(point + away * metres);
    }

    private static float TruckDistance(GameHarness game, int n) =>
        Vector3.Distance(game.Gm.Player.Transform.Position, game.Gm.missions_Pos[n - 1].Transform.Position);

    /// <summary>
    /// Also asserts that the two figures agree with each other, and that the first one's walk
    /// animation goes with its movement, before giving one answer for both.
    /// </summary>
    private static bool Walking(GameHarness game, int n)
    {
        var env = game.Gm.mission_environment[n - 1].Transform;
        bool a = env.GetChild(4).GameObject.GetComponent<Waypoints>()!.Enabled;
        bool b = env.GetChild(5).GameObject.GetComponent<Waypoints>()!.Enabled;
        Assert.Equal(a, b);
        Assert.Equal(a, env.GetChild(4).GameObject.GetComponent<WalkAnimator>()!.Enabled);
        return a;
    }

    /// <summary>
    /// Missions 3 and 24 have bystanders that run; 21 and 23 share the arrival but their figures
    /// stay put.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(24, true)]
    [InlineData(21, false)]
    [InlineData(23, false)]
    public void Bystanders_set_off_within_100_m_and_the_arrival_shows_within_50_m(int n, bool figures)
    {
        using var game = Running(n);
        Assert.Equal(n, game.Store.Get(SavedKeys.current_Misson));
        // 80 m lies between the two thresholds: near enough for the bystanders, too far for the
        // arrival.
        TruckAt(game, n, 80f);
        game.Frames(30);
        // Said once when they set off, not once a frame while the truck stays in range.
        Assert.Equal(figures ? 1 : 0, game.Log.Since(0).Count(l => l.Text == "yes call it plz for run"));
        // The truck may roll a little in the 30 frames, so this confirms that it is still between
        // the thresholds before the rest is judged.
        Assert.InRange(TruckDistance(game, n), 60f, 95f);
        Assert.False(Arrived(game).ActiveSelf);
        Assert.True(OnTheWay(game).ActiveSelf);
        // This flag stays true while the arrival is pending and turns false once it has shown.
        Assert.True(game.Gm.distance_bool);
        Assert.Equal(figures, Walking(game, n));
        var figure = game.Gm.mission_environment[n - 1].Transform.GetChild(4);

        TruckAt(game, n, 40f);
        game.Frames(1);
        Assert.InRange(TruckDistance(game, n), 0f, 50f);
        Assert.True(Arrived(game).ActiveSelf);
        Assert.False(OnTheWay(game).ActiveSelf);
        Assert.True(game.Gm.indicator_Arrow!.ActiveSelf);
        Assert.False(game.Gm.distance_bool);
        float walked = 0f;
        for (int f = 0; f < 60; f++)
        {
            var before = figure.Position;
            game.Frames(1);
            // Adds up the length of each step rather than the net distance, so a figure that walks
            // a loop still counts as walking.
            walked += Vector3.Distance(before, figure.Position);
        }
        Assert.Equal(figures, Walking(game, n));
        Assert.Equal(figures, walked > 1f);
    }

    [Theory]
    [InlineData(26)]
    [InlineData(27)]
    [InlineData(30)]
    public void Missions_with_no_arrival_never_show_it_or_the_arrow(int n)
    {
        using var game = Running(n);
        // The distances step through both thresholds down to 5 m, so no range can set off the
        // arrival in these missions.
        foreach (float metres in new[] { 80f, 40f, 5f })
        {
            TruckAt(game, n, metres);
            game.Frames(5);
            Assert.False(Arrived(game).ActiveSelf);
            Assert.True(OnTheWay(game).ActiveSelf);
            Assert.False(game.Gm.indicator_Arrow!.ActiveSelf);
            Assert.True(game.Gm.distance_bool);
        }
        Assert.False(Walking(game, n));
    }

    [Fact]
    public void Back_with_the_pause_panel_open_resumes()
    {
        using var game = Running(4);
        game.Frames(1);
        game.Gm.Pause_Resume();
        Assert.True(game.Gm.PausePanel!.ActiveSelf);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        game.Engine.Input.Press(GameAction.Back);
        // Input is still handled with the time scale at zero; otherwise the pause could not be
        // left with this key.
        game.Frames(1);
        Assert.False(game.Gm.PausePanel.ActiveSelf);
        Assert.True(game.Gm.GamePlay!.ActiveSelf);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.False(game.Gm.Quit_panel!.ActiveSelf);
    }

    [Fact]
    public void Back_while_the_win_panel_shows_does_nothing()
    {
        using var game = Running(4);
        game.Frames(1);
        // Calls the win directly, so the panel shows without a fire being put out.
        game.Gm.Mission_Completed_Fn(2);
        Assert.True(game.Gm.M_complete_Panel!.ActiveSelf);
        game.Engine.Input.Press(GameAction.Back);
        game.Frames(1);
        Assert.True(game.Gm.M_complete_Panel.ActiveSelf);
        Assert.False(game.Gm.Quit_panel!.ActiveSelf);
        Assert.False(game.Gm.PausePanel!.ActiveSelf);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        // With nothing in the way the same key asks to quit.
        game.Gm.ContinueAD_Complete();
        game.Engine.Input.Press(GameAction.Back);
        game.Frames(1);
        Assert.True(game.Gm.Quit_panel.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void the_countdown_is_gone_when_play_goes_on_after_the_end_panel_even_straight_away(bool won)
    {
        using var game = Running(4);
        // Long enough for the countdown to be on screen; without that the last assertion would
        // prove nothing.
        game.Seconds(1.5);
        Assert.True(game.Gm.Timer_text_obj!.ActiveInHierarchy);
        if (won) game.Gm.Mission_Completed_Fn(2); else game.Gm.Mission_Failed_Fn();
        // Before the countdown's next tick.
        if (won) game.Gm.ContinueAD_Complete(); else game.Gm.ContinueAD_Fail();
        // Three seconds give a tick left over from the ended mission time to bring the timer back,
        // if it were still running.
        game.Seconds(3);
        Assert.True(game.Gm.GamePlay!.ActiveSelf);
        Assert.False(game.Gm.Timer_text_obj.ActiveInHierarchy);
    }

    [Fact]
    public void walking_in_to_the_fire_from_a_truck_left_far_off_is_an_arrival_with_the_on_foot_hint()
    {
        using var game = Running(3);
        // 150 m is outside both thresholds, so nothing but the figure on foot can cause the
        // arrival that follows.
        TruckAt(game, 3, 150f);
        game.Frames(2);
        game.Gm.fps_Object_On();
        game.Frames(2);
        Assert.True(OnTheWay(game).ActiveSelf);
        var point = game.Gm.missions_Pos[2].Transform.Position;
        // Only the figure moves to the site. The truck stays where it was, which shows that the
        // distance is taken from whoever the player is controlling.
        game.Gm.fps_Object!.Transform.Position = point + new Vector3(0f, 1f, 0f);
        game.Frames(2);
        Assert.True(Arrived(game).ActiveSelf);
        Assert.False(OnTheWay(game).ActiveSelf);
        Assert.False(game.Gm.distance_bool);
        Assert.StartsWith("Spray the fires", Arrived(game).GetComponent<UiText>()!.Text);
    }

    [Theory]
    [InlineData(true)]  // walked in from a truck left far off
    [InlineData(false)] // drove in, got out, got back in
    public void back_in_the_truck_at_the_site_the_arrival_arrow_shows_again(bool walkedIn)
    {
        using var game = Running(3);
        var gm = game.Gm;
        TruckAt(game, 3, walkedIn ? 150f : 10f);
        game.Frames(2);
        // Driving in to 10 m shows the arrow at once; from 150 m there is no arrival yet and so no
        // arrow.
        Assert.Equal(!walkedIn, gm.indicator_Arrow!.ActiveSelf);
        gm.fps_Object_On();
        game.Frames(2);
        if (walkedIn)
        {
            gm.fps_Object!.Transform.Position = gm.missions_Pos[2].Transform.Position + new Vector3(0f, 1f, 0f);
            game.Frames(2);
        }
        Assert.True(Arrived(game).ActiveSelf);
        Assert.False(gm.indicator_Arrow.ActiveSelf, "on foot the walking view's own arrow shows");
        gm.fps_Object_On();
        game.Frames(2);
        // In the walked-in case the test never brings the truck nearer, so the arrival already
        // made must be enough to show the arrow.
        Assert.True(gm.indicator_Arrow.ActiveSelf);
        Assert.StartsWith("You're there!", Arrived(game).GetComponent<UiText>()!.Text);
    }
}
