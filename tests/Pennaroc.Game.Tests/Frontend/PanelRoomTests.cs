/*
 * Checks the laid-out rectangles of the message strip, the consent panel and the pause panel, so
 * that things shown together do not cover each other or leave holes. A test brings up a screen,
 * calls Settle to let layout and game frames act on each other, then compares the Screen
 * rectangles. Those rectangles are only as fresh as the last layout, so Settle has to come after a
 * change and before a reading. The strip's placing rule is also tested alone, through
 * ToastView.ClearOf with made-up rectangles.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using Pennaroc.Game.Tests.Gameplay;

namespace Pennaroc.Game.Tests.Frontend;

/// <summary>What shows on screen keeps out of the way of what else shows: the message strip, the consent panel's rows.</summary>
[Collection("game")]
public class PanelRoomTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one ending at X
    /// 100 and one starting at X 100 are clear of each other.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && a.X + a.Width > b.X && a.Y < b.Y + b.Height && a.Y + a.Height > b.Y;

    /// <summary>Lays out, lets the strip move, and lays out again, as the host's frames do.</summary>
    private static void Settle(GameHarness game)
    {
        // The strip reacts to rectangles from the layout before it, so one round finds the panels
        // and the second lets the strip answer where they ended up.
        for (int i = 0; i < 2; i++)
        {
            game.Engine.Ui.Layout();
            game.Frames(1);
        }
        // The last layout turns the strip's final move into the Screen rectangle the tests read.
        game.Engine.Ui.Layout();
    }

    [Theory]
    [InlineData(1, 1280, 720)] // a fire: countdown, fire bar, the hint banner
    [InlineData(38, 1280, 720)] // a chase: its distance boxes beside the countdown
    [InlineData(1, 1920, 1080)]
    public void a_reward_message_in_a_mission_sits_clear_of_the_countdown_panels(int mission, int width, int height)
    {
        using var game = new GameHarness();
        game.Engine.Ui.SetScreenSize(width, height);
        game.InTown();
        game.AcceptMission(mission);
        // The mission gets a moment to bring up its panels before the message has to avoid them.
        game.Seconds(1.5);
        Toasts.Paid(game.Gm, 150, "coin box");
        Settle(game);
        var strip = game.Find("Toast");
        Assert.True(strip.ActiveInHierarchy);
        var toast = strip.GetComponent<UiRect>()!.Screen;
        // The list covers both kinds of mission, and the filter keeps the panels that are really
        // visible in this one.
        var panels = new[] { "Timer_text_obj", "Fire_Bar", "instruction_Text", "DistanceTextObj", "MAxDistanceTextObj" }
            .Select(game.Find).Where(p => p.ActiveInHierarchy).ToList();
        // Without this check a mission showing no panels would pass, because the loop below would
        // have nothing to compare.
        Assert.True(panels.Count >= 2, "the mission shows its countdown panels");
        foreach (var p in panels)
        {
            var under = p.GetComponent<UiRect>()!.Screen;
            Assert.False(Overlap(toast, under), $"the message covers {p.Name}: {toast} over {under}");
        }
        // Still near the top, not pushed off into the middle of the view.
        Assert.InRange(toast.Y, 0, height * 0.4f);
    }

    [Fact]
    public void with_no_mission_the_message_keeps_its_place_and_goes_back_there_after_one()
    {
        using var game = new GameHarness();
        game.InTown();
        Toasts.Paid(game.Gm, 150, "coin box");
        Settle(game);
        var rect = game.Find("Toast").GetComponent<UiRect>()!;
        float home = rect.Screen.Y;
        // Waits until the first message has run out, so that the next one is placed afresh.
        game.Seconds(Toasts.ShowSeconds + 0.5);
        game.AcceptMission(1);
        game.Seconds(1.5);
        Toasts.Paid(game.Gm, 150, "coin box");
        Settle(game);
        Assert.True(rect.Screen.Y > home, "moved down under the mission's panels");
        game.Gm.Abort();
        game.Seconds(Toasts.ShowSeconds + 0.5);
        Toasts.Paid(game.Gm, 150, "coin box");
        Settle(game);
        // Compared to one decimal place, which leaves room for float rounding in the layout.
        Assert.Equal(home, rect.Screen.Y, 1);
    }

    [Fact]
    public void strip_moves_below_each_panel_it_meets_in_turn_beside_a_tall_one_and_ignores_one_beside_it()
    {
        var home = new ScreenRect(260, 84, 760, 54);
        ReadOnlySpan<ScreenRect> stacked =
        [
            new(500, 80, 300, 40), // under the strip's home: pushes it down
            new(560, 120, 200, 50), // under the pushed strip: pushes it again
            new(0, 100, 200, 400), // beside it: no effect
        ];
        // The strip spans 84 to 138 down. The first panel ends at 120, so with the gap of 8 the
        // strip moves to 128; there it meets the second, which ends at 170, and moves to 178. The
        // third ends at X 200, left of the strip's 260.
        Assert.Equal((260f, 178f), ToastView.ClearOf(stacked, home, 8, 288, 1280));
        Assert.Equal((260f, 84f), ToastView.ClearOf(stacked[2..], home, 8, 288, 1280));
        // The menu's column runs down the window: the strip goes to its right, at its own height.
        ReadOnlySpan<ScreenRect> menu = [new(24, 90, 360, 600)];
        // Going below this column would need Y 698, far past the limit of 288. The strip goes
        // right instead, to 24 + 360 + 8 = 392, and still fits, ending at 1152 of 1280.
        Assert.Equal((392f, 84f), ToastView.ClearOf(menu, home, 8, 288, 1280));
    }

    [Fact]
    public void a_message_in_the_menu_sits_beside_the_menu_column()
    {
        using var game = new GameHarness(GameScenes.MainMenuScene, s => s.Set(SavedKeys.PolicyCheck, 1));
        game.Frames(1);
        // The panels are switched by hand, so no key press takes part in this layout test.
        MainMenu_handler.instance!.startpanel!.SetActive(false);
        game.Find("newMainMenu").SetActive(true);
        Toasts.Show(game.Find("newMainMenu").GetComponent<UiRect>()!, "No video is available right now. Try again in a moment.");
        Settle(game);
        var toast = game.Find("Toast").GetComponent<UiRect>()!.Screen;
        var menu = game.Find("newMainMenu").GetComponent<UiRect>()!.Screen;
        Assert.False(Overlap(toast, menu), $"{toast} over the menu {menu}");
        // A small Y shows that the strip moved sideways and was not pushed down past the column.
        Assert.InRange(toast.Y, 0, 150);
        Assert.True(toast.X + toast.Width <= game.Engine.Ui.ScreenWidth);
    }

    [Fact]
    public void consent_rows_close_up_until_manage_options_opens_the_choice_between_them()
    {
        // No PolicyCheck is seeded here, so the menu scene opens with the consent panel.
        using var game = new GameHarness(GameScenes.MainMenuScene);
        game.Frames(1);
        var top = game.Find("ManageButton").GetComponent<UiRect>()!;
        var bottom = game.Find("ConsentContinueButton").GetComponent<UiRect>()!;
        var bar = game.Find("settingBar");
        Settle(game);
        // The free space runs from the upper row's lower edge to the lower row's top: a row at 300
        // that is 50 high, with the next at 370, leaves 20.
        float gap = bottom.Screen.Y - (top.Screen.Y + top.Screen.Height);
        Assert.InRange(gap, 8f, 48f);
        game.Engine.Input.Press(GameAction.Controls); // Manage options
        game.Frames(1);
        Settle(game);
        Assert.True(bar.ActiveInHierarchy);
        var b = bar.GetComponent<UiRect>()!.Screen;
        // Both rows are read again through the same UiRect references, which now give the
        // positions of the opened panel.
        Assert.True(b.Y >= top.Screen.Y + top.Screen.Height && b.Y + b.Height <= bottom.Screen.Y,
            $"the choice {b} lies between the rows {top.Screen} and {bottom.Screen}");
        var panel = game.Find("AdPanel").GetComponent<UiRect>()!.Screen;
        Assert.True(bottom.Screen.Y + bottom.Screen.Height <= panel.Y + panel.Height, "the bottom row stays inside the panel");
    }

    [Fact]
    public void pause_panel_closes_up_under_settings_with_no_mission_and_fits_the_abort_row_in_one()
    {
        using var game = new GameHarness();
        game.InTown();
        var settings = game.Find("PauseSettingsButton").GetComponent<UiRect>()!;
        var abort = game.Find("PauseAbortButton");
        var hint = game.Find("NavHint").GetComponent<UiRect>()!;
        // Reads the rectangles at the moment of the call, so it measures whichever layout Settle
        // produced last.
        float Gap(UiRect above) => hint.Screen.Y - (above.Screen.Y + above.Screen.Height);

        game.Gm.Pause_Resume();
        Settle(game);
        Assert.False(abort.ActiveInHierarchy);
        Assert.InRange(Gap(settings), 0f, 48f);
        game.Gm.Pause_Resume();

        game.AcceptMission(1);
        game.Frames(2);
        game.Gm.Pause_Resume();
        Settle(game);
        Assert.True(abort.ActiveInHierarchy);
        // The abort row is now the last one above the hint, so the gap is measured from it and no
        // longer from the settings row.
        Assert.InRange(Gap(abort.GetComponent<UiRect>()!), 0f, 48f);
    }
}
