/*
 * Plays through the main menu: title card, garage return, sound, Back key, the move into the town,
 * coin videos, web links, analytics, music and the idle camera. Each test starts the menu scene
 * with the consent question answered, acts through the menu handler, a button or simulated input,
 * and then checks panels, store, log or engine state. Calls on the handler take effect at once,
 * while input, timers and scene changes need frames to run first. The handler is reached through
 * its static instance, which belongs to the harness started last.
 */
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Frontend;

public class MenuTests
{
    private static GameHarness Menu(Action<SettingsStore>? seed = null)
    {
        // The consent question has been answered on an earlier start.
        var game = new GameHarness(GameScenes.MainMenuScene, s => { s.Set(SavedKeys.PolicyCheck, 1); seed?.Invoke(s); });
        game.Frames(1);
        return game;
    }

    private static MainMenu_handler M => MainMenu_handler.instance!;

    [Fact]
    public void Fresh_start_shows_100_coins_the_sound_on_and_the_title_card_for_six_seconds()
    {
        using var game = Menu();
        Assert.Equal("100", M.Cash_textFoMainMenu!.Text);
        Assert.True(M.SoundOn!.ActiveSelf);
        Assert.Equal(1, game.Store.Get(SavedKeys.MainMenu));
        Assert.True(M.startpanel!.ActiveSelf);
        Assert.False(M.newMainMenu!.ActiveSelf);
        // The harness has already run one frame, so 5.9 seconds stays just under the six-second
        // limit and the further 0.2 passes it.
        game.Seconds(5.9);
        Assert.True(M.startpanel.ActiveSelf);
        game.Seconds(0.2);
        Assert.False(M.startpanel.ActiveSelf);
        Assert.True(M.newMainMenu.ActiveSelf);
    }

    [Fact]
    public void Coming_back_for_the_garage_opens_it_with_no_title_card_and_clears_home()
    {
        using var game = Menu(s => s.Set(SavedKeys.home, 1));
        Assert.True(M.VehicleSelectionPanel!.ActiveSelf);
        Assert.False(M.startpanel!.ActiveSelf);
        // The timer that closes the title card must not be pending either, or it would go off
        // seconds later while the player is in the garage.
        Assert.False(M.IsInvoking(nameof(MainMenu_handler.Start_panel_off)));
        // The request is used up on opening, so the next start shows the title card again.
        Assert.Equal(0, game.Store.Get(SavedKeys.home));
    }

    [Fact]
    public void The_sound_switch_writes_the_negation_and_the_player_volume_follows()
    {
        using var game = Menu(s => s.SetInt("Sound", 7));
        // Any value but 1 reads as off; pressing writes its negation.
        Assert.False(M.SoundOn!.ActiveSelf);
        Assert.Equal(0f, game.Engine.Audio.UserVolume);
        M.SoundSetting();
        // The logical negation of 7 is 0, so the first press leaves the sound off and only tidies
        // the stored value. The second press turns 0 into 1 and the sound on.
        Assert.Equal(0, game.Store.Get(SavedKeys.Sound));
        M.SoundSetting();
        Assert.Equal(1, game.Store.Get(SavedKeys.Sound));
        Assert.True(M.SoundOn.ActiveSelf);
        Assert.Equal(1f, game.Engine.Audio.UserVolume);
        M.SoundSetting();
        Assert.Equal(0, game.Store.Get(SavedKeys.Sound));
        Assert.False(M.SoundOn.ActiveSelf);
        Assert.Equal(0f, game.Engine.Audio.UserVolume);
    }

