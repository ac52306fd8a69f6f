/*
 * Plays a mission's life against a running game: a fire is taken from the board or from a call,
 * then won, failed, aborted or timed out, and the panels, saved values, sounds and analytics
 * events are checked. A test starts a harness in town, calls GameManager methods or presses keys
 * as a player's clicks would, and lets frames or seconds pass so that the game's own ticks act.
 * GameManager.mission_continue and Timer.instance are static, so they are read without going
 * through the harness. Mission numbers count from 1 in saved values and events, but from 0 in
 * panel indexes and arrays.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Timer = Pennaroc.Game.Missions.Timer;

namespace Pennaroc.Game.Tests.Gameplay;

public class MissionLifecycleTests
{
    /// <summary>
    /// The caller owns the harness and disposes it. A seed goes in with the constructor, so its
    /// settings are handed over before the game gets to town.
    /// </summary>
    private static GameHarness Started(Action<Engine.Storage.SettingsStore>? seed = null)
    {
        var game = new GameHarness(seed: seed);
        game.InTown();
        return game;
    }

    /// <summary>
    /// Takes mission n the way the board does, in the board's order: pause, list, description,
    /// select. n counts from 1 and the panel from 0, so mission 4 opens panel 3. The frame at the
    /// end lets the game act on the choice before a test looks.
    /// </summary>
    private static void AcceptMission(GameHarness game, int n)
    {
        game.Gm.Pause_Resume();
        game.Gm.OpenMissions_Panel();
        game.Gm.Open_Description_panel(n - 1);
        game.Gm.Select_Mission();
        game.Frames(1);
    }

    /// <summary>
    /// The balance is the 100 coins held at the start plus 200 a star: 2 stars give 100 + 400 =
    /// 500. The row with no stars shows the 100 alone, and the label names what was won, not the
    /// balance.
    /// </summary>
    [Theory]
    [InlineData(2, 500, "You won 400")]
    [InlineData(3, 700, "You won 600")]
    [InlineData(0, 100, "You won 0")]
    public void A_win_pays_200_coins_a_star(int stars, int balance, string label)
    {
        using var game = Started();
        AcceptMission(game, 4);
        game.Gm.Mission_Completed_Fn(stars);
        Assert.Equal(balance, game.Store.Get(SavedKeys.GameScore));
        Assert.Equal(label, game.Gm.cash_on_MC!.Text);
        Assert.True(game.Gm.M_complete_Panel!.ActiveSelf);
        // One star object stands for the whole result: 2 stars light index 1 alone, and 0 stars
        // light none.
        for (int i = 0; i < 3; i++) Assert.Equal(stars == i + 1, game.Gm.stars[i].ActiveSelf);
        // A late second result changes nothing.
        game.Gm.Mission_Completed_Fn(3);
        game.Gm.Mission_Failed_Fn();
        Assert.Equal(balance, game.Store.Get(SavedKeys.GameScore));
        Assert.False(game.Gm.M_failed_Panel!.ActiveSelf);
        // The event carries the mission number, which stays stored until the continue.
        var ev = game.Analytics.Recent[^1];
        // The late failure would have put an event of its own last, so finding the win here shows
        // that it sent none.
        Assert.Equal("MissionCompletd", ev.Name);
        Assert.Equal([new("Mode", "WinPanel"), new("LevelNo", "4")], ev.Parameters);
        Assert.Equal(4, game.Store.Get(SavedKeys.current_Misson));
        // The continue puts the stored number back to 0, which stands for no mission.
        game.Gm.ContinueAD_Complete();
        Assert.Equal(0, game.Store.Get(SavedKeys.current_Misson));
    }

    [Fact]
    public void Free_driving_says_a_call_will_come_until_it_rings_and_says_it_again_once_the_mission_is_over()
    {
        using var game = Started();
        var gm = game.Gm;
        var hint = game.Find("FreeDrivingHint");
        Assert.True(hint.ActiveInHierarchy, "driving with no mission, the banner says what to do");
        Assert.Equal("Drive around: a call will come in. M: mission board",
            hint.Transform.GetChild(0).GameObject.GetComponent<UiText>()!.Text);

        // The same call gets out of the truck and back in, so the second one below brings the hint
        // back.
        gm.fps_Object_On();
        game.Frames(1);
        Assert.False(hint.ActiveSelf, "on foot it does not say to drive");
        gm.fps_Object_On();
        game.Frames(1);
        Assert.True(hint.ActiveSelf);

        // A call rings when the count reaches 25, so 23 and three more seconds take it past that
        // without a long wait.
        gm.timer_value = 23;
        game.Seconds(3);
        Assert.True(gm.mission_Call_Object!.ActiveSelf);
        Assert.False(hint.ActiveSelf, "the call panel has the floor");
        gm.Accept();
        game.Frames(1);
        Assert.False(hint.ActiveSelf);
        Assert.True(gm.instruction_Text!.ActiveSelf);

        gm.Abort();
        game.Frames(1);
        Assert.True(hint.ActiveInHierarchy);
    }

    /// <summary>
    /// Accepting a call must not hitch: a search of the whole town (thousands of objects) costs milliseconds each, so
    /// what the accept needs is found while the loading cover is up, and the accept and the steps after it search nothing.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(14)]
    [InlineData(29)]
    public void accepting_a_call_searches_the_town_for_nothing(int mission)
    {
        using var game = Started();
        game.Gm.timer_value = 24;
        game.Seconds(1.5);
        Assert.True(game.Gm.mission_Call_Object!.ActiveSelf);
        // Replaces the fire that was drawn with the one under test. It has to come after the ring,
        // which does the drawing, and before Accept, which reads it.
        game.Gm.m_value = mission - 1;
        // Read after the call panel is up, so what is counted is the accept and the three frames
        // after it.
        long before = game.Engine.Searches;
        game.Gm.Accept();
        game.Frames(3);
        Assert.Equal(before, game.Engine.Searches);
        Assert.True(GameManager.mission_continue);
        // The sky has changed to this mission's, so the accept did its work and the unchanged
        // count is not that of an accept that did nothing.
        Assert.Equal(Daylights.ForMission(mission).Sky, game.Gm.mainCamera!.GetComponentInChildren<Camera>()!.Background);
    }

    [Fact]
    public void Description_keeps_the_call_from_counting_until_the_board_closes()
    {
        using var game = Started();
        game.Gm.Pause_Resume();
        game.Gm.OpenMissions_Panel();
        game.Gm.Open_Description_panel(5);
        game.Gm.close_description_panel();
        game.Gm.OpenMissions_Panel_close();
        game.Gm.Pause_Resume();
        Assert.False(game.Gm.tovel_missions);
        // The two waits close in on the 25 seconds: silent at 24.9, ringing by 25.1.
        game.Seconds(24.9);
        Assert.False(game.Gm.mission_Call_Object!.ActiveSelf);
        game.Seconds(0.2);
        Assert.True(game.Gm.mission_Call_Object!.ActiveSelf);
    }

    [Fact]
    public void No_call_comes_while_a_mission_runs_even_after_the_board_was_opened_and_closed()
    {
        using var game = Started();
        AcceptMission(game, 4);
        game.Gm.Pause_Resume();
        game.Gm.OpenMissions_Panel();
        game.Gm.OpenMissions_Panel_close();
        game.Gm.Pause_Resume();
        // Two seconds short of a call: a count that ran on under the mission would ring within three.
        game.Gm.timer_value = 23;
        game.Seconds(3);
        Assert.True(GameManager.mission_continue);
        Assert.False(game.Gm.mission_Call_Object!.ActiveSelf);
        // Back in free driving, the count starts again.
        game.Gm.Abort();
        // The same 23 and three seconds now ring, which shows that the silence above came from the
        // running mission and not from the numbers.
        game.Gm.timer_value = 23;
        game.Seconds(3);
        Assert.True(game.Gm.mission_Call_Object!.ActiveSelf);
    }

    /// <summary>
    /// With 2900 draws over 29 fires, a fire comes up about 100 times, and 60 to 150 leaves room
    /// for chance. The last fire won, index 4, needs two draws in a row to hit it: 2900 / (29 × 29)
    /// is about 3, hence at most 12.
    /// </summary>
    [Fact]
    public void The_call_offers_fires_1_to_29_and_draws_once_more_on_the_last_fire_won()
    {
        using var game = Started();
        var gm = game.Gm;
        gm.test_value = 4;
        var seen = new int[gm.mission_environment.Length];
        for (int i = 0; i < 2900; i++)
        {
            // At 24, a single direct call of Mission_Call brings the count to 25 and makes the
            // draw, with no frames to run. Decline then clears the call for the next round.
            gm.timer_value = 24;
            gm.Mission_Call();
            seen[gm.m_value]++;
            gm.Decline();
        }
        for (int m = 0; m < GameManager.CalledMissions; m++)
            if (m != 4) Assert.InRange(seen[m], 60, 150);
        Assert.InRange(seen[4], 0, 12); // kept only when the second draw repeats it
        for (int m = GameManager.CalledMissions; m < seen.Length; m++) Assert.Equal(0, seen[m]);
    }

    /// <summary>
    /// Records count from 0, so index 35 is mission 36, beyond the 29 that calls offer. Accepting
    /// it counts as playing it, even when it is aborted at once, and its neighbour at index 36
    /// keeps the mark.
    /// </summary>
    [Fact]
    public void The_board_marks_missions_the_call_never_offers_as_new_until_they_are_played()
    {
        using var game = Started();
        var tiles = game.Engine.FindObjectOfType<BoardTiles>(includeInactive: true)!;
        tiles.Refresh();
        Assert.DoesNotContain("NEW", tiles.Records[0].Text);
        Assert.StartsWith("NEW", tiles.Records[35].Text);
        AcceptMission(game, 36);
        game.Gm.Abort();
        tiles.Refresh();
        Assert.DoesNotContain("NEW", tiles.Records[35].Text);
        Assert.StartsWith("NEW", tiles.Records[36].Text);
    }

    /// <summary>
    /// Time runs again, yet the pause panel stays up: with no mission to end, Abort leaves the
    /// screen as it was.
    /// </summary>
    [Fact]
    public void Abort_with_no_mission_only_restores_time()
    {
        using var game = Started();
        game.Gm.Pause_Resume();
        game.Gm.Abort();
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.True(game.Gm.PausePanel!.ActiveSelf);
    }

    [Fact]
    public void Countdown_shows_minutes_and_seconds_and_fails_on_the_tick_after_zero()
    {
        using var game = Started();
        AcceptMission(game, 7);
        var timer = Timer.instance!;
        Assert.Same(game.Gm.mission_environment[6].Transform.Find("Countdown")!.GameObject, timer.GameObject);
        // The count is cut to 61 further down, so it has to start above that for the cut to
        // shorten it.
        Assert.True(timer.CountDown > 61, $"mission 7 counts down {timer.CountDown} s");
        var label = game.Gm.Timer_text_obj!.Transform.GetChild(0).GameObject.GetComponent<UiText>()!;
        // The whole time, the drive's allowance included, shows from the moment of accepting: "00" would read as time up.
        Assert.Equal($"{timer.CountDown / 60}:{timer.CountDown % 60:00}", label.Text);
        // The last minute and a second is the whole of what is shown and failed: the count is cut to that.
        int start = timer.CountDown = 61;
        // One tick takes 61 to 60, shown as "1:00". Sixty more reach "0:00" with the mission still
        // running, and the tick after that fails it.
        game.Seconds(1.0);
        Assert.Equal($"{(start - 1) / 60}:{(start - 1) % 60:00}", label.Text);
        game.Seconds(start - 1);
        Assert.Equal("0:00", label.Text);
        Assert.True(GameManager.mission_continue);
        game.Seconds(1.0);
        Assert.False(GameManager.mission_continue);
        Assert.True(game.Gm.M_failed_Panel!.ActiveSelf);
        Assert.Equal(1, game.Engine.Audio.CountPlayed("mission_failed"));
        var ev = game.Analytics.Recent[^1];
        Assert.Equal("MissionFailed", ev.Name);
        Assert.Equal([new("Mode", "TimeEnd"), new("LevelNo", "7")], ev.Parameters);
    }

    /// <summary>
    /// The seconds that pass after each ending give a countdown left running time to tick. Both
    /// endings are tried in one game, so the silence has to hold across the second mission too.
    /// </summary>
    [Fact]
    public void Countdown_ticking_after_a_win_or_an_abort_plays_no_failure()
    {
        using var game = Started();
        AcceptMission(game, 2);
        game.Gm.Mission_Completed_Fn(3);
        game.Seconds(2);
        Assert.Equal(0, game.Engine.Audio.CountPlayed("mission_failed"));
        Assert.DoesNotContain(game.Analytics.Recent, e => e.Name == "MissionFailed");
        Assert.False(game.Gm.Timer_text_obj!.ActiveSelf);
        game.Gm.ContinueAD_Complete();

        AcceptMission(game, 3);
        game.Seconds(3);
        game.Gm.Abort();
        game.Seconds(2);
        Assert.Equal(0, game.Engine.Audio.CountPlayed("mission_failed"));
        Assert.DoesNotContain(game.Analytics.Recent, e => e.Name == "MissionFailed");
    }

    [Fact]
    public void A_silent_failure_gets_its_sound_and_event_from_the_next_tick()
    {
        using var game = Started();
        AcceptMission(game, 5);
        game.Gm.FailedWithoutReport = true;
        game.Gm.Mission_Failed_Fn();
        // Just over a second, so that one tick of the countdown falls within it. That tick makes
        // the report, and the sound is counted to be sure it plays once.
        game.Seconds(1.05);
        Assert.Equal(1, game.Engine.Audio.CountPlayed("mission_failed"));
        Assert.Contains(game.Analytics.Recent, e => e.Name == "MissionFailed");
    }

    [Fact]
    public void Two_schedules_count_twice_and_one_stop_cancels_both()
    {
        using var game = Started();
        AcceptMission(game, 9);
        var timer = Timer.instance!;
        // Accepting has already scheduled the count, so this adds a second schedule beside it:
        // three seconds take off 6 instead of 3.
        timer.Time_Count();
        int before = timer.CountDown;
        game.Seconds(3);
        Assert.Equal(before - 6, timer.CountDown);
        timer.Stop_Timer();
        game.Seconds(3);
        Assert.Equal(before - 6, timer.CountDown);
    }

    [Fact]
    public void The_board_can_be_worked_from_the_keyboard()
    {
        using var game = Started();
        var input = game.Engine.Input;
        input.Press(GameAction.Board); // the HUD's Missions button: pause, then the board
        game.Frames(1);
        Assert.True(game.Gm.missions_panel!.ActiveSelf);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        foreach (var a in new[] { GameAction.Right, GameAction.Right, GameAction.Down })
        {
            // A frame for each press, so that the two Rights are seen as two moves. Frames still
            // handle input here although the time scale is 0.
            input.Press(a);
            game.Frames(1);
        }
        input.Press(GameAction.Confirm);
        game.Frames(1);
        Assert.True(game.Gm.description_panel!.ActiveSelf);
        // From index 0, two Rights lead to 2 and Down adds a row of seven: 2 + 7 = 9, which is
        // stored below as mission 10.
        Assert.Equal(9, game.Gm.m_int); // seven entries a row
        input.Press(GameAction.Accept);
        game.Frames(1);
        Assert.Equal(10, game.Store.Get(SavedKeys.current_Misson));
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.True(GameManager.mission_continue);
    }
}
