using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.Scenes;

/// <summary>Build 2, "GamePlay": the city, the truck and the HUD.</summary>
public static class GamePlaySceneBuilder
{
    public static void Build(Scene scene)
    {
        var light = scene.Create("Sun");
        light.AddComponent<SceneLighting>();
        var cam = scene.Create("MainCamera");
        cam.Transform.Position = new Vector3(0, 30, -60);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        var ground = scene.Create("Ground");
        ground.Transform.LocalScale = new Vector3(400, 0.2f, 400);
        ground.Transform.Position = new Vector3(0, -0.1f, 0);
        ground.AddComponent(new MeshRenderer { Color = new Rgba(90, 140, 80), Static = true });
        for (int i = 0; i < 20; i++)
        {
            var b = scene.Create($"Block{i}");
            b.Transform.LocalScale = new Vector3(12, 8 + (i * 7) % 30, 12);
            b.Transform.Position = new Vector3(-100 + (i % 5) * 40, b.Transform.LocalScale.Y / 2, -40 + (i / 5) * 40);
            b.AddComponent(new MeshRenderer { Color = new Rgba((byte)(150 + i * 4), 120, 100), Static = true });
        }
        scene.Create("Back").AddComponent<BackToMenuOnEscape>();
        var canvas = UiKit.Canvas(scene, "HudCanvas");
        UiKit.Label(canvas.Transform, "Hint", "Esc: back to menu", new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(500, 40));
    }
}

public sealed class BackToMenuOnEscape : Component
{
    protected override void Update()
    {
        if (Engine.Input.WasPressed(GameAction.Back)) Engine.Scenes.LoadScene(GameApp.MainMenuScene);
    }
}
