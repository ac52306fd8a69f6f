namespace Pennaroc.Engine;

/// <summary>A camera; the host draws the scene from the enabled one marked main (or the first enabled one).</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1200f;
    public Rgba Background { get; set; } = new(150, 190, 225);
    public bool IsMain { get; set; } = true;
    /// <summary>Per-layer cull distances (0 = the far limit), 32 layers.</summary>
    public float[] LayerCullDistances { get; set; } = new float[32];
    /// <summary>Light halos nearer than this are not drawn (a first-person view beside a flashing truck).</summary>
    public float HaloNearLimit { get; set; }
    public float FogStart { get; set; } = 350f;
    public float FogEnd { get; set; } = 1100f;
}
