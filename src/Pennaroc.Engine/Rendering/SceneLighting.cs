using System.Numerics;

namespace Pennaroc.Engine;

/// <summary>The sun and sky light of a scene.</summary>
public sealed class SceneLighting : Component
{
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Rgba SunColor { get; set; } = new(255, 244, 225);
    public Rgba Ambient { get; set; } = new(120, 130, 150);
    /// <summary>
    /// 0 in daylight, 1 at night: how many windows are lit, and how far lamps and other lights light what is round
    /// them.
    /// </summary>
    public float Night { get; set; }
}
