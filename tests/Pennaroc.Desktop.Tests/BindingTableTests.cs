/*
 * Takes a BindingTable through rebinding a control: BeginCapture names the action and whether a
 * key or a pad button is wanted, Captured delivers what was pressed, and the result is read from
 * the table's lists, messages and key caps or from the settings store. Bindings are saved in that
 * store, so building a second table on the same one plays the part of a restart. Tests cover
 * accepted, refused and cancelled keys, the reset to defaults, damaged saved values and the caps
 * shown on buttons.
 */
using Pennaroc.Desktop.Input;
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.Core;
using Raylib_cs;
using Xunit;

namespace Pennaroc.Desktop.Tests;

public class BindingTableTests
{
    /// <summary>
    /// The in-memory store starts without saved bindings, so the table holds the defaults. The
    /// store is returned too, for tests that read what was saved or build another table on it.
    /// </summary>
    private static (BindingTable, SettingsStore) Fresh()
    {
        var store = SettingsStore.InMemory();
        return (new BindingTable(store, new Log(null, echoToConsole: false), DefaultControls.Table, GameInput.Catalog), store);
    }

    /// <summary>
    /// Looks for the exact pair of key and action, so it is true for an action's second key as well
    /// as its main one.
    /// </summary>
    private static bool Answers(BindingTable t, KeyboardKey key, GameAction action) => t.Keys.Contains(new KeyBinding(key, (int)action));

    [Fact]
    public void A_new_key_replaces_the_main_one_takes_effect_at_once_and_survives_a_restart()
    {
        var (table, store) = Fresh();
        table.BeginCapture((int)GameAction.Horn, pad: false);
        Assert.True(table.Capturing);
        table.Captured(KeyboardKey.J);
        Assert.False(table.Capturing);
        // The keys the device reader maps each frame: J now sounds the horn, H no longer does.
        Assert.True(Answers(table, KeyboardKey.J, GameAction.Horn));
        Assert.False(Answers(table, KeyboardKey.H, GameAction.Horn));
        Assert.Equal("J", store.GetString("bind.key.Horn", ""));
        // Shares nothing with the first table but the store, so J can only have come from the
        // saved value.
        var again = new BindingTable(store, new Log(null, echoToConsole: false), DefaultControls.Table, GameInput.Catalog);
        Assert.True(Answers(again, KeyboardKey.J, GameAction.Horn));
        Assert.Equal("J", again.Describe((int)GameAction.Horn, pad: false));
    }

    [Theory]
    [InlineData(GameAction.Horn, KeyboardKey.W, "W is already Accelerate")]
    [InlineData(GameAction.Accelerate, KeyboardKey.Enter, "Enter is already Accept")]
    [InlineData(GameAction.Spray, KeyboardKey.A, "A is already MoveLeft")]
    [InlineData(GameAction.Pause, KeyboardKey.G, "G is already ")]
    public void A_key_another_action_uses_in_the_same_place_is_refused_with_a_message(GameAction action, KeyboardKey key, string message)
    {
        var (table, _) = Fresh();
        // Taken before the capture, because a refusal must leave the old binding as it was and not
        // just show a message.
        var before = table.Describe((int)action, pad: false);
        table.BeginCapture((int)action, pad: false);
        table.Captured(key);
        // Only the start is compared, which lets the G case leave open which action holds the key.
        Assert.StartsWith(message, table.Message);
        Assert.Equal(before, table.Describe((int)action, pad: false));
    }

    [Theory]
    [InlineData(GameAction.MoveForward, KeyboardKey.H)] // the horn is a driving key, walking is elsewhere
    [InlineData(GameAction.Horn, KeyboardKey.G)]         // the garage key is a menu key
    [InlineData(GameAction.Accelerate, KeyboardKey.Up)]  // its own second key becomes its main one
    public void A_key_in_use_only_somewhere_else_is_taken(GameAction action, KeyboardKey key)
    {
        var (table, _) = Fresh();
        table.BeginCapture((int)action, pad: false);
        table.Captured(key);
        Assert.True(Answers(table, key, action), table.Message);
        // Up is in the default list for Accelerate already. Making it the main key must move that
        // pair, not add it a second time.
        Assert.Single(table.Keys, k => k == new KeyBinding(key, (int)action));
    }

