/*
 * Plays short scenes in the menu, the garage, the mission board and the town, and checks which
 * screen took each key, click or reward. A test builds a GameHarness, queues input on Engine.Input
 * or calls a handler method, steps frames so that the game reacts, then reads panel flags, toast
 * text or stored values. MainMenu_handler, AdmobManager and Daily_Reward_Manager are reached
 * through static instances, so they are read only after the harness that creates their scene.
 * xUnit does not run classes of the "game" collection in parallel with one another.
 */
using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Missions;
using Pennaroc.Game.Scenes.Hud;
using Pennaroc.Game.Services;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Frontend;

/// <summary>One press is one action, on the screen on top; every reward says on screen what it paid.</summary>
[Collection("game")]
public class OnePressOneActionTests
{
    /// <summary>
    /// Starts at the title card, one frame in, so the scene has had a chance to set itself up
    /// before a test touches it.
    /// </summary>
    private static GameHarness Menu(Action<SettingsStore>? seed = null)
    {
        // PolicyCheck is stored before the scene loads, so the consent panel is not what a test
        // meets first. The caller's seed runs after it and can overwrite it.
        var game = new GameHarness(GameScenes.MainMenuScene, s => { s.Set(SavedKeys.PolicyCheck, 1); seed?.Invoke(s); });
        game.Frames(1);
        return game;
    }

    /// <summary>Enter presses Accept, Confirm and Continue at once, as the keyboard does.</summary>
    private static void Enter(GameHarness game)
    {
        // All three actions are queued before a single frame runs. With a frame between them they
        // would count as three separate presses, and the test could not tell one Enter from
        // several.
        game.Engine.Input.Press(GameAction.Accept);
        game.Engine.Input.Press(GameAction.Confirm);
        game.Engine.Input.Press(GameAction.Continue);
        game.Frames(1);
    }

    /// <summary>
    /// The toasts come from the engine's registry, so each harness is asked for its own message.
    /// </summary>
    private static Toasts ToastsOf(GameHarness game) => game.Engine.Registry.Get<Toasts>()!;

    [Fact]
    public void enter_on_the_title_card_opens_the_menu_and_presses_nothing_on_it()
    {
        using var game = Menu();
        var menu = MainMenu_handler.instance!;
        Assert.True(menu.startpanel!.ActiveSelf);
        Enter(game);
        Assert.False(menu.startpanel.ActiveSelf);
        Assert.True(menu.newMainMenu!.ActiveSelf);
        // Three more frames without input give a held-over press time to show its effect.
        game.Frames(3);
        Assert.False(menu.Laoding_panel!.ActiveSelf); // Play was not pressed by the same Enter
        Assert.Equal("MainMenu", game.Engine.Scenes.ActiveSceneName);

        Enter(game); // the next Enter is the menu's: the highlighted Play
        Assert.True(menu.Laoding_panel.ActiveSelf);
    }

    [Fact]
    public void a_dialog_over_the_menu_takes_the_keys_and_the_key_that_closes_it_is_not_the_menus()
    {
        using var game = Menu();
        var menu = MainMenu_handler.instance!;
        // Closes the title card directly, so that the Back press below is the menu's to answer.
        menu.Start_panel_off();
        game.Engine.Input.Press(GameAction.Back);
        game.Frames(1);
        Assert.True(menu.Quit_panel!.ActiveSelf);
        // G is the garage's key on the menu beneath: not heard while the question is up.
        game.Engine.Input.Press(GameAction.Garage);
        game.Frames(1);
        Assert.False(menu.VehicleSelectionPanel!.ActiveSelf);
        // Backspace answers "Stay"; that press does not reach the menu either.
        game.Engine.Input.Press(GameAction.Decline);
        // Both actions land in the same frame. If the dialog took Decline but let Back through,
        // the menu would open the quit question again, which the extra frame below would reveal.
        game.Engine.Input.Press(GameAction.Back);
        game.Frames(1);
        Assert.False(menu.Quit_panel.ActiveSelf);
        game.Frames(1);
        Assert.False(menu.Quit_panel.ActiveSelf);
        Assert.False(game.Engine.QuitRequested);
    }

    /// <summary>
    /// Tile names count from 1 while the navigator's entries count from 0, so MissionEntry31 is
    /// entry 30.
    /// </summary>
    private static UiButton Tile(GameHarness game, int mission) => game.Find("MissionEntry" + mission).GetComponent<UiButton>()!;

