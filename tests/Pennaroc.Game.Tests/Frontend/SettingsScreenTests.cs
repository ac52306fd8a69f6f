/*
 * Tests the options from their table up to the settings screen. OptionTable rows give each option
 * its key, range and stepping; GameOptions stores a value and passes it on to the engine;
 * SettingsScreen changes the chosen line by key. The tests go through these layers in that order,
 * and the last two open the screen from the menu and from the pause panel to check where Back
 * leads.
 */
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.App;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Frontend;

/// <summary>
/// The file test builds engines by hand around a real SettingsStore, while the screen tests use the
/// harness and its own store.
/// </summary>
public class SettingsScreenTests
{
    [Theory]
    [InlineData(OptionKind.Slider, 90, +1, 100)]
    [InlineData(OptionKind.Slider, 100, +1, 100)]
    [InlineData(OptionKind.Slider, 0, -1, 0)]
    [InlineData(OptionKind.Toggle, 1, +1, 0)]
    [InlineData(OptionKind.Toggle, 0, -1, 1)]
    [InlineData(OptionKind.Choice, 3, +1, 0)]
    [InlineData(OptionKind.Choice, 0, -1, 3)]
    public void Sliders_stop_at_their_ends_and_toggles_and_choices_wrap(OptionKind kind, int from, int direction, int expected)
    {
        // One row stands for each kind, so the cases above depend on the ranges of these three
        // rows.
        var row = kind switch
        {
            OptionKind.Slider => OptionTable.MasterVolume,
            OptionKind.Toggle => OptionTable.Fullscreen,
            _ => OptionTable.WindowSize,
        };
        // A slider moves by 10 and is held at 0 and 100, so 100 stays 100. The window size has
        // values 0 to 3, so a step past 3 gives 0 and a step below 0 gives 3.
        Assert.Equal(expected, row.Stepped(from, direction));
    }

    [Fact]
    public void Every_setting_key_is_its_own_and_collides_with_no_progress_key()
    {
        var keys = OptionTable.All.Select(r => r.Key).ToList();
        // A repeated key would make the distinct count smaller than the full one.
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.All(keys, k => Assert.StartsWith("opt.", k));
        Assert.All(OptionTable.All, r => Assert.InRange(r.Default, r.Min, r.Max));
    }

    [Fact]
    public void A_setting_survives_a_restart_and_a_hand_edited_value_is_held_in_range()
    {
        var dir = Directory.CreateTempSubdirectory("pennaroc-opt-");
        try
        {
            var file = Path.Combine(dir.FullName, "settings.txt");
            var log = new Log(echoToConsole: false);
            // This store is disposed before the file is opened again, so the second engine gets
            // its values from the file and not from memory.
            using (var store = SettingsStore.Open(file, log))
            {
                var engine = new GameEngine(new EngineServices { Settings = store, Log = log });
                GameApp.Register(engine);
                GameOptions.Of(engine)!.Set(OptionTable.EffectsVolume, 40);
                // Written straight to the store, past GameOptions, just as an edit of the file
                // would be.
                store.SetInt(OptionTable.MasterVolume.Key, 900);
            }
            using (var store = SettingsStore.Open(file, log))
            {
                var engine = new GameEngine(new EngineServices { Settings = store, Log = log });
                GameApp.Register(engine);
                Assert.Equal(0.4f, engine.Audio.ChannelVolume(Pennaroc.Game.Core.SoundChannels.Effects), 4);
                // The stored 900 is read as the maximum of 100, which makes the player volume
                // below 1 and not 9.
                Assert.Equal(100, GameOptions.Of(engine)!.Get(OptionTable.MasterVolume));
                Assert.Equal(1f, engine.Audio.UserVolume);
            }
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void From_the_menu_arrows_change_the_chosen_line_and_esc_goes_back_without_the_quit_dialog()
    {
        using var game = new GameHarness(GameScenes.MainMenuScene, s => s.Set(SavedKeys.PolicyCheck, 1));
        game.Frames(1);
        var menu = MainMenu_handler.instance!;
        // The title card must be gone first, or the Settings key would not be the menu's to
        // answer.
        menu.Start_panel_off();
        var input = game.Engine.Input;
        input.Press(GameAction.Settings);
        game.Frames(1);
        var screen = menu.Settings!;
        Assert.True(screen.IsOpen);
        Assert.False(menu.newMainMenu!.ActiveSelf);

        input.Press(GameAction.Left); // master volume, 100 -> 90
        game.Frames(1);
        // The fallback of -1 is returned only for a missing key, so 90 proves that the value was
        // stored.
        Assert.Equal(90, game.Store.GetInt(OptionTable.MasterVolume.Key, -1));
        Assert.Equal(0.9f, game.Engine.Audio.UserVolume, 4);
        Assert.Equal("90%", screen.Lines[0].Texts[2].Text);
        input.Press(GameAction.Down);
        game.Frames(1);
        input.Press(GameAction.Left);
        game.Frames(1);
        // One step of 10 down from the default music volume of 70.
        Assert.Equal(60, game.Store.GetInt(OptionTable.MusicVolume.Key, -1));

        input.Press(GameAction.Back);
        // The second frame would reveal a Back press that closed the screen and then reached the
        // menu, where it opens the quit question.
        game.Frames(2);
        Assert.False(screen.IsOpen);
        Assert.True(menu.newMainMenu.ActiveSelf);
        Assert.False(menu.Quit_panel!.ActiveSelf);
    }

    [Fact]
    public void From_the_pause_panel_the_game_stays_paused_and_esc_returns_to_the_panel()
    {
        using var game = new GameHarness();
        game.InTown();
        game.Gm.Pause_Resume();
        var input = game.Engine.Input;
        input.Press(GameAction.Settings);
        game.Frames(1);
        // Here the screen is found by its object name, since the menu's handler is not part of the
        // town.
        var screen = game.Find("SettingsScreen").GetComponent<SettingsScreen>()!;
        Assert.True(screen.IsOpen);
        Assert.False(game.Gm.PausePanel!.ActiveSelf);
        input.Press(GameAction.Back);
        game.Frames(2);
        Assert.False(screen.IsOpen);
        Assert.True(game.Gm.PausePanel.ActiveSelf);
        Assert.False(game.Gm.Quit_panel!.ActiveSelf);
        // Time must still stand: leaving the settings returns to the paused game and does not
        // resume it.
        Assert.Equal(0f, game.Engine.Time.TimeScale);
    }
}