    [Fact]
    public void Escape_cancels_reset_brings_the_defaults_back_and_a_damaged_saved_key_is_ignored()
    {
        var (table, store) = Fresh();
        table.BeginCapture((int)GameAction.Horn, pad: false);
        // Escape ends the capture instead of being bound, so the horn still answers to H.
        table.Captured(KeyboardKey.Escape);
        Assert.Equal("Unchanged", table.Message);
        Assert.True(Answers(table, KeyboardKey.H, GameAction.Horn));

        // With pad set, the capture takes a gamepad button and saves it under bind.pad, apart from
        // the keyboard's bind.key entries.
        table.BeginCapture((int)GameAction.Siren, pad: true);
        table.Captured(GamepadButton.RightTrigger2);
        Assert.Equal("RightTrigger2", store.GetString("bind.pad.Siren", ""));
        table.ResetToDefaults();
        // The whole lists are compared, so the reset must undo the Siren change and leave the
        // other bindings at their defaults too.
        Assert.Equal(InputBindings.Keys(DefaultControls.Table), table.Keys);
        Assert.Equal(InputBindings.Pad(DefaultControls.Table), table.Pads);

        // Written after the reset, so that the new table meets this unreadable name and has to
        // fall back to the default H.
        store.SetString("bind.key.Horn", "NoSuchKey");
        var again = new BindingTable(store, new Log(null, echoToConsole: false), DefaultControls.Table, GameInput.Catalog);
        Assert.True(Answers(again, KeyboardKey.H, GameAction.Horn));
    }

    [Fact]
    public void Key_caps_follow_the_player_s_keys_and_the_device_used_last()
    {
        var (table, _) = Fresh();
        // The buttons need a scene to live in. This engine has its own settings and no link to the
        // table, which is simply handed each button.
        var engine = new GameEngine(new EngineServices
        {
            Settings = SettingsStore.InMemory(),
            Log = new Log(null, echoToConsole: false),
            Input = GameInput.Catalog
        });
        UiButton horn = null!, back = null!;
        engine.Scenes.Register(new SceneDefinition(0, "t", s =>
        {
            horn = s.Create("Horn").AddComponent(new UiButton { Hotkey = (int)GameAction.Horn, ShowsKey = true });
            back = s.Create("Back").AddComponent(new UiButton { Hotkey = (int)GameAction.Back, ShowsKey = true });
        }));
        // Runs the scene's builder, which fills in horn and back; before this they are null.
        engine.Scenes.LoadImmediately(0);
        Assert.Equal("H", table.Prompt(horn));
        Assert.Equal("Esc", table.Prompt(back));
        // Number keys read as digits, arrows as arrows; a button that shows no key has no cap.
        Assert.Equal("1", table.KeyCap((int)GameAction.MoreGame1));
        Assert.Equal("←", table.KeyCap((int)GameAction.Left));
        horn.ShowsKey = false;
        Assert.Null(table.Prompt(horn));
        horn.ShowsKey = true;
        table.BeginCapture((int)GameAction.Horn, pad: false);
        table.Captured(KeyboardKey.J);
        // The cap is worked out from the current bindings at each call, so the same button changes
        // from H to J without being rebuilt.
        Assert.Equal("J", table.Prompt(horn));
        // Prompts now come from the pad bindings, so the horn shows LB whatever key it was just
        // given.
        table.PadLastUsed = true;
        Assert.Equal("LB", table.Prompt(horn));
        Assert.Equal("B", table.Prompt(back));
    }
}
