namespace Pennaroc.Game.Core;

/// <summary>The game's name, its data folder and its scenes by build number, for every layer that loads or shows them.</summary>
public static class GameScenes
{
    public const string Title = "Pennaroc Fire Rescue";
    /// <summary>The folder under the user's data folder that holds saves and logs.</summary>
    public const string DataFolderName = "pennaroc";
    public const int SplashScene = 0;
    public const int MainMenuScene = 1;
    public const int GamePlayScene = 2;
    /// <summary>The ad test console, reached with --ad-test only.</summary>
    public const int AdTestScene = 3;
    public const string GamePlaySceneName = "GamePlay";
}
