using Pennaroc.Engine;

namespace Pennaroc.Game.World;

/// <summary>A render layer, by name, and the distance beyond which the camera does not draw it.</summary>
public sealed class LayerRenderLimitData
{
    public string LayerName = "";
    public float RenderDistance = 200f;
}

/// <summary>Gives the camera on the same object its per-layer cull distances, once, when it is created.</summary>
public sealed class LimitRenderDistance : Component
{
    /// <summary>The entries for a graphics preset's distances.</summary>
    public static List<LayerRenderLimitData> For(Core.QualityPreset preset) =>
        Core.QualityPresets.Distances(preset).Select(d => new LayerRenderLimitData { LayerName = d.Layer, RenderDistance = d.Distance })
            .ToList();

    public List<LayerRenderLimitData> RenderLimitData = new();
    public Camera? SelfCamera;

    protected override void Awake()
    {
        SelfCamera = GetComponent<Camera>();
        if (SelfCamera == null)
        {
            Log.Error($"LimitRenderDistance was not attached to a camera! (on '{GameObject.Name}')");
            return;
        }
        // 0 keeps the camera's own far limit.
        var distances = new float[RenderLayers.Count];
        foreach (var entry in RenderLimitData)
        {
            int layer = Engine.Layers.NameToLayer(entry.LayerName);
            if (layer < 0)
            {
                // A misspelt layer would otherwise quietly draw to the horizon.
                Log.Info($"LimitRenderDistance on '{GameObject.Name}': no render layer is named '{entry.LayerName}'; that entry is " +
                    "skipped");
                continue;
            }
            distances[layer] = entry.RenderDistance;
        }
        SelfCamera.LayerCullDistances = distances;
    }
}
