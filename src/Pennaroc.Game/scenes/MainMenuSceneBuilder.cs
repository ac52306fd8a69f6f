using System.Numerics;
using Pennaroc.Engine;
using Pennaroc.Game.Frontend;
using Pennaroc.Game.Core;

namespace Pennaroc.Game.Scenes;

/// <summary>Build 1: the main menu. It preloads the gameplay scene a second after it starts.</summary>
public static class MainMenuSceneBuilder
{
    public static void Build(Scene scene)
    {
        var menu = scene.Create("MainMenu").AddComponent(new MenuLoader { GamePlayScene = GameApp.GamePlayScene });
        var canvas = UiKit.Canvas(scene, "MenuCanvas");
        UiKit.FullScreen(canvas.Transform, "Backdrop", new Rgba(28, 36, 58));
        UiKit.Label(canvas.Transform, "Title", GameApp.Title, new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(900, 80), 56f);
        UiKit.Button(canvas.Transform, "PlayButton", "Play", new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(280, 70),
            menu.Play, GameAction.Accept, "Enter", fontSize: 32f);
    }
}
