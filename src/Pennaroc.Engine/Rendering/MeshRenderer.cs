using System.Numerics;

namespace Pennaroc.Engine;

/// <summary>
/// A surface the host paints procedurally on a box, so detail costs no vertices: facades with window grids, doors and
/// shop fronts on their walls (the box's local +z face is the front, on the street), moving water on its top, or
/// ground: asphalt, paving, grass and hedges, painted by where they lie in the world.
/// </summary>
public enum SurfacePattern
{
    None, Offices, Flats, Houses, Shops, Tower,
    /// <summary>Tall vehicle bay doors along the ground floor of the front, a few small windows above.</summary>
    VehicleBays,
    /// <summary>A tall hall with roller shutters on its front and a strip of small high windows.</summary>
    Shutters,
    Water,
    Asphalt, Paving, Grass, Hedge,
}

/// <summary>
/// How much darker a box's vertices are where less sky reaches them, 0 none to 1 black: its side faces' bottom
/// vertices by <see cref="Foot"/> (where walls meet the ground or a roof) and top ones by <see cref="Head"/> (under
/// eaves and cornices); its local -X and +X faces as a whole by <see cref="Left"/> and <see cref="Right"/> (a
/// neighbour close beside them). A gradient over the faces the box has already: it costs no vertices.
/// </summary>
public readonly record struct Occlusion(float Foot, float Head, float Left = 0f, float Right = 0f)
{
    public bool IsNone => Foot == 0f && Head == 0f && Left == 0f && Right == 0f;

    /// <summary>What reaches a vertex of the unit box at <paramref name="local"/> on a face along <paramref name="normal"/>.</summary>
    public float Light(Vector3 local, Vector3 normal)
    {
        if (MathF.Abs(normal.Y) > 0.5f) return 1f;
        float sky = 1f - (local.Y < 0f ? Foot : Head);
        if (normal.X < -0.5f) sky *= 1f - Left;
        else if (normal.X > 0.5f) sky *= 1f - Right;
        return Math.Clamp(sky, 0f, 1f);
    }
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

    /// <summary>Sky light a box's faces miss, baked into its vertex colours (see <see cref="Occlusion"/>).</summary>
    public Occlusion Occlusion { get; set; }

    /// <summary>Procedural detail painted on a box's faces (see <see cref="SurfacePattern"/>); ignored on other shapes.</summary>
    public SurfacePattern Pattern { get; set; }

    /// <summary>
    /// The host's mark for the merge that draws this shape (0: none), so its per-frame walk tells merged shapes
    /// without a look-up. Only the host reads it.
    /// </summary>
    public int MergedIn { get; set; }
}
