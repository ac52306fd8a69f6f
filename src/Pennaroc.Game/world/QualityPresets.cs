using Pennaroc.Engine;

namespace Pennaroc.Game.World;

/// <summary>One graphics preset: how far each kind of thing is drawn and how much detail the renderer spends.</summary>
public sealed record QualityPreset(
    string Name, float FogStart, float FogEnd, float PropDistance, float TreeDistance, float TrafficDistance,
    float ParticleFraction, bool BlobShadows, int FacadeDetail);

/// <summary>
/// The presets by quality level (1 low, 2 medium, 3 and 4 high), the render layers they limit, and how they are
/// applied: the renderer's detail at once, the cull distances through each camera's <see cref="LimitRenderDistance"/>.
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

    /// <summary>The cull distances of a preset, as the entries a camera's <see cref="LimitRenderDistance"/> takes.</summary>
    public static List<LayerRenderLimitData> Limits(QualityPreset p) =>
    [
        new() { LayerName = Props, RenderDistance = p.PropDistance },
        new() { LayerName = Trees, RenderDistance = p.TreeDistance },
        new() { LayerName = Traffic, RenderDistance = p.TrafficDistance },
        new() { LayerName = Effects, RenderDistance = p.TrafficDistance },
    ];
}
