using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.Modelling;

/// <summary>
/// Builds one flat-shaded, vertex-coloured mesh from parts: boxes with bevelled edges, cylinders, extruded side
/// profiles and thin panels (windows, shutters, stripes). Parts are placed through a stack of local frames, so a
/// sub-assembly can be modelled at the origin and moved into place. Every triangle is turned to face along the
/// normal it is given, so parts need no care about winding.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Rgba> _colors = new();
    private readonly List<float> _emission = new();
    private readonly List<ushort> _indices = new();
    private readonly Stack<Matrix4x4> _frames = new();
    private Matrix4x4 _frame = Matrix4x4.Identity;
    private float _glow;
    private int _nearFrom = -1, _farFrom = -1;
    private float _detailDistance;

    public int VertexCount => _positions.Count;

    /// <summary>Places the parts that follow in a frame inside the current one, until <see cref="Pop"/>.</summary>
    public MeshBuilder Push(Matrix4x4 local)
    {
        _frames.Push(_frame);
        _frame = local * _frame;
        return this;
    }

    public MeshBuilder Push(Vector3 offset, float yaw = 0f) => Push(Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(offset));

    public MeshBuilder Pop()
    {
        _frame = _frames.Pop();
        return this;
    }

    /// <summary>Parts that follow glow by this much regardless of light (lamps), until set back to 0.</summary>
    public MeshBuilder Glow(float emission)
    {
        _glow = emission;
        return this;
    }

    private int Vertex(Vector3 p, Vector3 n, Rgba c)
    {
        if (_positions.Count >= ushort.MaxValue) throw new InvalidOperationException("a mesh holds at most 65,535 vertices");
        _positions.Add(Vector3.Transform(p, _frame));
        var wn = Vector3.TransformNormal(n, _frame);
        _normals.Add(wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : Vector3.UnitY);
        _colors.Add(c);
        _emission.Add(_glow);
        return _positions.Count - 1;
    }

    private void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, _normals[a] + _normals[b] + _normals[c]) < 0f) (b, c) = (c, b);
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>A flat triangle facing along <paramref name="normal"/> (local).</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Rgba color) =>
        Triangle(Vertex(a, normal, color), Vertex(b, normal, color), Vertex(c, normal, color));

    /// <summary>A flat quad, its corners in order round the edge, facing along <paramref name="normal"/> (local).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Rgba color)
    {
        int ia = Vertex(a, normal, color), ib = Vertex(b, normal, color), ic = Vertex(c, normal, color), id = Vertex(d, normal, color);
        Triangle(ia, ib, ic);
        Triangle(ia, ic, id);
    }

    /// <summary>A flat quad whose corners carry colours of their own (light baked in: darker where less sky reaches).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Rgba ca, Rgba cb, Rgba cc, Rgba cd)
    {
        int ia = Vertex(a, normal, ca), ib = Vertex(b, normal, cb), ic = Vertex(c, normal, cc), id = Vertex(d, normal, cd);
        Triangle(ia, ib, ic);
        Triangle(ia, ic, id);
    }

    /// <summary>A flat quad facing along its own winding's normal (corners counter-clockwise seen from the front).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color) => Quad(a, b, c, d, Vector3.Cross(b - a, c - a), color);

    /// <summary>
    /// A rectangle of <paramref name="width"/> × <paramref name="height"/> centred on <paramref name="centre"/>,
    /// facing along <paramref name="normal"/> with its height along <paramref name="up"/>: windows, shutters, stripes.
    /// </summary>
    public void Panel(Vector3 centre, Vector3 normal, Vector3 up, float width, float height, Rgba color)
    {
        var n = Vector3.Normalize(normal);
        var u = Vector3.Normalize(up - n * Vector3.Dot(up, n));
        var r = Vector3.Cross(u, n);
        var hw = r * (width * 0.5f);
        var hh = u * (height * 0.5f);
        Quad(centre - hw - hh, centre + hw - hh, centre + hw + hh, centre - hw + hh, n, color);
    }

    /// <summary>
    /// A box; with <paramref name="bevel"/> &gt; 0 its edges are cut at 45° (an extra facet each, which catches the light
    /// and makes a box read as a pressed or moulded part). <paramref name="bottom"/> false leaves out the underside.
    /// </summary>
    public void Box(Vector3 centre, Vector3 size, Rgba color, float bevel = 0f, bool bottom = true)
    {
        var h = size * 0.5f;
        float b = Math.Clamp(bevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.95f);
        float[] half = [h.X, h.Y, h.Z];
        var p = new float[3];
        // Faces.
        for (int axis = 0; axis < 3; axis++)
            for (int s = -1; s <= 1; s += 2)
            {
                if (!bottom && axis == 1 && s < 0) continue;
                int u = (axis + 1) % 3, v = (axis + 2) % 3;
                var n = Axis(axis) * s;
                Vector3 Corner(float su, float sv, float[] q)
                {
                    q[axis] = s * half[axis];
                    q[u] = su * (half[u] - b);
                    q[v] = sv * (half[v] - b);
                    return centre + new Vector3(q[0], q[1], q[2]);
                }
                Quad(Corner(-1, -1, p), Corner(1, -1, p), Corner(1, 1, p), Corner(-1, 1, p), n, color);
            }
        if (b <= 0f) return;
        // Edge facets between each pair of faces, along the third axis.
        for (int a1 = 0; a1 < 3; a1++)
            for (int a2 = a1 + 1; a2 < 3; a2++)
            {
                int along = 3 - a1 - a2;
                for (int s1 = -1; s1 <= 1; s1 += 2)
                    for (int s2 = -1; s2 <= 1; s2 += 2)
                    {
                        if (!bottom && ((a1 == 1 && s1 < 0) || (a2 == 1 && s2 < 0))) continue;
                        var n = Axis(a1) * s1 + Axis(a2) * s2;
                        Vector3 Point(bool onFirst, float sAlong, float[] q)
                        {
                            q[a1] = s1 * (onFirst ? half[a1] : half[a1] - b);
                            q[a2] = s2 * (onFirst ? half[a2] - b : half[a2]);
                            q[along] = sAlong * (half[along] - b);
                            return centre + new Vector3(q[0], q[1], q[2]);
                        }
                        Quad(Point(true, -1, p), Point(true, 1, p), Point(false, 1, p), Point(false, -1, p), n, color);
                    }
            }
        // Corner facets.
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
            {
                if (!bottom && sy < 0) continue;
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    var n = new Vector3(sx, sy, sz);
                    Tri(centre + new Vector3(sx * h.X, sy * (h.Y - b), sz * (h.Z - b)),
                        centre + new Vector3(sx * (h.X - b), sy * h.Y, sz * (h.Z - b)),
                        centre + new Vector3(sx * (h.X - b), sy * (h.Y - b), sz * h.Z), n, color);
                }
            }
    }

    private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

    /// <summary>
    /// A cylinder of <paramref name="radius"/> and <paramref name="length"/> along <paramref name="axis"/>, smooth
    /// sided, with flat caps (in <paramref name="capColor"/> when given; <paramref name="caps"/> false for an open tube).
    /// </summary>
    public void Cylinder(Vector3 centre, Vector3 axis, float radius, float length, Rgba color, Rgba? capColor = null, int segments = 12,
        bool caps = true)
    {
        var a = Vector3.Normalize(axis);
        var side = MathF.Abs(a.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(a, Vector3.UnitY)) : Vector3.UnitX;
        var other = Vector3.Cross(a, side);
        var top = centre + a * (length * 0.5f);
        var bottomCentre = centre - a * (length * 0.5f);
        int first = _positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float t = i * MathF.Tau / segments;
            var dir = side * MathF.Cos(t) + other * MathF.Sin(t);
            Vertex(bottomCentre + dir * radius, dir, color);
            Vertex(top + dir * radius, dir, color);
        }
        for (int i = 0; i < segments; i++)
        {
            int k = first + i * 2;
            Triangle(k, k + 2, k + 3);
            Triangle(k, k + 3, k + 1);
        }
        if (!caps) return;
        var cap = capColor ?? color;
        Disc(top, a, side, other, radius, segments, cap);
        Disc(bottomCentre, -a, side, other, radius, segments, cap);
    }

    /// <summary>A flat round disc facing along <paramref name="normal"/> (local): lamp lenses, dials.</summary>
    public void Disc(Vector3 centre, Vector3 normal, float radius, Rgba color, int segments = 12)
    {
        var n = Vector3.Normalize(normal);
        var side = MathF.Abs(n.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(n, Vector3.UnitY)) : Vector3.UnitX;
        Disc(centre, n, side, Vector3.Cross(n, side), radius, segments, color);
    }

    private void Disc(Vector3 centre, Vector3 normal, Vector3 side, Vector3 other, float radius, int segments, Rgba color)
    {
        int c = Vertex(centre, normal, color);
        int first = _positions.Count;
        for (int i = 0; i < segments; i++)
        {
            float t = i * MathF.Tau / segments;
            Vertex(centre + (side * MathF.Cos(t) + other * MathF.Sin(t)) * radius, normal, color);
        }
        for (int i = 0; i < segments; i++) Triangle(c, first + i, first + (i + 1) % segments);
    }

    /// <summary>
    /// A convex side profile, given as (z, y) points in order round its edge, extruded across x from
    /// <paramref name="x0"/> to <paramref name="x1"/>: cabs with raked windscreens, tapered hoods, ramps.
    /// </summary>
    public void Extrude(ReadOnlySpan<Vector2> profile, float x0, float x1, Rgba color, Rgba? capColor = null)
    {
        if (profile.Length < 3) throw new ArgumentException("a profile needs at least three points", nameof(profile));
        var centroid = Vector2.Zero;
        foreach (var q in profile) centroid += q;
        centroid /= profile.Length;
        for (int i = 0; i < profile.Length; i++)
        {
            var p0 = profile[i];
            var p1 = profile[(i + 1) % profile.Length];
            var d = p1 - p0;
            var n = new Vector2(d.Y, -d.X);
            if (Vector2.Dot(n, (p0 + p1) * 0.5f - centroid) < 0f) n = -n;
            var normal = new Vector3(0f, n.Y, n.X);
            Quad(new Vector3(x0, p0.Y, p0.X), new Vector3(x1, p0.Y, p0.X), new Vector3(x1, p1.Y, p1.X), new Vector3(x0, p1.Y, p1.X),
                normal, color);
        }
        var cap = capColor ?? color;
        foreach (float x in new[] { x0, x1 })
        {
            var n = new Vector3(MathF.Sign(x - (x0 + x1) * 0.5f), 0f, 0f);
            for (int i = 1; i + 1 < profile.Length; i++)
                Tri(new Vector3(x, profile[0].Y, profile[0].X), new Vector3(x, profile[i].Y, profile[i].X),
                    new Vector3(x, profile[i + 1].Y, profile[i + 1].X), n, cap);
        }
    }

    /// <summary>
    /// A smooth, lumpy ball (a tree crown, a head, a hand): a coarse sphere whose rings and slices are pushed in and
    /// out by up to <paramref name="bumpiness"/> of the radius, the same lumps for the same seed, shaded from its own
    /// bumpy surface and shading from <paramref name="under"/> at the bottom to <paramref name="over"/> at the top.
    /// Vertices are shared: 2 + (rings − 1) × slices of them.
    /// </summary>
    public void Lump(Vector3 centre, Vector3 radii, Rgba over, Rgba under, int seed = 0, float bumpiness = 0f, int rings = 4,
        int slices = 8)
    {
        int count = 2 + (rings - 1) * slices;
        var p = new Vector3[count];
        var n = new Vector3[count];
        p[0] = centre - Vector3.UnitY * radii.Y * (1f - bumpiness * 0.5f);
        p[count - 1] = centre + Vector3.UnitY * radii.Y * (1f + bumpiness * (Hash(seed, 99) - 0.5f));
        for (int r = 1; r < rings; r++)
        {
            float lat = MathF.PI * r / rings - MathF.PI / 2f;
            for (int s = 0; s < slices; s++)
            {
                float lon = MathF.Tau * (s + (r % 2) * 0.5f) / slices;
                float k = 1f + bumpiness * (Hash(seed, r * 31 + s) * 2f - 1f);
                var dir = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                p[1 + (r - 1) * slices + s] = centre + dir * radii * k;
            }
        }
        int Ring(int r, int s) => r == 0 ? 0 : r == rings ? count - 1 : 1 + (r - 1) * slices + ((s % slices) + slices) % slices;
        // Normals from the bumpy faces around each vertex, so the lumps catch the light.
        void Face(int a, int b, int c)
        {
            var f = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            if (Vector3.Dot(f, p[a] + p[b] + p[c] - centre * 3f) < 0f) f = -f;
            n[a] += f; n[b] += f; n[c] += f;
        }
        ForEachLumpFace(rings, slices, Ring, Face);
        int first = _positions.Count;
        for (int i = 0; i < count; i++)
        {
            float t = Math.Clamp((p[i].Y - (centre.Y - radii.Y)) / (2f * radii.Y), 0f, 1f);
            Vertex(p[i], n[i], Rgba.Lerp(under, over, t));
        }
        ForEachLumpFace(rings, slices, Ring, (a, b, c) => Triangle(first + a, first + b, first + c));
    }

    private static void ForEachLumpFace(int rings, int slices, Func<int, int, int> ring, Action<int, int, int> face)
    {
        for (int s = 0; s < slices; s++)
        {
            face(ring(0, 0), ring(1, s), ring(1, s + 1));
            face(ring(rings, 0), ring(rings - 1, s), ring(rings - 1, s + 1));
        }
        for (int r = 1; r < rings - 1; r++)
            for (int s = 0; s < slices; s++)
            {
                // Alternate rings are turned half a slice, so each band is a strip of triangles between them.
                int a = ring(r, s), b = ring(r, s + 1);
                int c = ring(r + 1, s + (r % 2)), d = ring(r + 1, s + (r % 2) - 1);
                face(a, b, c);
                face(a, c, d);
            }
    }

    /// <summary>
    /// A cone with a closed underside (a fir's layer of branches): the base ring pushed in and out by up to
    /// <paramref name="bumpiness"/> of the radius, shading from <paramref name="under"/> at the rim to
    /// <paramref name="over"/> at the tip.
    /// </summary>
    public void Spire(Vector3 baseCentre, float radius, float height, Rgba over, Rgba under, int seed = 0, float bumpiness = 0f,
        int segments = 8)
    {
        var tip = baseCentre + Vector3.UnitY * height;
        int apex = Vertex(tip, Vector3.UnitY, over);
        int ring = _positions.Count;
        float slope = radius / height;
        var rimPoints = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float t = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(t), 0f, MathF.Sin(t));
            rimPoints[i] = baseCentre + dir * radius * (1f + bumpiness * (Hash(seed, i) * 2f - 1f));
            Vertex(rimPoints[i], Vector3.Normalize(dir + Vector3.UnitY * slope), under);
        }
        for (int i = 0; i < segments; i++) Triangle(apex, ring + i, ring + (i + 1) % segments);
        int bottom = Vertex(baseCentre, -Vector3.UnitY, under.Scale(0.8f));
        int rim = _positions.Count;
        for (int i = 0; i < segments; i++) Vertex(rimPoints[i], -Vector3.UnitY, under.Scale(0.8f));
        for (int i = 0; i < segments; i++) Triangle(bottom, rim + i, rim + (i + 1) % segments);
    }

    /// <summary>A repeatable value in 0..1 for a seed and an index.</summary>
    private static float Hash(int seed, int i)
    {
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)i * 0x85EBCA77u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>
    /// Parts that follow are the near version, drawn only nearer than <paramref name="distance"/>, until
    /// <see cref="FarVersion"/>; parts before show from everywhere.
    /// </summary>
    public MeshBuilder NearVersion(float distance)
    {
        _nearFrom = _indices.Count;
        _detailDistance = distance;
        return this;
    }

    /// <summary>Parts that follow (to the end) are the far version, drawn in place of the near one from its distance on.</summary>
    public MeshBuilder FarVersion()
    {
        if (_nearFrom < 0) throw new InvalidOperationException("a far version follows a near one");
        _farFrom = _indices.Count;
        return this;
    }

    /// <summary>The mesh so far, in the builder's root frame.</summary>
    public MeshData Build()
    {
        bool glows = false;
        foreach (float e in _emission) if (e > 0f) { glows = true; break; }
        return new MeshData(_positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray())
        {
            Emission = glows ? _emission.ToArray() : null,
            Detail = _nearFrom < 0 ? null : new MeshDetail(_nearFrom, _farFrom < 0 ? _indices.Count : _farFrom, _detailDistance),
        };
    }
}
