using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// Finds the faces of static boxes nobody can see: a face lying wholly inside another solid static box (a roof slab's
/// underside on its building, the sides of paving slabs laid edge to edge, a wall's end buried in its neighbour), or a
/// bottom on the ground. The town is mostly boxes touching boxes, so this leaves out a good part of the vertices
/// that would otherwise be kept in memory and run through the vertex stage every frame.
/// </summary>
/// <remarks>
/// A box hides only when it is always drawn whenever the face would be: opaque, in the same layer, of a size class at
/// least as far-reaching, and big enough never to be a prop that a truck knocks over (a prop's own parts are
/// released together, and a released shape is drawn whole again).
/// </remarks>
internal sealed class HiddenFaces
{
    /// <summary>How far outside a box a face's corner may lie and still count as inside it (metres).</summary>
    public const float Tolerance = 0.002f;
    /// <summary>The smallest size class that hides other faces (props knocked over are smaller).</summary>
    public const int HidingSizeClass = 2;
    private const float Cell = 32f;

    private readonly record struct Hider(MeshRenderer Renderer, Matrix4x4 Inverse, Vector3 Slack, Vector3 Min, Vector3 Max, int SizeClass,
        int Layer);

    private readonly List<Hider> _hiders = new();
    private readonly Dictionary<(int, int), List<int>> _cells = new();
    private readonly float _ground;

    private HiddenFaces(float ground) => _ground = ground;

    public int FacesHidden { get; private set; }

    /// <summary>Indexes the scene's boxes that can hide faces (the same shapes a bake takes, see <see cref="StaticBaker"/>).</summary>
    public static HiddenFaces Of(Scene scene)
    {
        var faces = new HiddenFaces(scene.Engine.Physics.GroundHeight);
        var scratch = new List<Component>(4);
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) faces.Collect(roots[i], scratch);
        return faces;
    }

    private void Collect(GameObject go, List<Component> scratch)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        scratch.Clear();
        go.GetComponents(scratch);
        for (int i = 0; i < scratch.Count; i++)
            if (scratch[i] is MeshRenderer r && r.Static && r.Enabled && r.Shape == MeshShape.Box && r.Color.A == 255
                && ShapePlacement.TryCreate(r, out var at))
                Add(r, at, Math.Clamp(go.Layer, 0, 31));
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, scratch);
    }

    private void Add(MeshRenderer r, in ShapePlacement at, int layer)
    {
        int sizeClass = StaticBaker.SizeClassOf(r, at);
        if (sizeClass < HidingSizeClass || !Matrix4x4.Invert(at.World, out var inverse)) return;
        var w = at.World;
        // The tolerance in the box's own unit measure along each of its axes.
        var slack = new Vector3(Tolerance / Axis(w.M11, w.M12, w.M13), Tolerance / Axis(w.M21, w.M22, w.M23),
            Tolerance / Axis(w.M31, w.M32, w.M33));
        Bounds(at.World, out var min, out var max);
        int index = _hiders.Count;
        _hiders.Add(new Hider(r, inverse, slack, min, max, sizeClass, layer));
        // Listed wherever a face it holds may start, tolerance included.
        for (int x = CellOf(min.X - Tolerance); x <= CellOf(max.X + Tolerance); x++)
            for (int z = CellOf(min.Z - Tolerance); z <= CellOf(max.Z + Tolerance); z++)
            {
                if (!_cells.TryGetValue((x, z), out var list)) _cells[(x, z)] = list = new List<int>(4);
                list.Add(index);
            }
    }

    /// <summary>
    /// The shape to bake for a renderer: a box without its hidden faces (possibly none left), or null for the renderer's own
    /// shape when nothing of it is hidden or it is not a box.
    /// </summary>
    public PrimitiveGeometry? ShapeFor(MeshRenderer r, in ShapePlacement at, int layer)
    {
        if (r.Shape != MeshShape.Box) return null;
        int sizeClass = StaticBaker.SizeClassOf(r, at);
        int mask = Primitives.AllFaces;
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int f = 0; f < 6; f++)
        {
            Primitives.BoxFaceCorners(f, corners);
            for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], at.World);
            if (OnGround(f, at, corners) || Covered(r, corners, sizeClass, layer)) mask &= ~(1 << f);
        }
        if (mask == Primitives.AllFaces) return null;
        FacesHidden += 6 - System.Numerics.BitOperations.PopCount((uint)mask);
        return Primitives.BoxFaces(mask);
    }

    /// <summary>A face looking straight down at or below the ground: no camera above it can see it.</summary>
    private bool OnGround(int face, in ShapePlacement at, ReadOnlySpan<Vector3> corners)
    {
        var n = Vector3.TransformNormal(Primitives.BoxFaceNormals[face], at.Normal);
        float len = n.Length();
        if (len < 1e-12f || n.Y / len > -0.999f) return false;
        for (int i = 0; i < 4; i++) if (corners[i].Y > _ground + 0.05f) return false;
        return true;
    }

    private bool Covered(MeshRenderer r, ReadOnlySpan<Vector3> corners, int sizeClass, int layer)
    {
        var min = Vector3.Min(Vector3.Min(corners[0], corners[1]), Vector3.Min(corners[2], corners[3]));
        var max = Vector3.Max(Vector3.Max(corners[0], corners[1]), Vector3.Max(corners[2], corners[3]));
        // Every box that could hold the face is listed in the cell of the face's lowest corner.
        if (!_cells.TryGetValue((CellOf(min.X), CellOf(min.Z)), out var list)) return false;
        for (int k = 0; k < list.Count; k++)
        {
            var h = _hiders[list[k]];
            if (h.Renderer == r || h.Layer != layer || h.SizeClass < sizeClass) continue;
            if (min.X < h.Min.X - Tolerance || min.Y < h.Min.Y - Tolerance || min.Z < h.Min.Z - Tolerance
                || max.X > h.Max.X + Tolerance || max.Y > h.Max.Y + Tolerance || max.Z > h.Max.Z + Tolerance) continue;
            bool inside = true;
            for (int i = 0; i < 4 && inside; i++)
            {
                var p = Vector3.Abs(Vector3.Transform(corners[i], h.Inverse));
                inside = p.X <= 0.5f + h.Slack.X && p.Y <= 0.5f + h.Slack.Y && p.Z <= 0.5f + h.Slack.Z;
            }
            if (inside) return true;
        }
        return false;
    }

    private static int CellOf(float v) => (int)MathF.Floor(v / Cell);

    private static float Axis(float x, float y, float z) => MathF.Max(MathF.Sqrt(x * x + y * y + z * z), 1e-6f);

    private static void Bounds(in Matrix4x4 world, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) - 0.5f, (i >> 1 & 1) - 0.5f, (i >> 2 & 1) - 0.5f), world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }
}
