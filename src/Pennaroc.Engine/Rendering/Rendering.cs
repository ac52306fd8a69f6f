using System.Numerics;

namespace Pennaroc.Engine;

public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public Rgba WithAlpha(byte a) => this with { A = a };
    public Rgba Scale(float f) => new((byte)Math.Clamp(R * f, 0, 255), (byte)Math.Clamp(G * f, 0, 255), (byte)Math.Clamp(B * f, 0, 255), A);
    public static Rgba Lerp(Rgba a, Rgba b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    public static Rgba Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}

public enum MeshShape { Box, Cylinder, Sphere, Cone, Wedge, Custom }

/// <summary>
/// A surface the host paints procedurally on a box, so detail costs no vertices: facades with window grids, doors and
/// shop fronts on their walls (the box's local +z face is the front, on the street), or moving water on its top.
/// </summary>
public enum SurfacePattern { None, Offices, Flats, Houses, Shops, Tower, Station, Shed, Water }

/// <summary>Triangles with per-vertex colours, in the object's local space; for baked static geometry.</summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, Rgba[] colors, ushort[] indices)
    {
        Positions = positions; Normals = normals; Colors = colors; Indices = indices;
    }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Rgba[] Colors { get; }
    public ushort[] Indices { get; }
    /// <summary>Per-vertex glow (lamps modelled into the mesh), added to the renderer's own; null for none.</summary>
    public float[]? Emission { get; init; }
    /// <summary>Where the host keeps its uploaded copy.</summary>
    public object? HostHandle { get; set; }
}

/// <summary>
/// Draws a unit primitive (box 1×1×1, cylinder and cone of radius 0.5 and height 1, sphere of diameter 1)
/// scaled by the object's transform, in a flat colour with simple lighting.
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape { get; set; } = MeshShape.Box;
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Glows regardless of light (lamps, beacons, emergency lights).</summary>
    public float Emission { get; set; }
    public MeshData? Mesh { get; set; }
    /// <summary>Offset of the shape inside the object, in local units.</summary>
    public Vector3 LocalOffset { get; set; }
    public Vector3 LocalSize { get; set; } = Vector3.One;
    private bool _static;

    /// <summary>
    /// Does not move: the host merges such shapes into chunk meshes when the scene is first drawn. Clearing it later
    /// (a prop knocked over) is reported to the scene's <see cref="Scene.ReleasedStatics"/>, so the host can let it move.
    /// </summary>
    public bool Static
    {
        get => _static;
        set
        {
            if (_static && !value && GameObject?.Scene is { } scene) scene.ReleaseStatic(this);
            _static = value;
        }
    }

    /// <summary>Procedural detail painted on a box's faces (see <see cref="SurfacePattern"/>); ignored on other shapes.</summary>
    public SurfacePattern Pattern { get; set; }
}

/// <summary>A soft dark patch on the ground under a vehicle, person or prop (a cheap stand-in for a cast shadow).</summary>
public sealed class BlobShadow : Component
{
    /// <summary>Width (x) and length (z) of the patch in the object's own axes, metres.</summary>
    public Vector2 Size { get; set; } = new(2f, 2f);
    /// <summary>0 (none) to 1 (black at the centre).</summary>
    public float Darkness { get; set; } = 0.55f;
}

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

/// <summary>The sun and sky light of a scene.</summary>
public sealed class SceneLighting : Component
{
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Rgba SunColor { get; set; } = new(255, 244, 225);
    public Rgba Ambient { get; set; } = new(120, 130, 150);
}

/// <summary>
/// A marker the host draws over everything else at its object's position, buildings included, so the player can
/// see where to go from anywhere; it shows the distance to it underneath.
/// </summary>
public sealed class OverlayMarker : Component
{
    public Rgba Color { get; set; } = new(255, 210, 40);
    /// <summary>Height of the marker on a 720-line screen, in pixels.</summary>
    public float Size { get; set; } = 34f;
    /// <summary>Where the distance shown is measured from (the player); the camera when unset.</summary>
    public Transform? MeasureFrom { get; set; }
}

/// <summary>A glowing point light on a vehicle (emergency lights, head and brake lights), drawn as a halo.</summary>
public sealed class LensFlare : Component
{
    public Rgba Color { get; set; } = new(255, 40, 40);
    public float Brightness { get; set; } = 3f;
    public float Size { get; set; } = 0.6f;
    /// <summary>Above zero, the light also falls on the surfaces round it, fading out at this many metres (a fire's glow on walls).</summary>
    public float CastRadius { get; set; }
}
