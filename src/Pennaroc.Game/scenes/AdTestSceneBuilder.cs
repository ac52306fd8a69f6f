/*
 * Fills a scene with a manual test bench for adverts. Build first makes sure the run's ads layer
 * exists, then ties a column of buttons to the methods of one AdmobTestCall component, and finally
 * adds a navigator over those buttons and a status label that reads the shared MobileAds object.
 * Clicks go through the component, except the load-failure switch, which flips the option on
 * MobileAds directly.
 */
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using Pennaroc.Game.Platform.Ads;
using Pennaroc.Game.Services;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes;

/// <summary>
/// The ad test console (--ad-test): a button for each ad operation on the number keys, a live readout of the
/// slots, and a way on to the main menu.
/// </summary>
public static class AdTestSceneBuilder
{
    public static void Build(Scene scene)
    {
        // Must come before the MobileAds lookup below: in the first scene of a run, this call is
        // what puts that object in the registry.
        AdsBuilder.AddManager(scene);
        var console = scene.Create("AdmobTestCall").AddComponent(new AdmobTestCall { sceneToLoad = "MainMenu" });
        var canvas = Canvas(scene, "AdTestCanvas").Transform;
        FullScreen(canvas, "Backdrop", new Rgba(22, 28, 44));
        Label(canvas, "Title", "Ad test console", V(0.5f, 0), V(0, 58), V(900, 56), 40f, pivot: V(0.5f, 0));
        Label(canvas, "Hint", "Number keys or the arrows and Enter press the buttons; the ads are the game's own house adverts.",
            V(0.5f, 0), V(0, 112), V(1100, 28), 18f, color: Muted, pivot: V(0.5f, 0));

        var sdk = scene.Engine.Registry.GetRequired<MobileAds>();
        (string caption, Action click)[] rows =
        [
            ("Load interstitial", console.LoadInterstitial),
            ("Show interstitial", console.ShowInterstitial),
            ("Load banner", console.LoadBanner),
            ("Show banner", console.ShowBanner),
            ("Hide banner", console.HideBanner),
            ("Destroy banner", console.DestroyBanner),
            ("Load rewarded video", console.LoadRewardedBasedVideo),
            ("Show rewarded video", console.ShowRewardedVideo),
            ("Loads work / fail", () => sdk.SetLoadsFail(!sdk.Options.FailLoads)),
        ];
        var items = new List<UiButton>();
        for (int i = 0; i < rows.Length; i++)
        {
            // Counts up from Console1, so the nine rows rely on nine consecutive GameAction
            // values.
            var key = (GameAction)((int)GameAction.Console1 + i);
            items.Add(Button(canvas, "AdTest" + (i + 1), rows[i].caption, V(0, 0), V(60, 156 + i * 50), V(330, 44), rows[i].click,
                key, new Rgba(50, 70, 110), V(0, 0), 20f));
        }
        // One row slot below the last button plus a gap of 8: with nine rows, 156 + 450 + 8 = 614.
        items.Add(Button(canvas, "SceneLoadButton", "Go to the main menu", V(0, 0), V(60, 156 + rows.Length * 50 + 8), V(330, 46),
            console.SceneLoad, GameAction.Back, AccentDark, V(0, 0), 20f));
        // ToArray takes a snapshot, so a button added to the list after this point would not be in
        // the navigator.
        scene.Create("AdTestNavigator").AddComponent(new MenuNavigator { Items = items.ToArray() });

        var panel = Panel(canvas, "StatusPanel", V(0, 0), V(430, 156), V(800, 250), new Rgba(14, 18, 30, 230), V(0, 0));
        var status = Label(panel.Transform, "Status", "", V(0, 0), V(20, 16), V(760, 218), 19f, TextAlign.Left, pivot: V(0, 0));
        scene.Create("AdTestStatus").AddComponent(new AdTestStatus { Text = status, Ads = sdk });
    }
}