    [Fact]
    public void Back_key_rules_title_card_garage_and_quit_dialog()
    {
        using var game = Menu();
        var input = game.Engine.Input;
        // The key is read during a frame, so a press has no effect until one has run.
        void Back() { input.Press(GameAction.Back); game.Frames(1); }

        Back(); // the title card is up: nothing
        Assert.False(M.Quit_panel!.ActiveSelf);
        // Closes the title card at once instead of waiting out its six seconds, so the next Back
        // reaches the menu and opens the quit dialog.
        M.Start_panel_off();
        Back();
        Assert.True(M.Quit_panel.ActiveSelf);
        Back();
        Assert.False(M.Quit_panel.ActiveSelf);

        M.OnClickGarage();
        M.Laoding_panel!.SetActive(true);
        Back(); // the loading cover is on top: nothing beneath it hears the key
        Assert.True(M.VehicleSelectionPanel!.ActiveSelf);
        M.Laoding_panel.SetActive(false);
        // With the cover gone, the same key closes the garage and returns to the menu. One press
        // may do only one step, so the quit dialog has to stay shut.
        Back();
        Assert.False(M.VehicleSelectionPanel.ActiveSelf);
        Assert.True(M.newMainMenu!.ActiveSelf);
        Assert.False(M.Quit_panel.ActiveSelf);

        // Esc on the reward panel closes that panel only, not the menu behind it.
        M.DailyRewardBtn();
        Back();
        Assert.False(M.rewardPanel!.ActiveSelf);
        Assert.False(M.Quit_panel.ActiveSelf);
    }

    [Fact]
    public void Play_stores_the_shown_truck_and_goes_to_the_preloaded_town_even_in_the_first_second()
    {
        // Opens on the garage with exactly the 4000 coins that unlock index 2, the truck reached
        // by the two steps below.
        using var game = Menu(s => { s.Set(SavedKeys.home, 1); s.Set(SavedKeys.GameScore, 4000); });
        M.Nexts();
        M.Nexts();
        // Loading in the background starts about a second after the menu does, so play is pressed
        // here before there is a load to finish and has to start it itself.
        Assert.Null(M.async); // no load started yet
        Assert.True(game.Engine.Find("GaragePlayButton")!.GetComponent<UiButton>()!.Click());
        Assert.Equal(2, game.Store.Get(SavedKeys.PlayerNo));
        game.Frames(2);
        Assert.Equal(GameScenes.GamePlaySceneName, game.Engine.Scenes.ActiveSceneName);
        // The stored index 2 has to carry over into the new scene and pick the truck that is
        // driven there.
        Assert.Equal("FireTruck2", Pennaroc.Game.Gameplay.GameManager.instance!.Player.Name);
    }

