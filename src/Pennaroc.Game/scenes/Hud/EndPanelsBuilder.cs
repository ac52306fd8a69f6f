/*
 * Builds both result panels once, hidden, and hands them to the manager, which has to fill in and
 * show the right one. The complete panel holds three ready-made star pictures in one place, of
 * which one is meant to be visible. Both panels offer Continue, each with its own handler, and a
 * way back to town through a shared one.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using static Pennaroc.Game.Scenes.Hud.HudLook;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes.Hud;

/// <summary>The panels at a mission's end: complete (stars, coins won, the doubling video) and failed.</summary>
public static class EndPanelsBuilder
{
    public static void Build(Transform canvas, GameManager gm)
    {
        var complete = Panel(canvas, "M_complete_Panel", V(0.5f, 0.5f), V(0, 0), V(560, 380));
        complete.GetComponent<UiRect>()!.FitsWindow = true;
        var c = complete.Transform;
        Label(c, "Title", "Mission complete!", V(0.5f, 0), V(0, 20), V(500, 56), 40f, color: new Rgba(120, 230, 140), pivot: V(0.5f, 0));
        // Picture s has s + 1 gold stars and the rest grey: for s = 1, stars 0 and 1 are gold and
        // star 2 is grey. A result of n stars is therefore entry n - 1 of gm.stars, which needs
        // three slots.
        for (int s = 0; s < 3; s++)
        {
            var picture = Rect(c, $"Stars{s + 1}", V(0.5f, 0), V(0, 90), V(300, 70), V(0.5f, 0));
            for (int k = 0; k < 3; k++)
            {
                // Centres at -80, 0 and 80 with 64 px stars leave 16 px between them.
                var star = Rect(picture.Transform, "Star" + k, V(0.5f, 0.5f), V(-80 + k * 80, 0), V(64, 64));
                star.AddComponent(new UiImage { Color = k <= s ? new Rgba(255, 210, 40) : new Rgba(80, 80, 90), Icon = "star" });
            }
            picture.SetActive(false);
            gm.stars[s] = picture;
        }
        gm.cash_on_MC = Label(c, "cash_on_MC", "You won 0", V(0.5f, 0), V(0, 176), V(500, 44), 30f, color: new Rgba(250, 210, 60),
            pivot: V(0.5f, 0));
        var foot = V(0.5f, 1);
        // The three buttons differ in width, so their offsets are uneven to keep 25 px gaps: -240
        // to -60, -35 to 115 and 140 to 270, within the panel's half width of 280.
        new HudButton("ContinueComplete", "Continue", gm.ContinueAD_Complete, GameAction.Accept, Good)
        { Anchor = foot, Offset = V(-150, -24), Size = V(180, 58) }.Build(c);
        new HudButton("RestartComplete", "Back to town", gm.Restart_Mission, GameAction.Restart, Grey)
        { Anchor = foot, Offset = V(40, -24), Size = V(150, 58) }.Build(c);
        // Kept by the manager so that the offer can be hidden without touching the rest of the
        // panel.
        gm.DoubleCoinsButton = new HudButton("DoubleCoins", "2× coins", gm.DoubleCoins, GameAction.Video, Violet)
        { Anchor = foot, Offset = V(205, -24), Size = V(130, 58), FontSize = 18f }.Build(c).GameObject;
        complete.SetActive(false);
        gm.M_complete_Panel = complete;

        var failed = Panel(canvas, "M_failed_Panel", V(0.5f, 0.5f), V(0, 0), V(520, 300));
        var f = failed.Transform;
        Label(f, "Title", "Mission failed", V(0.5f, 0), V(0, 24), V(480, 56), 40f, color: new Rgba(255, 110, 90), pivot: V(0.5f, 0));
        Label(f, "Text", "The fire got away this time.", V(0.5f, 0), V(0, 96), V(480, 40), 24f, color: Muted, pivot: V(0.5f, 0));
        new HudButton("ContinueFail", "Continue", gm.ContinueAD_Fail, GameAction.Accept, Good)
        { Anchor = foot, Offset = V(-110, -24), Size = V(190, 58) }.Build(f);
        new HudButton("RestartFail", "Back to town", gm.Restart_Mission, GameAction.Restart, Grey)
        { Anchor = foot, Offset = V(110, -24), Size = V(190, 58) }.Build(f);
        failed.SetActive(false);
        gm.M_failed_Panel = failed;
    }
}
