namespace Pennaroc.Engine;

/// <summary>A glowing point light on a vehicle (emergency lights, head and brake lights), drawn as a halo.</summary>
public sealed class LensFlare : Component
{
    public Rgba Color { get; set; } = new(255, 40, 40);
    public float Brightness { get; set; } = 3f;
    public float Size { get; set; } = 0.6f;
    /// <summary>Above zero, the light also falls on the surfaces round it, fading out at this many metres (a fire's glow on
    /// walls).</summary>
    public float CastRadius { get; set; }
}
