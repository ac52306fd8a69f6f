using System.Numerics;
using Pennaroc.Engine;
using Raylib_cs;

namespace Pennaroc.Desktop.Rendering;

/// <summary>A baked chunk on the GPU, with the bounds and layer it is culled by.</summary>
internal sealed class GpuChunk
{
    public Mesh Mesh;
    public Vector3 Min, Max;
    public int Layer;
    public bool Transparent;
    /// <summary>0 plain, 1 painted walls, 2 water.</summary>
    public int Paint;
    public float CullDistance;
    public int Vertices;
}

internal static unsafe class GpuMeshes
{
    /// <summary>
    /// Uploads a chunk as a static mesh and frees most of the CPU copy. The indices stay: raylib's DrawMesh
    /// decides between indexed and plain drawing by whether the CPU index pointer is set.
    /// </summary>
    public static GpuChunk Upload(ChunkGeometry c)
    {
        var mesh = new Mesh { VertexCount = c.VertexCount, TriangleCount = c.IndexCount / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        c.Positions.AsSpan(0, c.VertexCount).CopyTo(new Span<Vector3>(mesh.Vertices, c.VertexCount));
        c.Normals.AsSpan(0, c.VertexCount).CopyTo(new Span<Vector3>(mesh.Normals, c.VertexCount));
        c.Colors.AsSpan(0, c.VertexCount).CopyTo(new Span<Rgba>(mesh.Colors, c.VertexCount));
        c.TexCoords.AsSpan(0, c.VertexCount).CopyTo(new Span<Vector2>(mesh.TexCoords, c.VertexCount));
        c.Indices.AsSpan(0, c.IndexCount).CopyTo(new Span<ushort>(mesh.Indices, c.IndexCount));
        Raylib.UploadMesh(ref mesh, false);
        FreeCpuCopy(ref mesh);
        return new GpuChunk { Mesh = mesh, Min = c.Min, Max = c.Max, Layer = c.Layer, Transparent = c.Transparent, Paint = c.Paint, CullDistance = c.CullDistance, Vertices = c.VertexCount };
    }

    private static void FreeCpuCopy(ref Mesh mesh)
    {
        Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        Raylib.MemFree(mesh.Colors); mesh.Colors = null;
        Raylib.MemFree(mesh.TexCoords); mesh.TexCoords = null;
    }
}

/// <summary>
/// A mesh refilled every frame: the CPU copy stays allocated and is written in place, then only the used part
/// goes to the GPU. Indexed triangles, with the indices refilled too, or quads over a fixed index list.
/// </summary>
internal sealed unsafe class StreamMesh
{
    private Mesh _mesh;

    /// <param name="quads">Fixed indices, two triangles per four vertices (particles); otherwise indices are written each frame.</param>
    public StreamMesh(int vertexCapacity, int indexCapacity, bool quads)
    {
        if (vertexCapacity > StaticBaker.MaxVertices + 1) throw new ArgumentOutOfRangeException(nameof(vertexCapacity), "16-bit indices reach 65,536 vertices");
        Quads = quads;
        VertexCapacity = quads ? vertexCapacity - vertexCapacity % 4 : vertexCapacity;
        IndexCapacity = quads ? VertexCapacity / 4 * 6 : indexCapacity - indexCapacity % 3;
        _mesh = new Mesh { VertexCount = VertexCapacity, TriangleCount = IndexCapacity / 3 };
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        _mesh.AllocTexCoords();
        _mesh.AllocIndices();
        new Span<Vector3>(_mesh.Vertices, VertexCapacity).Clear();
        new Span<Vector3>(_mesh.Normals, VertexCapacity).Fill(Vector3.UnitY);
        new Span<Rgba>(_mesh.Colors, VertexCapacity).Clear();
        new Span<Vector2>(_mesh.TexCoords, VertexCapacity).Clear();
        var idx = new Span<ushort>(_mesh.Indices, IndexCapacity);
        idx.Clear();
        if (quads)
        {
            for (int q = 0, v = 0; q < idx.Length; q += 6, v += 4)
            {
                idx[q] = (ushort)v; idx[q + 1] = (ushort)(v + 1); idx[q + 2] = (ushort)(v + 2);
                idx[q + 3] = (ushort)v; idx[q + 4] = (ushort)(v + 2); idx[q + 5] = (ushort)(v + 3);
            }
        }
        Raylib.UploadMesh(ref _mesh, true);
    }

    public int VertexCapacity { get; }
    public int IndexCapacity { get; }
    public bool Quads { get; }

    public VertexSpans Spans => new()
    {
        Positions = new Span<Vector3>(_mesh.Vertices, VertexCapacity),
        Normals = new Span<Vector3>(_mesh.Normals, VertexCapacity),
        Colors = new Span<Rgba>(_mesh.Colors, VertexCapacity),
        TexCoords = new Span<Vector2>(_mesh.TexCoords, VertexCapacity),
    };

    public Span<ushort> Indices => new(_mesh.Indices, IndexCapacity);

    /// <summary>Sends the used vertices (normals only when the shader lights them) and, unless fixed, the used indices.</summary>
    public void Upload(int vertices, int indices, bool normals)
    {
        if (vertices <= 0) return;
        vertices = Math.Min(vertices, VertexCapacity);
        Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, vertices * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(_mesh, 1, _mesh.TexCoords, vertices * sizeof(Vector2), 0);
        if (normals) Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, vertices * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, vertices * sizeof(Rgba), 0);
        if (!Quads && indices > 0)
            Rlgl.UpdateVertexBufferElements(_mesh.VboId[6], _mesh.Indices, Math.Min(indices, IndexCapacity) * sizeof(ushort), 0);
    }

    /// <summary>Draws through raylib with a material (binds its shader and textures).</summary>
    public void Draw(Material material, int indices)
    {
        if (indices <= 0) return;
        var m = _mesh;
        m.TriangleCount = Math.Min(indices, IndexCapacity) / 3;
        Raylib.DrawMesh(m, material, Matrix4x4.Identity);
    }

    /// <summary>Draws the first indices with whatever shader is bound (see SceneRenderer's lit runs).</summary>
    public void DrawBound(int indices)
    {
        if (indices <= 0) return;
        Rlgl.EnableVertexArray(_mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, Math.Min(indices, IndexCapacity), null);
    }

    public void Unload() => Raylib.UnloadMesh(_mesh);
}
