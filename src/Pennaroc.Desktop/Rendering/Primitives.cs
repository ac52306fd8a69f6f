using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Desktop.Rendering;

/// <summary>An indexed triangle list in unit size; triangles wind counter-clockwise seen from outside.</summary>
public sealed class PrimitiveGeometry
{
    /// <summary>
    /// Keeps the arrays it is given, without copying. Normals run parallel to positions, and three
    /// indices make a triangle; nothing here checks either.
    /// </summary>
    public PrimitiveGeometry(Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }
    public int VertexCount => Positions.Length;
    public int IndexCount => Indices.Length;
}

/// <summary>
/// The unit shapes a <see cref="MeshRenderer"/> names: box 1×1×1, cylinder and cone of radius 0.5 and height 1
/// along Y, sphere of diameter 1, and a wedge (a ramp rising towards -Z), all centred on the origin.
/// </summary>
public static class Primitives
{
    private const int RoundSegments = 12;

    /// <summary>Bit of each box face in <see cref="BoxFaces"/>' mask, in the order the box lays its faces out.</summary>
    public const int FaceRight = 1, FaceLeft = 2, FaceTop = 4, FaceBottom = 8, FaceFront = 16, FaceBack = 32, AllFaces = 63;

    public static PrimitiveGeometry Box => BoxesByFaces[AllFaces];
    /// <summary>A box without its underside, for boxes standing on the ground (nobody sees that face).</summary>
    public static PrimitiveGeometry BoxWithoutBottom => BoxesByFaces[AllFaces & ~FaceBottom];

    /// <summary>The unit box with only the faces in <paramref name="mask"/> (see <see cref="FaceRight"/>).</summary>
    public static PrimitiveGeometry BoxFaces(int mask) => BoxesByFaces[mask & AllFaces];

    /// <summary>Outward normal of each box face, by bit number.</summary>
    public static ReadOnlySpan<Vector3> BoxFaceNormals => FaceNormals;

    private static readonly Vector3[] FaceNormals =
        [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
    // After the normals it is built from.
    private static readonly PrimitiveGeometry[] BoxesByFaces = BuildBoxes();

    public static PrimitiveGeometry Cylinder { get; } = BuildCylinder(RoundSegments);
    public static PrimitiveGeometry Cone { get; } = BuildCone(RoundSegments);
    public static PrimitiveGeometry Sphere { get; } = BuildSphere(6, 10);
    public static PrimitiveGeometry Wedge { get; } = BuildWedge();

    /// <summary>The unit geometry of a shape; null for <see cref="MeshShape.Custom"/>, which brings its own.</summary>
    public static PrimitiveGeometry? For(MeshShape shape) => shape switch
    {
        MeshShape.Box => Box,
        MeshShape.Cylinder => Cylinder,
        MeshShape.Cone => Cone,
        MeshShape.Sphere => Sphere,
        MeshShape.Wedge => Wedge,
        _ => null,
    };

    private sealed class Builder
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<ushort> I = new();

        /// <summary>
        /// Accepts a normal of any length but zero, which would normalise to NaN. Equal positions
        /// are not merged, so faces meeting at a corner can keep separate normals.
        /// </summary>
        public int Vertex(Vector3 p, Vector3 n)
        {
            P.Add(p);
            N.Add(Vector3.Normalize(n));
            return P.Count - 1;
        }

        /// <summary>Adds a triangle, turning it so it faces along its vertex normals whatever order it came in.</summary>
        public void Tri(int a, int b, int c)
        {
            // The cross product's length is twice the triangle's area, so slivers with no usable
            // direction are dropped here, such as the collapsed halves of the quads at a sphere's
            // poles.
            var face = Vector3.Cross(P[b] - P[a], P[c] - P[a]);
            if (face.LengthSquared() < 1e-12f) return;
            // Only the sign of the dot product matters, so the sum needs no averaging.
            var n = N[a] + N[b] + N[c];
            if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
            // The cast wraps silently past 65,535, so a shape must stay within 65,536 vertices.
            I.Add((ushort)a); I.Add((ushort)b); I.Add((ushort)c);
        }

        /// <summary>
        /// Corners must follow the outline in either direction; a crossed order would make the
        /// halves overlap and leave a gap.
        /// </summary>
        public void Quad(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            Quad(Vertex(a, normal), Vertex(b, normal), Vertex(c, normal), Vertex(d, normal));
        }

        public PrimitiveGeometry Build() => new(P.ToArray(), N.ToArray(), I.ToArray());
    }

    private static PrimitiveGeometry[] BuildBoxes()
    {
        var boxes = new PrimitiveGeometry[AllFaces + 1];
        for (int mask = 0; mask <= AllFaces; mask++) boxes[mask] = BuildBox(mask);
        return boxes;
    }

