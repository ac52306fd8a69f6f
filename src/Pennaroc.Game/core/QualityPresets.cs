using Pennaroc.Engine;

namespace Pennaroc.Game.Core;

/// <summary>One graphics preset: how far each kind of thing is drawn and how much detail the renderer spends.</summary>
public sealed record QualityPreset(
    string Name, float FogStart, float FogEnd, float PropDistance, float TreeDistance, float TrafficDistance,
    float ParticleFraction, bool BlobShadows, int FacadeDetail);

/// <summary>
/// The presets by quality level (1 low, 2 medium, 3 and 4 high), the render layers they limit, and how they are
/// applied: the renderer's detail at once, the cull distances through each camera's per-layer limits (set up by the
/// scene's LimitRenderDistance components, and put right here when the player changes the preset).
/// </summary>
public static class QualityPresets
{
    public const int PropsLayer = 8, TreesLayer = 9, TrafficLayer = 10, EffectsLayer = 11;
    public const string Props = "Props", Trees = "Trees", Traffic = "Traffic", Effects = "Effects";

    public static readonly QualityPreset Low = new("Low", 150f, 380f, 60f, 150f, 180f, 0.5f, false, 0);
    public static readonly QualityPreset Medium = new("Medium", 200f, 520f, 110f, 260f, 300f, 0.8f, true, 1);
    public static readonly QualityPreset High = new("High", 260f, 680f, 150f, 380f, 420f, 1f, true, 2);

    public static IReadOnlyList<QualityPreset> All { get; } = [Low, Medium, High];

    public static QualityPreset For(int level) => level <= 1 ? Low : level == 2 ? Medium : High;

    /// <summary>The level a preset stands for (high is level 3).</summary>
    public static int LevelOf(QualityPreset preset) => preset == Low ? 1 : preset == Medium ? 2 : 3;

    public static void DefineLayers(RenderLayers layers)
    {
        layers.Define(PropsLayer, Props);
        layers.Define(TreesLayer, Trees);
        layers.Define(TrafficLayer, Traffic);
        layers.Define(EffectsLayer, Effects);
    }

    /// <summary>Sets the renderer's detail from the engine's current level.</summary>
    public static QualityPreset ApplyDetail(GameEngine engine)
    {
        var p = For(engine.Device.QualityLevel);
        engine.Render.ParticleFraction = p.ParticleFraction;
        engine.Render.BlobShadows = p.BlobShadows;
        engine.Render.FacadeDetail = p.FacadeDetail;
        return p;
    }

    /// <summary>The draw distance of each limited layer under a preset.</summary>
    public static (string Layer, float Distance)[] Distances(QualityPreset p) =>
    [
        (Props, p.PropDistance), (Trees, p.TreeDistance), (Traffic, p.TrafficDistance), (Effects, p.TrafficDistance),
    ];

    /// <summary>Sets a camera's haze and far limit for a preset (the far limit just past the end of the haze).</summary>
    public static void ConfigureCamera(Camera camera, QualityPreset p)
    {
        camera.FogStart = p.FogStart;
        camera.FogEnd = p.FogEnd;
        camera.Far = p.FogEnd + 40f;
    }

    /// <summary>
    /// Puts a newly chosen level into effect in the running scene: the renderer's detail, and every camera's haze
    /// and per-layer distances.
    /// </summary>
    public static void Apply(GameEngine engine, int level)
    {
        // Level 4 is High too: keep it rather than rewrite it as 3.
        if (For(engine.Device.QualityLevel) != For(level)) engine.Device.QualityLevel = level;
        var p = ApplyDetail(engine);
        var distances = Distances(p);
        foreach (var camera in engine.FindObjectsOfType<Camera>(includeInactive: true))
        {
            ConfigureCamera(camera, p);
            var limits = camera.LayerCullDistances;
            if (limits == null || limits.Length < RenderLayers.Count) continue;
            foreach (var (layer, distance) in distances)
            {
                int index = engine.Layers.NameToLayer(layer);
                // Only layers the camera limits at all follow the preset.
                if (index >= 0 && limits[index] > 0f) limits[index] = distance;
            }
        }
    }

    public static readonly string[] Names = ["Low", "Medium", "High"];

    /// <summary>The settings line: its value is the engine's saved level itself, not a copy of it.</summary>
    public static readonly OptionRow Row = OptionRow.Choice("opt.display.quality", OptionTable.DisplaySection, "Graphics quality", 2, Names,
        (e, v) => Apply(e, v + 1)) with
    { Read = e => Math.Clamp(e.Device.QualityLevel, 1, 3) - 1 };
}
