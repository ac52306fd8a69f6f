using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using Pennaroc.Game.Gameplay;
using static Pennaroc.Game.Scenes.Hud.HudLook;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes.Hud;

/// <summary>The pause panel with its column of buttons, and the screens opened from it: settings, quit, abort.</summary>
public static class PauseScreenBuilder
{
    private const float Height = 536f, RowStep = 66f;

    public static void Build(Transform canvas, GameManager gm, AbortConfirm confirm)
    {
        var pause = Panel(canvas, "PausePanel", V(0.5f, 0.5f), V(0, 0), V(420, Height));
        var screen = Screen(pause, new PauseScreen(), back: gm.Pause_Resume);
        Label(pause.Transform, "Title", "Paused", V(0.5f, 0), V(0, 18), V(380, 50), 38f, pivot: V(0.5f, 0));
        var settings = SettingsScreenBuilder.Build(canvas);
        var items = HudButton.Column(pause.Transform, 90, RowStep, V(300, 56),
            new("ResumeButton", "Resume", gm.Pause_Resume, GameAction.Pause, Good),
            new("BoardButton", "Mission board", gm.OpenMissions_Panel, GameAction.Board, Blue),
            new("MenuButton", "Main menu", gm.BackToMainMenu, GameAction.MainMenu, Grey),
            new("GarageButton", "Garage", gm.BackToGarage, GameAction.Garage, Grey),
            new("PauseSettingsButton", "Settings", settings.Open, GameAction.Settings, Grey),
            // Last, so the column has no gap while no mission runs and it is hidden.
            new("PauseAbortButton", "Abort mission", confirm.Ask, GameAction.Abort, AccentDark));
        screen.AbortButton = items[^1].GameObject;
        // With no mission running the panel closes up under Settings instead of keeping the abort row's gap.
        pause.AddComponent(new FoldsWith { Part = screen.AbortButton, Open = Height, Closed = Height - RowStep });
        Label(pause.Transform, "NavHint", "Up / Down to choose · Enter to press · Esc to go on", V(0.5f, 1), V(0, -10), V(380, 22), 15f,
            color: Muted,
            pivot: V(0.5f, 1));
        pause.AddComponent(new MenuNavigator { Items = items });
        pause.SetActive(false);
        gm.PausePanel = pause;

        gm.Quit_panel = ConfirmDialogBuilder.Build(canvas,
            new ConfirmLook("Quit_panel", "Quit", "Quit the game?", null, "Quit", gm.Quit_Yes, "Keep playing", gm.Quit)).GameObject;
        ConfirmDialogBuilder.Build(canvas, new ConfirmLook("AbortConfirmPanel", "Abort", "Abort this mission?",
            "Back to free driving, with no stars for this call.", "Abort", confirm.Confirm, "Keep playing", confirm.KeepPlaying)
        { YesColor = AccentDark }, confirm);
    }
}