    [Fact]
    public void The_gameplay_scene_is_built_after_a_second_but_waits_for_play()
    {
        using var game = Menu();
        // Just past the one-second delay after which the town starts loading.
        game.Seconds(1.1);
        Assert.NotNull(M.async);
        game.Seconds(3);
        // More than four seconds in, the town is loaded but held back: the menu stays the active
        // scene until play lets the change happen.
        Assert.Equal("MainMenu", game.Engine.Scenes.ActiveSceneName);
        M.Start_panel_off();
        M.OnClick_Play();
        // The cover goes up within the call, and the scene changes in the next frame.
        Assert.True(M.Laoding_panel!.ActiveSelf);
        game.Frames(1);
        Assert.Equal(GameScenes.GamePlaySceneName, game.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Coin_video_flags_and_payout()
    {
        // Flags for the other two rewards are left over from earlier requests; asking for coins
        // has to clear both, or the video could pay for the wrong thing.
        using var game = Menu(s => { s.Set(SavedKeys.AdForCar, 1); s.Set(SavedKeys.AdForFuel, 1); s.Set(SavedKeys.home, 1); });
        M.WatchVideoAdForFreeCoins();
        Assert.Equal((0, 1, 0),
            (game.Store.Get(SavedKeys.AdForCar), game.Store.Get(SavedKeys.AdForCoin), game.Store.Get(SavedKeys.AdForFuel)));
        var toasts = game.Engine.Registry.Get<Toasts>()!;
        Assert.True(toasts.IsShowing(game.Engine)); // the harness has no network: nothing to show, and the player is told
        Assert.Equal(Pennaroc.Game.Services.AdmobManager.NoNetworkText, toasts.Text);
        // Opening the garage has already cleared home, so it is set again to show that the payout
        // clears it too.
        game.Store.Set(SavedKeys.home, 1);
        M.DoubleCoinreward();
        // The 100 starting coins plus 200 for the video. The payout is called directly, because no
        // advert can be shown without a network.
        Assert.Equal(300, game.Store.Get(SavedKeys.GameScore));
        Assert.Equal("300", M.Cash_textFoMainMenu!.Text);
        Assert.Equal(0, game.Store.Get(SavedKeys.home));
    }

    [Fact]
    public void Rate_us_and_more_games_open_our_pages_and_end_the_rating_prompt()
    {
        using var game = Menu();
        M.Rate_us();
        M.More_Games();
        Assert.Equal(5, game.Store.Get(SavedKeys.review));
        Assert.Equal(10, game.Store.Get(SavedKeys.FuelTank));
        var links = (RecordingLinkOpener)game.Engine.Links;
        // With nothing seeded, the addresses are the defaults the link keys carry. A trailing
        // slash is trimmed before comparing, since it does not change which page is meant.
        Assert.Equal([GameLinks.StorePage.Absent, GameLinks.DeveloperPage.Absent], links.Opened.Select(u => u.TrimEnd('/')).ToArray());
    }

    [Fact]
    public void A_store_page_that_is_not_http_is_refused_and_logged()
    {
        // The page address can be overridden in the settings, so it may hold any scheme. A file
        // address must not reach the opener and has to leave a log line naming the setting.
        using var game = Menu(s => s.Set(GameLinks.StorePage, "file:///etc/passwd"));
        M.Rate_us();
        Assert.Empty(((RecordingLinkOpener)game.Engine.Links).Opened);
        Assert.True(game.Log.ContainsSince(0, "could not open the page link.store"));
    }

    [Fact]
    public void Menu_buttons_log_their_analytics_event()
    {
        using var game = Menu();
        M.Start_panel_off();
        game.Engine.Find("GarageButton")!.GetComponent<UiButton>()!.Click();
        // Exactly one event may match: a second would mean that the click is logged twice. The
        // parameters are checked by position, so their order counts as well.
        var e = Assert.Single(game.Analytics.Recent, e => e.Name == "ButtonPressedHalvenrook");
        Assert.Equal(("ScreenName", "MainMenu"), (e.Parameters[0].Name, e.Parameters[0].Value));
        Assert.Equal(("ButtonClicked", "Garage"), (e.Parameters[1].Name, e.Parameters[1].Value));
    }

    [Fact]
    public void The_menu_starts_the_music_and_the_music_slider_governs_it()
    {
        using var game = Menu();
        var music = M.Music!;
        Assert.True(music.IsPlaying);
        Assert.Equal(Pennaroc.Game.Core.SoundChannels.Music, music.Channel);
        Assert.True(game.Engine.Audio.Gain(music, 1f) > 0f);
        // The slider acts on the music channel's gain while the track goes on playing: at 0 the
        // gain is exactly zero.
        GameOptions.Of(game.Engine)!.Set(OptionTable.MusicVolume, 0);
        Assert.Equal(0f, game.Engine.Audio.Gain(music, 1f));
    }

    [Fact]
    public void Idle_orbit_settles_at_a_tenth_of_a_degree_a_frame_and_a_drag_speeds_it_up()
    {
        using var game = Menu();
        game.Seconds(5);
        Assert.Equal(0.1f, M.x, 3);
        var input = game.Engine.Input;
        input.PointerDown = true;
        // The pointer is held and moved 5 units to the right in each of 120 frames, because a drag
        // is seen as a change of position from one frame to the next.
        for (int i = 0; i < 120; i++)
        {
            input.Pointer = new System.Numerics.Vector2(300 + i * 5, 300);
            game.Frames(1);
        }
        Assert.True(M.x > 5f, $"orbit step {M.x}");
        Assert.InRange(M.mainCamera!.FieldOfView, 50f, 55f);
        input.PointerDown = false;
        game.Seconds(5);
        // Compared to two decimals here and three above, because the value is still easing back
        // from the drag after five seconds.
        Assert.Equal(0.1f, M.x, 2);
    }
}
