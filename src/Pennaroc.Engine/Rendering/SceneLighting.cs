using System.Numerics;

namespace Pennaroc.Engine;

/// <summary>The sun and sky light of a scene.</summary>
public sealed class SceneLighting : Component
{
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Rgba SunColor { get; set; } = new(255, 244, 225);
    public Rgba Ambient { get; set; } = new(120, 130, 150);
}
