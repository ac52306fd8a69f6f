/*
 * Builds the consent dialog and wires it to an AdsPersonlize component on its full-window root.
 * Build adds that component first, because the back action, the buttons and both options take its
 * methods as callbacks, and then hands it the marks, texts, bar and panel through its fields. The
 * choice between the two kinds of ads sits in a bar that starts hidden, and the panel folds with
 * it. Build leaves the root itself active.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using static Pennaroc.Game.Scenes.Menu.MenuLook;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes.Menu;

/// <summary>The ad consent question of the first start, over everything else until it is answered.</summary>
public static class ConsentBuilder
{
    /// <summary>
    /// The folded height is 470 - 146 = 324. The bar is 140 high, and the other 6 is spacing that
    /// goes with it. Unfolded, the bar ends at 236 + 140 = 376 and the foot buttons start at 470 -
    /// 18 - 56 = 396; folded, they start at 250, below the upper buttons that end at 222.
    /// </summary>
    private const float OpenHeight = 470f, BarHeight = 146f;

    public static void Build(Transform canvas)
    {
        var root = FullScreen(canvas, "AdsPersonlize", new Rgba(0, 0, 0, 170));
        var consent = root.AddComponent<AdsPersonlize>();
        // Over everything until answered (the title card opens beneath it); Esc is "Not now".
        Screen(root, back: consent.NotNow).StaysOnTop = true;
        var panel = Panel(root.Transform, "AdPanel", V(0.5f, 0.5f), V(0, 0), V(700, OpenHeight));
        panel.GetComponent<UiRect>()!.FitsWindow = true;
        var p = panel.Transform;
        Label(p, "Title", "Ads and your privacy", V(0.5f, 0), V(0, 18), V(640, 48), 34f, pivot: V(0.5f, 0));
        Label(p, "Text", "The game is free and shows ads now and then. You choose whether they may be picked from what you do in " +
            "the game; you can read how we use data in our privacy policy.", V(0.5f, 0), V(0, 72), V(640, 90), 19f, color: Muted,
            pivot: V(0.5f, 0));
        Button(p, "ManageButton", "Manage options", V(0, 0), V(30, 172), V(300, 50), consent.Manage, GameAction.Controls, Slate, V(0, 0));
        Button(p, "PrivacyPolicyButton", "Privacy policy", V(1, 0), V(-30, 172), V(300, 50), consent.OnClickPrivacyPolicy,
            GameAction.Privacy, Slate,
            V(1, 0));

        var bar = Rect(p, "settingBar", V(0.5f, 0), V(0, 236), V(640, BarHeight - 6f), V(0.5f, 0));
        var b = bar.Transform;
        // Builds one choice as a button with a thin strip along its lower edge, and returns the
        // strip, not the button, so that it can be switched to mark the pick.
        GameObject Option(string name, string caption, float x, Action pick, GameAction key, string marker)
        {
            var option = Button(b, name, caption, V(0.5f, 0), V(x, 0), V(300, 56), pick, key, new Rgba(40, 50, 76), V(0.5f, 0));
            var mark = Rect(option.Transform, marker, V(0.5f, 1), V(0, 0), V(300, 6), V(0.5f, 1));
            mark.AddComponent(new UiImage { Color = Good, CornerRadius = 3 });
            return mark;
        }
        consent.Personlisedbar = Option("PersonalisedOption", "Personalised ads", -160, consent.PersonalisedadsSet, GameAction.Left,
            "Personlisedbar");
        consent.Unpersonlisedbar = Option("NonPersonalisedOption", "Non-personalised ads", 160, consent.UnPersonalisedadsSet,
            GameAction.Right,
            "Unpersonlisedbar");
        // The starting state has to agree with itself: the non-personalised mark and DeclineText
        // stay active, while this mark and AcceptText are hidden. The two texts share one place,
        // so showing both would overlap them.
        consent.Personlisedbar.SetActive(false);
        var accept = Label(b, "AcceptText", "Ads may be chosen from what you do in the game.", V(0.5f, 0), V(0, 70), V(620, 50), 18f,
            pivot: V(0.5f, 0));
        accept.GameObject.SetActive(false);
        consent.AcceptText = accept.GameObject;
        consent.DeclineText = Label(b, "DeclineText", "Ads are not chosen from what you do in the game.", V(0.5f, 0), V(0, 70), V(620, 50),
            18f,
            pivot: V(0.5f, 0)).GameObject;
        bar.SetActive(false);
        consent.settingBar = bar;
        // Closed, the bottom row sits right under the top one; Manage options opens the choice between them.
        panel.AddComponent(new FoldsWith { Part = bar, Open = OpenHeight, Closed = OpenHeight - BarHeight });
        Button(p, "ConsentContinueButton", "Continue", V(0.5f, 1), V(0, -18), V(240, 56), consent.Continue, GameAction.Accept, Good,
            V(0.5f, 1), 24f);
        Button(p, "ConsentNotNowButton", "Not now", V(0, 1), V(30, -18), V(150, 56), consent.NotNow, GameAction.Back, Slate, V(0, 1));
        consent.AdPanel = panel;
    }
}
