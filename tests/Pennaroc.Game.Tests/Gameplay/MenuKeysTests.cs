/*
 * Drives the in-game menus by key presses and checks the mission board with its saved records. A
 * press is queued on the engine's input and takes effect in the next frame, so each one is
 * followed by a step before anything is checked. Menus that stop the game set the time scale to 0,
 * yet frames must still be processed, or the key that closes them would never be read.
 */
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;

namespace Pennaroc.Game.Tests.Gameplay;

[Collection("game")]
public class MenuKeysTests
{
    [Fact]
    public void abort_asks_once_backspace_keeps_playing_and_enter_aborts()
    {
        using var game = new GameHarness();
        game.InTown();
        var gm = game.Gm;
        game.AcceptMission(1);
        game.Frames(2);
        var ask = game.Engine.FindObjectOfType<AbortConfirm>(includeInactive: true)!;

        // Asking only freezes the game; the mission stays active until the answer. Decline and
        // Confirm both restore the time scale, but only Confirm clears the mission flag and the
        // saved mission number.
        game.Engine.Input.Press(GameAction.Abort);
        game.Frames(1);
        Assert.True(ask.IsAsking);
        Assert.True(GameManager.mission_continue, "nothing is given up before the answer");
        Assert.Equal(0f, game.Engine.Time.TimeScale);

        game.Engine.Input.Press(GameAction.Decline);
        game.Frames(1);
        Assert.False(ask.IsAsking);
        Assert.True(GameManager.mission_continue);
        Assert.Equal(1f, game.Engine.Time.TimeScale);

        game.Engine.Input.Press(GameAction.Abort);
        game.Frames(1);
        game.Engine.Input.Press(GameAction.Confirm);
        game.Frames(1);
        Assert.False(ask.IsAsking);
        Assert.False(GameManager.mission_continue);
        Assert.Equal(0, game.Store.Get(SavedKeys.current_Misson));
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void the_help_stops_the_game_while_it_is_open()
    {
        using var game = new GameHarness();
        game.InTown();
        game.Engine.Input.Press(GameAction.Help);
        game.Frames(1);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        double before = game.Engine.Time.Time;
        // Thirty frames are stepped and the scaled clock must not move at all, hence the exact
        // comparison.
        game.Frames(30);
        Assert.Equal(before, game.Engine.Time.Time);
        game.Engine.Input.Press(GameAction.Help);
        game.Frames(1);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void the_pause_panel_works_with_the_arrows_and_enter()
    {
        using var game = new GameHarness();
        game.InTown();
        var gm = game.Gm;
        gm.Pause_Resume();
        game.Frames(1);
        var nav = gm.PausePanel!.GetComponent<Pennaroc.Game.Frontend.MenuNavigator>()!;
        // The first entry is selected on opening, so the arrows work without a first press to gain
        // focus.
        Assert.Equal(0, nav.Selected);
        game.Engine.Input.Press(GameAction.Down);
        game.Frames(1);
        // Abort is hidden without a mission, so Down goes from Resume to the board.
        Assert.Equal("BoardButton", nav.Current!.GameObject.Name);
        game.Engine.Input.Press(GameAction.Confirm);
        game.Frames(1);
        Assert.True(gm.missions_panel!.ActiveSelf);
    }
}

/// <summary>
/// Covers the board's tiles and the records behind them. Missions count from 1 and tiles from 0, so
/// the record seeded for mission 2 appears on tile 1.
/// </summary>
[Collection("game")]
public class BoardTilesTests
{
    [Fact]
    public void tiles_show_the_best_stars_and_the_time_limit_and_make_way_for_the_description()
    {
        using var game = new GameHarness(seed: s => s.SetInt(MissionRecords.KeyFor(2), 2));
        game.InTown();
        var gm = game.Gm;
        gm.Pause_Resume();
        gm.OpenMissions_Panel();
        game.Frames(1);
        var tiles = gm.missions_panel!.GetComponent<BoardTiles>()!;
        Assert.StartsWith("☆☆☆  ", tiles.Records[0].Text);
        Assert.StartsWith("★★☆  ", tiles.Records[1].Text);
        // The time limit closes the text as minutes and two-digit seconds, after the stars, and is
        // there even for a mission never won.
        Assert.Matches(@"\d+:\d\d$", tiles.Records[0].Text);

        gm.Open_Description_panel(1);
        game.Frames(1);
        Assert.False(gm.missions_panel.ActiveSelf); // the description is a page over the board
        gm.close_description_panel();
        game.Frames(1);
        Assert.True(gm.missions_panel.ActiveSelf);
    }

    /// <summary>
    /// A later win replaces the record only when it is better: 2 stays after a 1, and a 3 then
    /// takes over. Mission 0 means no mission, so recording it must leave nothing in the store.
    /// </summary>
    [Fact]
    public void a_record_keeps_the_best_win()
    {
        var store = Engine.Storage.SettingsStore.InMemory();
        MissionRecords.Record(store, 5, 2);
        MissionRecords.Record(store, 5, 1);
        Assert.Equal(2, MissionRecords.BestStars(store, 5));
        MissionRecords.Record(store, 5, 3);
        Assert.Equal(3, MissionRecords.BestStars(store, 5));
        MissionRecords.Record(store, 0, 3);
        Assert.Equal(0, store.GetInt(MissionRecords.KeyFor(0), 0));
    }
}
