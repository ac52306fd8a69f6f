using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Scenes;

/// <summary>Build 1: the main menu. It preloads the gameplay scene a second after it starts.</summary>
public static class MainMenuSceneBuilder
{
    public static void Build(Scene scene)
    {
        var menu = scene.Create("MainMenu").AddComponent<MenuLoader>();
        var canvas = UiKit.Canvas(scene, "MenuCanvas");
        UiKit.FullScreen(canvas.Transform, "Backdrop", new Rgba(28, 36, 58));
        UiKit.Label(canvas.Transform, "Title", GameApp.Title, new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(900, 80), 56f);
        UiKit.Button(canvas.Transform, "PlayButton", "Play", new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(280, 70),
            menu.Play, GameAction.Accept, "Enter", fontSize: 32f);
    }
}

/// <summary>Starts the background load of the gameplay scene and lets it in on Play.</summary>
public sealed class MenuLoader : Component
{
    private SceneLoadOperation? _load;

    protected override void Awake() => Time.TimeScale = 1f;

    protected override void Start()
    {
        Engine.Audio.MasterVolume = 1f;
        Invoke(nameof(Preload), 1f);
    }

    private void Preload()
    {
        _load = Engine.Scenes.LoadSceneAsync(GameApp.GamePlayScene);
        _load.AllowSceneActivation = false;
    }

    public void Play()
    {
        if (_load == null) Preload();
        _load!.AllowSceneActivation = true;
    }
}
