/*
 * Exercises fire fighting from the first hit of the jet to the win, the reward and the reset.
 * Tests accept a mission through the harness, take the hose out so that the jet exists, and feed
 * hits straight into it without aiming or spraying. A fire that goes out raises a shared counter,
 * moves the mission bar and may release debris; the frame after the last one decides the win, and
 * the panel follows 3.5 seconds later. Frames must therefore pass between the hits and any check
 * on winning.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Missions;

namespace Pennaroc.Game.Tests.Gameplay;

public class FireTests
{
    private static GameHarness Started()
    {
        var game = new GameHarness();
        game.InTown();
        return game;
    }

    /// <summary>
    /// Leaves the jet ready to be hit with whichever mission was accepted. When the hose is already
    /// out, nothing is switched on again, which is the situation of a mission accepted on foot.
    /// </summary>
    private static void Accept(GameHarness game, int n)
    {
        game.AcceptMission(n);
        game.Frames(1);
        if (!game.Gm.fps_Object!.ActiveSelf)
        {
            // Out of the truck with the hose: the jet comes alive and finds the mission's countdown.
            game.Gm.fps_Object_On();
            game.Frames(1);
        }
    }

    private static collision Jet(GameHarness game) => collision.instance!;

    /// <summary>
    /// All hits land within one frame, so a check right after this sees the state before any
    /// per-frame update has run.
    /// </summary>
    private static void Hit(GameHarness game, GameObject fire, int times)
    {
        var jet = Jet(game);
        for (int i = 0; i < times; i++) jet.Hit(fire);
    }

    /// <summary>
    /// Strength starts at 10, and about 0.15 a hit fits the bounds: 66 hits leave 10 - 9.9 = 0.1,
    /// and the 67th takes it to -0.05, which puts the fire out. The collider is switched off then,
    /// and a further hit must not count the same fire twice.
    /// </summary>
    [Fact]
    public void A_fire_takes_67_hits_and_a_68th_changes_nothing()
    {
        using var game = Started();
        Accept(game, 1);
        var fire = game.Gm.m1[0];
        Hit(game, fire.GameObject, 66);
        Assert.InRange(Jet(game).Rate, 0.05f, 0.15f);
        Assert.True(fire.GetComponent<BoxCollider>()!.Enabled);
        float bar = game.Gm.fire_bar_image!.FillAmount;
        Hit(game, fire.GameObject, 1);
        Assert.True(Jet(game).Rate <= 0f);
        Assert.False(fire.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(1, GameManager.fire_value);
        float afterOut = game.Gm.fire_bar_image.FillAmount;
        Assert.True(afterOut < bar);
        Hit(game, fire.GameObject, 1);
        Assert.Equal(afterOut, game.Gm.fire_bar_image.FillAmount);
        Assert.Equal(1, GameManager.fire_value);
        Assert.True(game.Log.ContainsSince(0, "box of 1"));
    }

    [Fact]
    public void Mission_one_is_won_with_stars_three_and_a_half_seconds_after_both_fires()
    {
        using var game = Started();
        Accept(game, 1);
        Hit(game, game.Gm.m1[0].GameObject, 67);
        Hit(game, game.Gm.m1[1].GameObject, 67);
        // The steps of 134 hits do not add up to the whole bar, so a sliver remains. The next
        // frame, which notices that all fires are out, sets it to exactly 0.
        Assert.InRange(game.Gm.fire_bar_image!.FillAmount, 0.004f, 0.012f);
        game.Frames(1);
        Assert.Equal(0f, game.Gm.fire_bar_image.FillAmount);
        Assert.False(game.Gm.fire_bool);
        Assert.True(game.Log.ContainsSince(0, "win 1"));
        game.Seconds(3.4);
        Assert.False(game.Gm.M_complete_Panel!.ActiveSelf);
        game.Seconds(0.2);
        Assert.True(game.Gm.M_complete_Panel.ActiveSelf);
        Assert.Equal(3, game.Gm.mystars);
        Assert.Equal(700, game.Store.Get(SavedKeys.GameScore));
    }

    [Theory]
    [InlineData(false)] // out with the hose before any mission: the jet woke with no countdown at all
    [InlineData(true)]  // still holding the hose after the last mission: the jet kept that one's countdown
    public void A_mission_accepted_on_foot_is_graded_by_its_own_countdown(bool afterAnEarlierMission)
    {
        using var game = Started();
        if (afterAnEarlierMission)
        {
            Accept(game, 4);
            // That mission was nearly out of time when it was aborted.
            game.Gm.mission_environment[3].GetComponentInChildren<Pennaroc.Game.Missions.Timer>(includeInactive: true)!.CountDown = 8;
            game.Gm.Abort();
            game.Frames(1);
        }
        else
        {
            game.Gm.fps_Object_On();
            game.Frames(1);
        }
        Assert.True(game.Gm.fps_Object!.ActiveSelf);
        int before = game.Store.Get(SavedKeys.GameScore);
        // The next call comes while the player is still out with the hose.
        game.AcceptMission(1);
        game.Seconds(2);
        Hit(game, game.Gm.m1[0].GameObject, 67);
        Hit(game, game.Gm.m1[1].GameObject, 67);
        game.Seconds(3.6);
        Assert.True(game.Gm.M_complete_Panel!.ActiveSelf);
        Assert.Equal(3, game.Gm.mystars);
        Assert.Equal(before + 600, game.Store.Get(SavedKeys.GameScore));
        Assert.Equal(0, game.Gm.test_value); // the call keeps mission 1 from being offered again at once
    }

    [Fact]
    public void Fires_of_the_spare_slots_count_but_move_no_bar_and_release_nothing()
    {
        using var game = Started();
        Accept(game, 2);
        var spare = game.Gm.m2[0].GameObject;
        // The tag, not the object, decides which slot a hit counts for. Under this tag the fire
        // still goes out and is counted, but the bar stays full and mission 2's debris stays
        // fixed.
        spare.Tag = "fire_5";
        Hit(game, spare, 67);
        Assert.Equal(1f, game.Gm.fire_bar_image!.FillAmount);
        Assert.Equal(1, GameManager.fire_value);
        Assert.True(game.Gm.fallings_object[1]!.GetComponent<Rigidbody>()!.IsKinematic);
        spare.Tag = "fire_1";
    }

    [Fact]
    public void Mission_seven_drops_debris_at_once_and_another_piece_a_moment_later()
    {
        using var game = Started();
        Accept(game, 7);
        Hit(game, game.Gm.m7[0].GameObject, 67);
        Assert.False(game.Gm.fallings_object[8]!.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(game.Gm.fallings_object[26]!.GetComponent<Rigidbody>()!.IsKinematic);
        // Piece 8 is released by the hit itself, piece 26 only within the next 0.35 s, so both
        // states have to be checked around this wait.
        game.Seconds(0.35);
        Assert.False(game.Gm.fallings_object[26]!.GetComponent<Rigidbody>()!.IsKinematic);
        // Piece 8 has already been falling for 0.35 s, so its reset position serves as the
        // starting height.
        float start = game.Gm.fallings_object_resetpos[8]!.Transform.Position.Y;
        game.Seconds(2);
        Assert.True(game.Gm.fallings_object[8]!.Transform.Position.Y < start - 3f);
    }

    [Fact]
    public void With_no_mission_hits_still_count_but_nothing_moves_or_wins()
    {
        using var game = Started();
        game.Gm.fps_Object_On();
        game.Frames(1);
        var fire = game.Gm.m1[0];
        Hit(game, fire.GameObject, 67);
        Assert.Equal(1, GameManager.fire_value);
        Assert.True(game.Gm.fallings_object[0]!.GetComponent<Rigidbody>()!.IsKinematic);
        // Longer than the 3.5 s between a win and its panel, so a win that was merely delayed
        // would show up here.
        game.Seconds(4);
        Assert.False(game.Gm.M_complete_Panel!.ActiveSelf);
    }

    [Fact]
    public void Completion_after_a_failure_is_ignored()
    {
        using var game = Started();
        Accept(game, 4);
        game.Gm.Mission_Failed_Fn();
        Hit(game, game.Gm.m4[0].GameObject, 67);
        Hit(game, game.Gm.m4[1].GameObject, 67);
        // The completion sound still plays once, but neither panel nor reward follows: the score
        // stays at 100.
        game.Seconds(4);
        Assert.Equal(1, game.Engine.Audio.CountPlayed("mission_complete"));
        Assert.False(game.Gm.M_complete_Panel!.ActiveSelf);
        Assert.Equal(100, game.Store.Get(SavedKeys.GameScore));
    }

    [Theory]
    [InlineData(28)]
    [InlineData(21)]
    [InlineData(1)]
    [InlineData(24)]
    public void Continue_puts_the_mission_back_as_it_was(int n)
    {
        using var game = Started();
        Accept(game, n);
        var env = game.Gm.mission_environment[n - 1];
        // Child 4 of the site is a walking figure and child 6 marks where it starts. Enabling its
        // waypoints moves it away, so that the reset has something to undo.
        var walkerA = env.Transform.GetChild(4);
        var startA = env.Transform.GetChild(6).Position;
        walkerA.GameObject.GetComponent<Waypoints>()!.Enabled = true;
        game.Seconds(2);
        var fires = game.Gm.FiresOf(n);
        foreach (var f in fires) Hit(game, f.GameObject, 67);
        game.Seconds(4);
        Assert.True(game.Gm.M_complete_Panel!.ActiveSelf);
        game.Gm.ContinueAD_Complete();
        game.Frames(1);
        Assert.Equal(0, game.Store.Get(SavedKeys.current_Misson));
        Assert.False(env.ActiveSelf);
        foreach (var f in fires)
        {
            Assert.Equal(10f, f.EmissionRate);
            Assert.True(f.GetComponent<BoxCollider>()!.Enabled);
        }
        Assert.Equal(10f, Jet(game).Rate);
        foreach (int i in FireMissions.ResetDebrisFor(n))
        {
            Assert.True(game.Gm.fallings_object[i]!.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.Equal(game.Gm.fallings_object_resetpos[i]!.Transform.Position, game.Gm.fallings_object[i]!.Transform.Position);
        }
        // Only missions with bystanders get their figure put back at the start and stopped. For
        // the others the figure must be left where it walked to, with its waypoints still enabled.
        bool figures = FireMissions.HasBystanders(n);
        Assert.Equal(figures, Vector3.Distance(startA, walkerA.Position) < 0.01f);
        Assert.Equal(!figures, walkerA.GameObject.GetComponent<Waypoints>()!.Enabled);
        Assert.True(game.Gm.newLevelsProbs == null || game.Gm.newLevelsProbs.IsDestroyed);
    }

    [Fact]
    public void After_a_drowning_the_next_accepted_mission_starts_with_full_fires()
    {
        using var game = Started();
        Accept(game, 1);
        Hit(game, game.Gm.m1[0].GameObject, 67); // slot 1 is out
        game.Gm.DroppedOntoWater();
        // Covers the whole water rescue, which ends in the failure panel.
        game.Seconds(4.5);
        Assert.True(game.Gm.M_failed_Panel!.ActiveSelf);
        Assert.True(game.Gm.respawn_bool);
        game.Gm.ContinueAD_Fail();
        Assert.True(Jet(game).Rate <= 0f); // continuing after a drowning leaves the strengths as they were
        // Accepting has to refill the strengths. Slot 1 is still spent from mission 1, and hits on
        // a spent slot change nothing, so mission 4 could not be won otherwise.
        Accept(game, 4);
        Assert.Equal(10f, Jet(game).Rate);
        Hit(game, game.Gm.m4[0].GameObject, 67);
        Hit(game, game.Gm.m4[1].GameObject, 67);
        game.Seconds(4);
        Assert.True(game.Gm.M_complete_Panel!.ActiveSelf);
    }

    [Fact]
    public void Debris_release_gives_a_small_push_and_falls()
    {
        using var game = Started();
        var piece = game.Gm.fallings_object[40]!;
        piece.GetComponent<FallingObjects>()!.trigger();
        var body = piece.GetComponent<Rigidbody>()!;
        Assert.False(body.IsKinematic);
        Assert.True(body.Velocity.Length() < 0.1f);
        float y = piece.Transform.Position.Y;
        // Free fall at ordinary gravity covers about 1.2 m in half a second, so the 0.5 m asked
        // for leaves room for drag.
        game.Seconds(0.5);
        Assert.True(piece.Transform.Position.Y < y - 0.5f);
    }
}
