using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Gameplay;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes;

/// <summary>The HUD readouts of courses and chases, either side of the countdown, and the chased car's health bar.</summary>
public static class MissionHudBuilder
{
    public static void Build(GameManager gm)
    {
        var hud = gm.GamePlay!.Transform;
        gm.DistanceTextObj = Readout(hud, "DistanceTextObj", V(-90, 14), V(1, 0));
        gm.MAxDistanceTextObj = Readout(hud, "MAxDistanceTextObj", V(90, 14), V(0, 0));

        // The catch's health bar: shown by the catch chase while it runs, over the car on screen and on the HUD.
        var bar = Panel(hud, "health_bar", V(0.5f, 0), V(0, 76), V(320, 34), pivot: V(0.5f, 0));
        Label(bar.Transform, "Caption", "Target", V(0, 0.5f), V(12, 0), V(80, 30), 18f, TextAlign.Left, pivot: V(0, 0.5f));
        var fill = Rect(bar.Transform, "Fill", V(0, 0.5f), V(92, 0), V(216, 18), V(0, 0.5f));
        gm.health_bar_image = fill.AddComponent(new UiImage
        {
            Color = new Rgba(220, 40, 40),
            FillMethod = FillMethod.Horizontal,
            CornerRadius = 6,
        });
        bar.SetActive(false);
    }

    /// <summary>A caption and a value side by side; child 0 is the value, child 1 the caption.</summary>
    private static GameObject Readout(Transform hud, string name, Vector2 offset, Vector2 pivot)
    {
        var panel = Panel(hud, name, V(0.5f, 0), offset, V(250, 54), pivot: pivot);
        Label(panel.Transform, name + "Value", "00", V(1, 0.5f), V(-12, 0), V(80, 48), 32f, TextAlign.Right, pivot: V(1, 0.5f));
        Label(panel.Transform, name + "Caption", "", V(0, 0.5f), V(12, 0), V(160, 40), 20f, TextAlign.Left, Muted, V(0, 0.5f));
        panel.SetActive(false);
        return panel;
    }
}
