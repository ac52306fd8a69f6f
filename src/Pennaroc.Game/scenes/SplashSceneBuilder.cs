using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Frontend;

namespace Pennaroc.Game.Scenes;

/// <summary>Build 0: the title card, then on to the menu after two seconds.</summary>
public static class SplashSceneBuilder
{
    public static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, "SplashCanvas");
        UiKit.FullScreen(canvas.Transform, "Backdrop", new Rgba(120, 22, 18));
        UiKit.Label(canvas.Transform, "Title", GameApp.Title, new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(900, 90), 64f);
        UiKit.Label(canvas.Transform, "Subtitle", "Loading…", new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(600, 40), 24f, color: UiKit.Muted);
        scene.Create("Splash").AddComponent(new SplashLoader { MainMenuScene = GameApp.MainMenuScene });
        // The first run picks a graphics preset that suits the machine's memory; the object stays for the whole run.
        var tuning = scene.Create("DeviceTuning");
        tuning.AddComponent(new World.QualityAdjustment { lowQualityValue = 3072, mediumQualityValue = 6144, highQualityValue = 12288 });
        tuning.AddComponent<World.dontDestroy>();
        AdsBuilder.AddManager(scene);
    }
}
