namespace Pennaroc.Engine;

/// <summary>A flat or rounded coloured rectangle; the fill amount (0..1, clamped) cuts it for bars and gauges.</summary>
public sealed class UiImage : Component
{
    private float _fill = 1f;
    public Rgba Color { get; set; } = Rgba.White;
    public FillMethod FillMethod { get; set; }
    public float FillAmount { get => _fill; set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    public float CornerRadius { get; set; }
    /// <summary>An outline drawn around the rectangle, 0 for none.</summary>
    public float Outline { get; set; }
    public Rgba OutlineColor { get; set; } = Rgba.Black;
    /// <summary>A named icon the host draws inside; the game and the host agree on the names.</summary>
    public string? Icon { get; set; }
}
