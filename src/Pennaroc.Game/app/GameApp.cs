using Pennaroc.Engine;
using Pennaroc.Game.Bench;
using Pennaroc.Game.Core;
using Pennaroc.Game.Platform.Analytics;
using Pennaroc.Game.Platform.Packages;
using Pennaroc.Game.Scenes;
using Pennaroc.Game.Services.CrossPromotion;
using static Pennaroc.Game.Core.GameScenes;

namespace Pennaroc.Game.App;

/// <summary>
/// Builds the engine for a run of the game: the three scenes by build number, then the splash. Above everything
/// else of the game: it alone names the benchmark's and the gallery's directors, and hands them in only to their runs.
/// </summary>
public static class GameApp
{
    /// <summary>What the desktop host runs.</summary>
    public static GameDescription Description { get; } = new()
    {
        Title = Title,
        DataFolderName = DataFolderName,
        Input = GameInput.Catalog,
        Controls = DefaultControls.Table,
        WindowOptions = WindowOptions.Of,
        Options = [FeedSource.Option],
        Boot = Boot,
        Shutdown = Shutdown,
        WantsPointerCapture = WantsPointerCapture,
        BenchScenarios = BenchScenarios.All,
        StartBench = BenchScenarios.Start,
        Gallery = Review.Gallery.Script,
        StartGallery = Review.Gallery.Start,
        Flags =
        [
            new(AdFailFlag, "every advert load fails, as with no ad to fill it: video buttons then tell the player there is none"),
            new(AdTestFlag, "start in the ad test console: load, show, hide and destroy each kind of advert by hand"),
        ],
    };

    public const string AdFailFlag = "--ad-fail";
    public const string AdTestFlag = "--ad-test";

    public static GameEngine Boot(EngineServices services)
    {
        if (services.Input != GameInput.Catalog)
            throw new ArgumentException("the engine must be given the game's input catalog", nameof(services));
        var engine = new GameEngine(services);
        // Events go to analytics.jsonl in the data folder, stamped by the local clock.
        engine.Registry.Add(new AnalyticsSdk(services.DataFolder, () => services.Calendar.LocalNow, services.Log.Error));
        engine.Registry.Add(new Platform.Ads.MobileAdsOptions { FailLoads = services.Flags.Contains(AdFailFlag) });
        // The pending daily-reward notification is kept in the data folder between runs.
        engine.Registry.Add(new Platform.Notifications.LocalNotifications(services.DataFolder, services.Calendar, services.Notifier,
            services.Log));
        engine.Registry.Add(new CrossPromotionSetup(FeedSource.Choose(services.Options, services.Settings, services.Log),
            services.CacheFolder,
            DesktopApplications.FromEnvironment(services.Environment)));
        Register(engine);
        engine.Scenes.LoadImmediately(services.Flags.Contains(AdTestFlag) ? AdTestScene : SplashScene);
        return engine;
    }

    /// <summary>
    /// On foot with the hose, in play, the mouse turns the view without a button held; menus and end panels get the
    /// pointer back.
    /// </summary>
    public static bool WantsPointerCapture(GameEngine engine)
    {
        var gm = Gameplay.GameManager.instance;
        // A full-window advert needs the pointer for its skip button.
        if (engine.Ui.ModalShown) return false;
        if (gm == null || !gm.water_Hose || engine.Time.TimeScale <= 0f) return false;
        static bool Shown(GameObject? go) => go != null && go.ActiveInHierarchy;
        return !Shown(gm.M_complete_Panel) && !Shown(gm.M_failed_Panel) && !Shown(gm.mission_Call_Object) && !Shown(gm.reward_video_panel);
    }

    /// <summary>Flushes what the game's services still hold (at exit).</summary>
    public static void Shutdown(GameEngine engine)
    {
        engine.Registry.Get<AnalyticsSdk>()?.Dispose();
        engine.Settings.Save();
    }

    /// <summary>The game's run-wide services, then its three scenes.</summary>
    public static void Register(GameEngine engine)
    {
        Core.QualityPresets.DefineLayers(engine.Layers);
        // Esc (the pad's B) is the screen stack's "back": the screen on top closes or does what it says.
        engine.Ui.Screens.BackAction = (int)Core.GameAction.Back;
        engine.Registry.Add(new Frontend.Toasts());
        if (engine.Registry.Get<Platform.Notifications.LocalNotifications>() == null)
            engine.Registry.Add(new Platform.Notifications.LocalNotifications(null, engine.Calendar, engine.Services.Notifier, engine.Log));
        var options = new Core.GameOptions(engine);
        engine.Registry.Add(options);
        options.ApplyAll();
        // Settings that live on a scene's objects (the minimap) take hold as each scene starts.
        engine.Scenes.SceneActivated += _ => options.ApplyAll(announce: false);
        Core.PlayerAudio.Apply(engine);
        engine.Scenes.Register(new SceneDefinition(SplashScene, "Splash", SplashSceneBuilder.Build));
        engine.Scenes.Register(new SceneDefinition(MainMenuScene, "MainMenu", MainMenuSceneBuilder.Build));
        engine.Scenes.Register(new SceneDefinition(GamePlayScene, GamePlaySceneName, GamePlaySceneBuilder.Build));
        engine.Scenes.Register(new SceneDefinition(AdTestScene, "AdTest", AdTestSceneBuilder.Build));
    }
}
