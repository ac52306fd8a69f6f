using System.Numerics;

namespace Pennaroc.Engine;

/// <summary>
/// A soft dark patch on the ground under a vehicle, person or prop (a cheap stand-in for a cast shadow); tinted and
/// added instead of laid over, a glow on the ground; stood up, soot on a wall.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Width (x) and length (z) of the patch in the object's own axes, metres; stood up, width and height.</summary>
    public Vector2 Size { get; set; } = new(2f, 2f);
    /// <summary>0 (none) to 1 (black at the centre, or the full <see cref="Colour"/> of a glow).</summary>
    public float Darkness { get; set; } = 0.55f;
    /// <summary>The patch's colour: black for shadows and soot, warm for a fire's heat on the ground.</summary>
    public Rgba Colour { get; set; } = new(0, 0, 0);
    /// <summary>Added to what lies under it (light) rather than laid over it (shade).</summary>
    public bool Glows { get; set; }
    /// <summary>Stands in the plane across the object's forward axis, centred on it, rather than lying on the ground.</summary>
    public bool Upright { get; set; }
}
