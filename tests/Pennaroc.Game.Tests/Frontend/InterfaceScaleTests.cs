/*
 * Lays out each listed screen at the window sizes and interface scales the option table offers,
 * and collects the drawn boxes that stick out of the window. For each scene one game is started,
 * and its screens are brought up in turn over the bottom one. Each combination is then set, laid
 * out and measured without running further frames. A new screen is covered only once its object
 * name is added to the table.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Frontend;

/// <summary>Every interface scale the settings offer fits every window size they offer, on every screen.</summary>
[Collection("game")]
public class InterfaceScaleTests
{
    /// <summary>The screens of a scene, by the name of the object each one is, shown one at a time.</summary>
    public static readonly TheoryData<int, string[]> Screens = new()
    {
        { GameScenes.MainMenuScene,
            ["startpanel", "newMainMenu", "VehicleSelectionPanel", "SettingsScreen", "ControlsPage", "Quit_panel", "rewardPanel",
            "AdsPersonlize", "Laoding_panel"] },
        { GameScenes.GamePlayScene,
            ["HudCanvas", "mission_Call_Object", "PausePanel", "missions_panel", "description_panel", "SettingsScreen",
            "ControlsPage", "Quit_panel", "AbortConfirmPanel", "HelpPanel", "M_complete_Panel", "M_failed_Panel", "reward_video_panel",
            "StartDummyLoading", "blackScreen", "water_respwan_panel"] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void every_screen_lies_inside_the_window_at_every_scale_and_window_size_offered(int scene, string[] screens)
    {
        // Marks the consent question as answered, so its panel does not come up over the screen
        // being measured.
        using var game = new GameHarness(scene, s => s.Set(SavedKeys.PolicyCheck, 1));
        game.Frames(2);
        var ui = game.Engine.Ui;
        var row = OptionTable.UiScale;
        var outside = new List<string>();
        foreach (var name in screens)
        {
            var screen = game.Find(name);
            var stack = ui.Screens;
            // Only this screen over the scene's bottom one.
            while (stack.Screens.Count > 1) stack.Exit(stack.Current!);
            // Screens that belong on the stack have to be pushed to be shown; base screens and
            // plain objects are just switched on.
            if (screen.GetComponent<UiScreen>() is { IsBase: false } s) stack.Push(s);
            else screen.SetActive(true);
            for (int size = OptionTable.WindowSize.Min; size <= OptionTable.WindowSize.Max; size++)
            {
                var (w, h) = OptionTable.WindowSizeOf(size);
                for (int scale = row.Min; scale <= row.Max; scale += row.Step)
                {
                    // Size and scale must both be set before Layout, since the boxes in the draw
                    // list are only as current as the last layout. The option holds a percentage,
                    // so 125 would become a factor of 1.25.
                    ui.SetScreenSize(w, h);
                    ui.UserScale = scale / 100f;
                    ui.Layout();
                    foreach (var r in ui.DrawList)
                    {
                        var box = r.Screen;
                        // A box without area draws nothing, so its position does not matter.
                        if (box.Width <= 0 || box.Height <= 0) continue;
                        // Half a pixel of overhang is allowed on each side, so rounding in the
                        // layout does not count as a miss.
                        if (box.X < -0.5f || box.Y < -0.5f || box.X + box.Width > w + 0.5f || box.Y + box.Height > h + 0.5f)
                            outside.Add($"{name} at {scale}% in {w}×{h}: {Path(r.GameObject)} {box}");
                    }
                }
            }
        }
        // Misses are gathered over the whole run, so one failure shows the pattern across sizes
        // and scales; duplicates are dropped and the list stops at 40.
        Assert.True(outside.Count == 0, string.Join("\n", outside.Distinct().Take(40)));
    }

    private static string Path(GameObject go)
    {
        var names = new List<string>();
        // The walk goes from the object up to the root, so each name is put in front to make the
        // path read from the root down.
        for (var t = go.Transform; t != null; t = t.Parent) names.Insert(0, t.GameObject.Name);
        return string.Join("/", names);
    }
}