    private static PrimitiveGeometry BuildBox(int faces)
    {
        var b = new Builder();
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int f = 0; f < 6; f++)
        {
            if ((faces & 1 << f) == 0) continue;
            BoxFaceCorners(f, corners);
            b.FlatQuad(corners[0], corners[1], corners[2], corners[3], BoxFaceNormals[f]);
        }
        return b.Build();
    }

    /// <summary>The four corners of a unit box face (by bit number), in the unit box's own space.</summary>
    public static void BoxFaceCorners(int face, Span<Vector3> corners)
    {
        var n = BoxFaceNormals[face];
        // Two axes across the face.
        var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
        var v = Vector3.Cross(n, u);
        var c = n * 0.5f;
        corners[0] = c + (-u - v) * 0.5f;
        corners[1] = c + (u - v) * 0.5f;
        corners[2] = c + (u + v) * 0.5f;
        corners[3] = c + (-u + v) * 0.5f;
    }

    private static Vector3 Ring(float angle, float radius, float y) => new(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius);

    private static void Cap(Builder b, int segments, float y, float radius)
    {
        // The sign of y decides which way the cap faces, so y must not be zero.
        var n = new Vector3(0, MathF.Sign(y), 0);
        int centre = b.Vertex(new Vector3(0, y, 0), n);
        // The rim gets vertices of its own, because the side's vertices at the same places carry
        // outward normals.
        int first = b.P.Count;
        for (int i = 0; i < segments; i++) b.Vertex(Ring(i * MathF.Tau / segments, radius, y), n);
        // The remainder closes the fan: with 12 segments, the last triangle joins rim vertices 11
        // and 0. This order faces down, so Tri swaps it for the top cap.
        for (int i = 0; i < segments; i++) b.Tri(centre, first + i, first + (i + 1) % segments);
    }

    private static PrimitiveGeometry BuildCylinder(int segments)
    {
        var b = new Builder();
        int first = b.P.Count;
        // One extra column repeats the first position, so the last quad can use k + 2 and k + 3
        // without wrapping. Even offsets are bottom vertices, odd ones top.
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Vertex(Ring(a, 0.5f, -0.5f), n);
            b.Vertex(Ring(a, 0.5f, 0.5f), n);
        }
        for (int i = 0; i < segments; i++)
        {
            int k = first + i * 2;
            b.Quad(k, k + 2, k + 3, k + 1);
        }
        Cap(b, segments, 0.5f, 0.5f);
        Cap(b, segments, -0.5f, 0.5f);
        return b.Build();
    }

    private static PrimitiveGeometry BuildCone(int segments)
    {
        var b = new Builder();
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments, am = (a0 + a1) * 0.5f;
            // Side normal of a cone with radius 0.5 and height 1.
            static Vector3 SideNormal(float a) => new(MathF.Cos(a), 0.5f, MathF.Sin(a));
            // The slant runs along (-0.5 cos a, 1, -0.5 sin a); its dot product with this normal
            // is -0.5 + 0.5 = 0, so the two are perpendicular.
            int p0 = b.Vertex(Ring(a0, 0.5f, -0.5f), SideNormal(a0));
            int p1 = b.Vertex(Ring(a1, 0.5f, -0.5f), SideNormal(a1));
            // Each segment has its own apex vertex, since one shared tip could hold only a single
            // normal.
            int apex = b.Vertex(new Vector3(0, 0.5f, 0), SideNormal(am));
            b.Tri(p0, p1, apex);
        }
        Cap(b, segments, -0.5f, 0.5f);
        return b.Build();
    }

    private static PrimitiveGeometry BuildSphere(int rings, int slices)
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            // Latitude climbs from -π/2 at the bottom pole to π/2 at the top.
            float lat = MathF.PI * r / rings - MathF.PI / 2f;
            for (int s = 0; s <= slices; s++)
            {
                float lon = MathF.Tau * s / slices;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                b.Vertex(n * 0.5f, n);
            }
        }
        int row = slices + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                // Rows are slices + 1 long because the seam column is repeated. With 10 slices, r
                // = 2 and s = 3 give a = 25 and the quad 25, 26, 37, 36.
                int a = r * row + s;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        return b.Build();
    }

    private static PrimitiveGeometry BuildWedge()
    {
        var b = new Builder();
        var backBottomL = new Vector3(0.5f, -0.5f, -0.5f);
        var backBottomR = new Vector3(-0.5f, -0.5f, -0.5f);
        var frontBottomL = new Vector3(0.5f, -0.5f, 0.5f);
        var frontBottomR = new Vector3(-0.5f, -0.5f, 0.5f);
        var backTopL = new Vector3(0.5f, 0.5f, -0.5f);
        var backTopR = new Vector3(-0.5f, 0.5f, -0.5f);
        b.FlatQuad(backBottomL, backBottomR, frontBottomR, frontBottomL, -Vector3.UnitY);
        b.FlatQuad(backBottomL, backBottomR, backTopR, backTopL, -Vector3.UnitZ);
        // The ramp falls 1 in Y over 1 in Z, hence the 45° normal, which Vertex brings to unit
        // length.
        b.FlatQuad(backTopL, backTopR, frontBottomR, frontBottomL, new Vector3(0, 1, 1));
        var nl = Vector3.UnitX;
        // Both ends list their corners in the same order though they face opposite ways; Tri
        // reverses this one.
        b.Tri(b.Vertex(backBottomL, nl), b.Vertex(frontBottomL, nl), b.Vertex(backTopL, nl));
        var nr = -Vector3.UnitX;
        b.Tri(b.Vertex(backBottomR, nr), b.Vertex(frontBottomR, nr), b.Vertex(backTopR, nr));
        return b.Build();
    }
}
