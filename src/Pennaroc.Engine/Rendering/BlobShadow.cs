using System.Numerics;

namespace Pennaroc.Engine;

/// <summary>A soft dark patch on the ground under a vehicle, person or prop (a cheap stand-in for a cast shadow).</summary>
public sealed class BlobShadow : Component
{
    /// <summary>Width (x) and length (z) of the patch in the object's own axes, metres.</summary>
    public Vector2 Size { get; set; } = new(2f, 2f);
    /// <summary>0 (none) to 1 (black at the centre).</summary>
    public float Darkness { get; set; } = 0.55f;
}
