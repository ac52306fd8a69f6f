/*
 * Creates the engine and registers the three scenes, each with its build number and builder
 * method, then opens the splash scene.
 */
using Pennaroc.Engine;

namespace Pennaroc.Game.Scenes;

/// <summary>Builds the engine for a run of the game: the three scenes by build number, then the splash.</summary>
public static class GameApp
{
    public const string Title = "Pennaroc Fire Rescue";
    public const int SplashScene = 0;
    public const int MainMenuScene = 1;
    public const int GamePlayScene = 2;
    public const string GamePlaySceneName = "GamePlay";

    public static GameEngine Boot(EngineServices services)
    {
        var engine = new GameEngine(services);
        // This has to come before the load: LoadImmediately gets only a build number, which the
        // registration ties to a builder.
        Register(engine);
        engine.Scenes.LoadImmediately(SplashScene);
        return engine;
    }

    /// <summary>
    /// Each builder is handed over as a method and is not called here.
    /// </summary>
    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(new SceneDefinition(SplashScene, "Splash", SplashSceneBuilder.Build));
        engine.Scenes.Register(new SceneDefinition(MainMenuScene, "MainMenu", MainMenuSceneBuilder.Build));
        engine.Scenes.Register(new SceneDefinition(GamePlayScene, GamePlaySceneName, GamePlaySceneBuilder.Build));
    }
}
