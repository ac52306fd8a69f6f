/*
 * Builds the hidden call panel once, with one text per mission stacked in the same place, and
 * gives the manager the panel and the texts. Showing a call then means switching on the panel and
 * one text.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Gameplay;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes.Hud;

/// <summary>The incoming call: which emergency, and Accept or Decline.</summary>
public static class CallPanelBuilder
{
    public static void Build(Transform canvas, GameManager gm, IReadOnlyList<BoardEntry> missions, AudioClip? ring)
    {
        var call = Panel(canvas, "mission_Call_Object", V(0.5f, 0.42f), V(0, 0), V(640, 300));
        call.AddComponent(new RingOnShow { Clip = ring });
        Label(call.Transform, "Title", "Incoming emergency call", V(0.5f, 0), V(0, 16), V(600, 44), 30f, color: new Rgba(255, 120, 90),
            pivot: V(0.5f, 0));
        for (int i = 0; i < missions.Count; i++)
        {
            var text = Label(call.Transform, "missions_Text_Object_" + (i + 1), missions[i].Call, V(0.5f, 0), V(0, 70), V(600, 140), 22f,
                pivot: V(0.5f, 0));
            text.GameObject.SetActive(false);
            // Stored by index, so the manager's collection must already have a slot for each
            // mission, in the same order as the list.
            gm.missions_Text_Object[i] = text.GameObject;
        }
        var foot = V(0.5f, 1);
        // With the pivot equal to the anchor, Accept spans -225 to -15 from the centre and Decline
        // 15 to 225, a 30 px gap.
        new HudButton("AcceptButton", "Accept", gm.Accept, GameAction.Accept, Good)
        { Anchor = foot, Offset = V(-120, -18), Size = V(210, 60), FontSize = 26f }.Build(call.Transform);
        new HudButton("DeclineButton", "Decline", gm.Decline, GameAction.Decline, AccentDark)
        { Anchor = foot, Offset = V(120, -18), Size = V(210, 60), FontSize = 26f }.Build(call.Transform);
        call.SetActive(false);
        gm.mission_Call_Object = call;
    }
}
