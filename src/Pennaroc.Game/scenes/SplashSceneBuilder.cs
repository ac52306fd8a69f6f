using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;
using Pennaroc.Game.Frontend;
using static Pennaroc.Game.Scenes.UiKit;

namespace Pennaroc.Game.Scenes;

/// <summary>Build 0: the title card, then on to the menu after two seconds; now and then the rating prompt over it.</summary>
public static class SplashSceneBuilder
{
    private static readonly GameAction[] StarKeys = [GameAction.Star1, GameAction.Star2, GameAction.Star3, GameAction.Star4,
        GameAction.Star5];

    public static void Build(Scene scene)
    {
        var canvas = Canvas(scene, "SplashCanvas");
        FullScreen(canvas.Transform, "Backdrop", new Rgba(120, 22, 18));
        Label(canvas.Transform, "Title", GameScenes.Title, V(0.5f, 0.42f), Vector2.Zero, V(900, 90), 64f);
        Label(canvas.Transform, "Subtitle", "Loading…", V(0.5f, 0.58f), Vector2.Zero, V(600, 40), 24f, color: Muted);
        var splash = scene.Create("Splash").AddComponent(new StartScene { MainMenuScene = GameScenes.MainMenuScene });
        // The cover under the prompt; it goes when the splash moves on.
        splash.LoadingPanel = FullScreen(canvas.Transform, "LoadingPanel", new Rgba(0, 0, 0, 150));
        BuildPrompt(canvas.Transform, splash);
        scene.Create("FirebaseAppInit").AddComponent<FirebaseAppInit>();
        // The first run picks a graphics preset from the machine's memory; the thresholds are high because the look is
        // drawn in software on many desktops, so only very big machines start on High. The object stays for the whole run.
        var tuning = scene.Create("DeviceTuning");
        tuning.AddComponent(new World.QualityAdjustment { lowQualityValue = 4096, mediumQualityValue = 32768, highQualityValue = 65536 });
        tuning.AddComponent<World.dontDestroy>();
        AdsBuilder.AddManager(scene);
    }

    private static void BuildPrompt(Transform canvas, StartScene splash)
    {
        var panel = Panel(canvas, "starPanel", V(0.5f, 0.5f), Vector2.Zero, V(640, 340));
        var p = panel.Transform;
        Label(p, "Title", "Enjoying the game?", V(0.5f, 0), V(0, 20), V(600, 50), 36f, pivot: V(0.5f, 0));
        Label(p, "Text", "Tell us with a few stars.", V(0.5f, 0), V(0, 72), V(600, 30), 22f, color: Muted, pivot: V(0.5f, 0));
        var lit = new GameObject[5];
        var frames = new UiImage[5];
        for (int i = 0; i < 5; i++)
        {
            int star = i + 1;
            var b = Button(p, "Star" + star, "", V(0.5f, 0), V(-220 + i * 110, 120), V(96, 96), () => splash.Stars(star), StarKeys[i],
                new Rgba(40, 46, 64), V(0.5f, 0));
            frames[i] = b.GetComponent<UiImage>()!;
            Rect(b.Transform, "Unlit", V(0.5f, 0.5f), Vector2.Zero,
                V(72, 72)).AddComponent(new UiImage { Color = new Rgba(90, 90, 100), Icon = "star" });
            var on = Rect(b.Transform, "Lit", V(0.5f, 0.5f), Vector2.Zero, V(72, 72));
            on.AddComponent(new UiImage { Color = new Rgba(255, 210, 40), Icon = "star" });
            lit[i] = on;
        }
        splash.starImage = lit;
        splash.StarButtons = frames;
        Label(p, "KeysHint", "1–5, or ←/→ and Enter (pad: D-pad and A)", V(0.5f, 0), V(0, 224), V(600, 24), 16f, color: Muted,
            pivot: V(0.5f, 0));
        Button(p, "NotNowButton", "Not now", V(0.5f, 1), V(0, -18), V(220, 54),
            () => { splash.OffStar_Panel(); splash.ContinueAfterDismissal(); },
            GameAction.Back, new Rgba(90, 90, 100), V(0.5f, 1));
        panel.SetActive(false);
        splash.starPanel = panel;

        var thanks = Panel(canvas, "thankyouPanel", V(0.5f, 0.5f), Vector2.Zero, V(560, 160));
        Label(thanks.Transform, "Text", "Thank you! We'll keep making it better.", V(0.5f, 0.5f), Vector2.Zero, V(520, 60), 28f);
        thanks.SetActive(false);
        splash.thankyouPanel = thanks;
    }
}
