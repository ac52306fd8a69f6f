using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using Pennaroc.Game.Scenes.Hud;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes;

/// <summary>
/// The town's interface: the driving HUD at the bottom of the screen stack, the call, and the screens over it
/// (pause, board, end panels, help, covers), each from its own builder in Hud/.
/// </summary>
public static class HudBuilder
{
    public static void Build(Scene scene, GameManager gm, IReadOnlyList<BoardEntry> missions, AudioClip? ring)
    {
        var canvasObject = Canvas(scene, "HudCanvas");
        // The bottom screen: Esc there asks to quit, unless a cover or an answer is awaited.
        Screen(canvasObject, back: gm.BackKey).IsBase = true;
        var canvas = canvasObject.Transform;
        var confirm = new AbortConfirm { Manager = gm };
        DrivingHudBuilder.Build(canvas, gm, confirm);
        CallPanelBuilder.Build(canvas, gm, missions, ring);
        PauseScreenBuilder.Build(canvas, gm, confirm);
        BoardScreenBuilder.Build(canvas, gm, missions);
        EndPanelsBuilder.Build(canvas, gm);

        gm.blackScreen = CoverBuilder.Build(canvas, "blackScreen", Rgba.Black, null, "Rescue crew on the way…");
        gm.water_respwan_panel = CoverBuilder.Build(canvas, "water_respwan_panel", new Rgba(10, 30, 60), null, "Restarting…", TextColor);
        gm.reward_video_panel = ConfirmDialogBuilder.Build(canvas,
            new ConfirmLook("reward_video_panel", "Watch", "Watch a video for a reward?", null,
            "Watch", gm.DoubleCoins, "Back", gm.back)
            { YesColor = Good, YesKey = GameAction.Accept }).GameObject;
        gm.StartDummyLoading = BuildLoading(canvas);
        HelpScreenBuilder.Build(canvas);
    }

    /// <summary>The cover of the first second: a progress ring counts up while the crew gets ready.</summary>
    private static GameObject BuildLoading(Transform canvas)
    {
        var loading = CoverBuilder.Build(canvas, "StartDummyLoading", CoverBuilder.Brand, GameScenes.Title, "Getting the crew ready…");
        var caption = loading.Transform.Find("Text")!.GameObject;
        // A radial fill between a dark disc and a smaller one in the cover's colour.
        var ring = V(0.5f, 0.72f);
        Rect(loading.Transform, "RingBack", ring, V(0, 0),
            V(100, 100)).AddComponent(new UiImage { Color = new Rgba(60, 10, 8), CornerRadius = 50f });
        var progressRing = Rect(loading.Transform, "loadingBar", ring, V(0, 0), V(100, 100));
        progressRing.AddComponent(new UiImage
        {
            Color = new Rgba(255, 200, 60),
            CornerRadius = 50f,
            FillMethod = FillMethod.Radial,
            FillAmount = 0f
        });
        Rect(loading.Transform, "RingHole", ring, V(0, 0),
            V(78, 78)).AddComponent(new UiImage { Color = CoverBuilder.Brand, CornerRadius = 39f });
        var percent = Label(loading.Transform, "textIndicator", "0%", ring, V(0, 0), V(78, 30), 20f);
        loading.AddComponent(new World.Radial
        {
            loadingBar = progressRing,
            textIndicator = percent.GameObject,
            textLoading = caption,
            currentAmount = 0f,
            speed = 105f
        });
        // Shown from the start: the controller lifts it.
        loading.SetActive(true);
        return loading;
    }
}
