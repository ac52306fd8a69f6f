/*
 * Checks that options reach the objects of the town they control: the pause panel, the minimap and
 * the siren lamps. A test either seeds the option before the town loads or sets it through
 * GameOptions while the town runs, then reads the object itself. The two routes differ, because a
 * new scene has to pick up the stored value while a running one has to be told.
 */
using Pennaroc.Game.Core;
using Pennaroc.Game.Platform.Minimap;
using Pennaroc.Game.Tests.Gameplay;
using Pennaroc.Game.World;

namespace Pennaroc.Game.Tests.Frontend;

/// <summary>Settings that act on the town: each takes effect at once and holds in a new scene.</summary>
[Collection("game")]
public class SettingsEffectTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_the_window_focus_pauses_play_when_the_setting_is_on(bool setting, bool pauses)
    {
        using var game = new GameHarness(seed: s => s.SetInt(OptionTable.PauseOnFocusLoss.Key, setting ? 1 : 0));
        game.InTown();
        var input = game.Engine.Input;
        // Losing focus is seen in the next frame, so a frame runs before the panel is read.
        input.WindowFocused = false;
        game.Frames(1);
        Assert.Equal(pauses, game.Gm.PausePanel!.ActiveSelf);
        Assert.Equal(pauses ? 0f : 1f, game.Engine.Time.TimeScale);
        // Coming back does not resume by itself; the player resumes when ready.
        input.WindowFocused = true;
        game.Frames(1);
        Assert.Equal(pauses, game.Gm.PausePanel.ActiveSelf);
    }

    [Fact]
    public void North_up_reaches_the_minimap_now_and_in_the_next_town()
    {
        using var game = new GameHarness();
        game.Frames(1);
        var map = game.Engine.FindObjectOfType<MiniMapController>(includeInactive: true)!;
        Assert.False(map.NorthUp);
        GameOptions.Of(game.Engine)!.Set(OptionTable.MinimapNorthUp, 1);
        // Read without a frame in between: the option is pushed to the map during Set.
        Assert.True(map.NorthUp);
        // The reload builds a new controller, so the map is searched for again and not reused.
        game.Engine.Scenes.LoadScene(GameScenes.GamePlayScene);
        game.Frames(1);
        Assert.True(game.Engine.FindObjectOfType<MiniMapController>(includeInactive: true)!.NorthUp);
    }

    [Fact]
    public void Reduced_strobe_flips_the_lamps_every_half_second_at_half_brightness()
    {
        using var game = new GameHarness();
        game.Frames(1);
        var sirens = game.Gm.Player.GetComponent<policeSirens>()!;
        GameOptions.Of(game.Engine)!.Set(OptionTable.ReducedStrobe, 1);
        Assert.True(sirens.ReducedStrobe);
        if (!sirens.moop_enabled) sirens.AlarmSet();
        var lamp = sirens.Sirens[0];
        var seen = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            game.Frames(1);
            // Only changes are recorded, so the list holds the starting brightness and one entry
            // for each flip.
            if (seen.Count == 0 || seen[^1] != lamp.Brightness) seen.Add(lamp.Brightness);
        }
        // Two seconds: a handful of flips, never above half the normal brightness.
        Assert.InRange(seen.Count, 3, 6);
        // The starting value may date from before the option was set, so it is skipped. The small
        // margin covers float rounding.
        Assert.All(seen.Skip(1), b => Assert.True(b <= sirens.brightness * 0.5f + 1e-4f)); // after the first flip
    }
}
