namespace Pennaroc.Engine;

/// <summary>
/// The 32 render layers by name. Layer 0 is "Default"; a game names the others it uses once at boot, and cameras
/// keep a cull distance per layer (<see cref="Camera.LayerCullDistances"/>).
/// </summary>
public sealed class RenderLayers
{
    public const int Count = 32;
    private readonly string?[] _names = new string?[Count];

    public RenderLayers() => _names[0] = "Default";

    /// <summary>Names a layer; a name may stand for one layer only.</summary>
    public void Define(int index, string name)
    {
        if (index < 0 || index >= Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"layers run from 0 to {Count - 1}");
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != index)
            throw new ArgumentException($"layer name '{name}' is already layer {existing}", nameof(name));
        _names[index] = name;
    }

    /// <summary>The layer's index, or -1 when no layer has that name.</summary>
    public int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++) if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public string? LayerToName(int index) => index >= 0 && index < Count ? _names[index] : null;
}

/// <summary>How much detail the host draws; a game sets it from its quality preset.</summary>
public sealed class RenderSettings
{
    /// <summary>Share of each particle system's particles drawn (0..1).</summary>
    public float ParticleFraction { get; set; } = 1f;
    /// <summary>Soft dark patches under vehicles, people and props.</summary>
    public bool BlobShadows { get; set; } = true;
    /// <summary>Building facades: 0 plain walls, 1 window grids, 2 window grids with frames, sills and lit rooms.</summary>
    public int FacadeDetail { get; set; } = 2;
}