    /// <summary>
    /// Gives the point to aim at in screen coordinates, read from the laid-out rectangle: a tile at
    /// X 100 that is 80 wide is hit at X 140.
    /// </summary>
    private static Vector2 Middle(UiButton b)
    {
        var r = b.GetComponent<UiRect>()!.Screen;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    [Fact]
    public void a_board_tile_opens_on_one_click_and_the_arrows_go_on_from_the_tile_pointed_at()
    {
        using var game = new GameHarness();
        game.InTown();
        var gm = game.Gm;
        game.Engine.Input.Press(GameAction.Board);
        // The second frame lets the board that opened in the first one settle before its navigator
        // is read.
        game.Frames(2);
        var nav = gm.missions_panel!.GetComponent<BoardNavigator>()!;
        Assert.Equal(0, nav.Selected);

        // The player points at 31 and presses Right: the highlight goes to 32, not to the one after the old highlight.
        game.Engine.Input.Pointer = Middle(Tile(game, 31));
        game.Frames(1);
        game.Engine.Input.Press(GameAction.Right);
        game.Frames(1);
        // Pointing at tile 31 puts the highlight on index 30, and Right adds one: index 31, which
        // is tile 32.
        Assert.Equal(31, nav.Selected);
        // The pointer leaves the tile, so that hovering cannot pull the highlight back to 31
        // before Down is read.
        game.Engine.Input.Pointer = Vector2.Zero;
        game.Frames(1);
        game.Engine.Input.Press(GameAction.Down);
        game.Frames(1);
        // Down goes from tile 32 to tile 39, one row of seven further on.
        Assert.Equal("MissionEntry39", nav.Entries[nav.Selected].Name);

        game.Engine.Input.AddClick(Middle(Tile(game, 12)));
        game.Frames(1);
        Assert.True(gm.description_panel!.ActiveSelf);
        // The texts are indexed from 0, so the click on tile 12 shows entry 11.
        Assert.True(gm.missions_Text_Object_new[11]!.ActiveSelf);
    }

    [Fact]
    public void board_tile_names_sit_above_the_record_line_and_shrink_to_fit()
    {
        using var game = new GameHarness();
        // The loop runs from 1 up to and including the count, to match the tile names.
        for (int m = 1; m <= MissionCount(game); m++)
        {
            var tile = Tile(game, m);
            // The caption must stay the tile's first child, since it is found by position and not
            // by name.
            var caption = tile.Transform.GetChild(0).GameObject;
            Assert.True(caption.GetComponent<UiText>()!.ShrinkToFit, $"tile {m}");
            var place = caption.GetComponent<UiRect>()!;
            // The caption's lower edge is its offset plus its height, and it must end at least 21
            // units above the tile's bottom: on a tile 100 high, at 79 or less.
            Assert.True(place.Offset.Y + place.Size.Y <= BoardScreenBuilder.TileSize.Y - 18 - 3, $"tile {m} runs into its record line");
        }
    }

    /// <summary>
    /// The count comes from the mission environments, so an added mission gets its tile checked
    /// too.
    /// </summary>
    private static int MissionCount(GameHarness game) => game.Gm.mission_environment.Length;

    [Fact]
    public void the_pause_panel_offers_abort_only_while_a_mission_runs()
    {
        using var game = new GameHarness();
        game.InTown();
        var gm = game.Gm;
        var abort = game.Find("PauseAbortButton");
        // Pause_Resume is a toggle: this call opens the panel, and the next one closes it before
        // the mission is accepted.
        gm.Pause_Resume();
        Assert.False(abort.ActiveSelf);
        gm.Pause_Resume();
        game.AcceptMission(1);
        game.Frames(2);
        gm.Pause_Resume();
        Assert.True(abort.ActiveSelf);
    }

    [Fact]
    public void esc_on_the_driving_screen_asks_to_quit_as_the_help_says()
    {
        using var game = new GameHarness();
        game.InTown();
        game.Engine.Input.Press(GameAction.Back);
        game.Frames(1);
        Assert.True(game.Gm.Quit_panel!.ActiveSelf);
        Assert.False(game.Gm.PausePanel!.ActiveSelf);
        // The help text is checked along with the key, so that changing one without the other
        // fails here.
        Assert.DoesNotContain("Esc pause", HelpScreenBuilder.HelpText);
        Assert.Contains("Esc quit", HelpScreenBuilder.HelpText);
    }

    [Fact]
    public void the_garage_asks_for_select_only_for_a_truck_the_player_does_not_drive()
    {
        // With these two values stored, the truck after the driven one reads as available, which
        // the middle step of the test needs.
        using var game = Menu(s => { s.Set(SavedKeys.home, 1); s.Set(SavedKeys.GameScore, 2000); });
        var menu = MainMenu_handler.instance!;
        Assert.Equal(GarageRules.SelectedText, menu.PriceTxt!.Text);
        Assert.True(menu.SelectedMark!.ActiveSelf);
        // Browsing changes only the truck on show. The driven one stays as it was until
        // SelectPlayer, so the mark goes off here and comes back after that call.
        menu.Nexts();
        Assert.Equal(GarageRules.AvailableText, menu.PriceTxt.Text);
        Assert.False(menu.SelectedMark.ActiveSelf);
        menu.SelectPlayer();
        Assert.Equal(GarageRules.SelectedText, menu.PriceTxt.Text);
        Assert.True(menu.SelectedMark.ActiveSelf);
    }

    [Fact]
    public void a_coin_box_and_a_chest_say_on_screen_what_they_paid()
    {
        // Each game sits in its own using block, so the town is disposed before the menu is built.
        using (var game = new GameHarness())
        {
            game.InTown();
            var box = game.Engine.FindObjectOfType<cash_pickers>()!;
            // The box pays when the truck is on it, so the truck is put there and the frames below
            // let the pickup happen.
            game.Gm.PlayerController!.Teleport(box.Transform.Position);
            game.Frames(2);
            Assert.True(ToastsOf(game).IsShowing(game.Engine));
            Assert.Equal("+150 coins: coin box", ToastsOf(game).Text);
        }
        using (var game = Menu())
        {
            Daily_Reward_Manager.Instance!.ChestClick();
            Assert.Equal("+100 coins: day 1 chest", ToastsOf(game).Text);
            // The chest adds 100 to the 100 coins a new save already holds.
            Assert.Equal(200, game.Store.Get(SavedKeys.GameScore));
        }
    }

    [Fact]
    public void after_a_menu_coin_video_a_fuel_video_in_town_pays_no_coins()
    {
        // Both games report a reachable network, so the video requests are not turned down for
        // lack of one.
        var online = new FixedDeviceInfo { NetworkReachable = true };
        using (var menu = new GameHarness(GameScenes.MainMenuScene, s => s.Set(SavedKeys.PolicyCheck, 1), device: online))
        {
            menu.Frames(1);
            MainMenu_handler.instance!.WatchVideoAdForFreeCoins();
            // Calling the reward method directly plays the part of a video watched to its end.
            AdmobManager.instance!.AllRewardsOnWatchingRewardedAds();
            Assert.Equal(300, menu.Store.Get(SavedKeys.GameScore));
            Assert.Equal("+200 coins: coin video", ToastsOf(menu).Text);
            // The flag lives in the store and outlasts the scene, so it has to be cleared once the
            // coins are paid.
            Assert.Equal(0, menu.Store.Get(SavedKeys.AdForCoin));
        }
        // The flag as a run that paid a menu coin video before this fix left it: a fuel video must pay fuel only.
        using var game = new GameHarness(seed: s => { s.Set(SavedKeys.AdForCoin, 1); s.Set(SavedKeys.GameScore, 300); }, device: online);
        game.InTown();
        game.Gm.WatchVideoAdForFreeFuel();
        AdmobManager.instance!.AllRewardsOnWatchingRewardedAds();
        // The balance stays at 300; a coin payment would have made it 500.
        Assert.Equal(300, game.Store.Get(SavedKeys.GameScore));
        Assert.True(game.Gm.ExtraFueling);
    }

    [Fact]
    public void the_firefighter_rides_on_the_truck_and_gets_off_with_the_hose()
    {
        using var game = new GameHarness();
        game.InTown();
        var gm = game.Gm;
        Assert.NotNull(gm.fire_man);
        // As a child of the truck's transform, the firefighter moves with it without code of his
        // own.
        Assert.Same(gm.Player.Transform, gm.fire_man!.Transform.Parent);
        Assert.True(gm.fire_man.ActiveSelf);
        // The same call switches both ways: the first gets him off the truck, the second puts him
        // back on.
        gm.fps_Object_On();
        game.Frames(1);
        Assert.False(gm.fire_man.ActiveSelf);
        gm.fps_Object_On();
        game.Frames(1);
        Assert.True(gm.fire_man.ActiveSelf);
    }
}
