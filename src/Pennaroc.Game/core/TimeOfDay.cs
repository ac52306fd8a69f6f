using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.Core;

public enum TimeOfDay { Morning, Noon, Dusk, Night }

/// <summary>The light of one time of day: the sun (the moon at night), the sky's light, the sky, and how dark it is.</summary>
public readonly record struct Daylight(TimeOfDay Time, Vector3 SunDirection, Rgba Sun, Rgba Ambient, Rgba Sky, float Night);

/// <summary>
/// Times of day, one a mission in turn (free roam stays at noon until the first mission): a low gold morning sun, a
/// high white noon, an orange dusk, and a night of moonlight, lit windows, lamps and the trucks' lights.
/// </summary>
public static class Daylights
{
    public static readonly Daylight Noon = new(TimeOfDay.Noon, Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)),
        new Rgba(255, 244, 225), new Rgba(120, 130, 150), new Rgba(150, 190, 225), 0f);

    public static readonly IReadOnlyList<Daylight> All =
    [
        new(TimeOfDay.Morning, Vector3.Normalize(new Vector3(0.8f, -0.45f, -0.4f)), new Rgba(255, 226, 180), new Rgba(118, 128, 152),
            new Rgba(178, 196, 214), 0f),
        Noon,
        new(TimeOfDay.Dusk, Vector3.Normalize(new Vector3(-0.85f, -0.3f, 0.45f)), new Rgba(255, 168, 104), new Rgba(104, 96, 120),
            new Rgba(214, 150, 118), 0.35f),
        new(TimeOfDay.Night, Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.5f)), new Rgba(92, 108, 150), new Rgba(46, 54, 84),
            new Rgba(22, 30, 52), 1f),
    ];

    /// <summary>The time of day a mission is played at (missions count from 1): each in turn, the first at noon.</summary>
    public static Daylight ForMission(int number) => All[((number % All.Count) + All.Count) % All.Count];

    /// <summary>Lights the active scene, finding its light and cameras first (a set-up, not a step of play).</summary>
    public static void Apply(GameEngine engine, Daylight d) => Apply(Of(engine), d);

    /// <summary>The scene's light and its cameras, found once: each search walks the whole town.</summary>
    public static SceneLights Of(GameEngine engine) =>
        new(engine.FindObjectOfType<SceneLighting>(), engine.FindObjectsOfType<Camera>(includeInactive: true));

    /// <summary>Lights the scene: its sun, and the sky behind every camera that draws the world.</summary>
    public static void Apply(SceneLights scene, Daylight d)
    {
        if (scene.Light is { } light)
        {
            light.SunDirection = d.SunDirection;
            light.SunColor = d.Sun;
            light.Ambient = d.Ambient;
            light.Night = d.Night;
        }
        for (int i = 0; i < scene.Cameras.Count; i++)
            if (scene.Cameras[i] is { } camera && camera.FogEnd > camera.FogStart) camera.Background = d.Sky;
    }
}

/// <summary>What a time of day lights in a scene: its sun and sky light, and the cameras whose sky it colours.</summary>
public readonly record struct SceneLights(SceneLighting? Light, IReadOnlyList<Camera> Cameras);
