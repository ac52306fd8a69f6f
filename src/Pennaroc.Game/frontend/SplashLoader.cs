using Pennaroc.Engine;

namespace Pennaroc.Game.Frontend;

/// <summary>Waits on the title card, then loads the main menu.</summary>
public sealed class SplashLoader : Component
{
    public float Delay { get; set; } = 2f;
    /// <summary>The build number of the main menu.</summary>
    public int MainMenuScene { get; set; } = 1;

    protected override void Start() => Invoke(nameof(LoadMenu), Delay);

    private void LoadMenu() => Engine.Scenes.LoadScene(MainMenuScene);
}
