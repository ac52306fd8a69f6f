using System.Numerics;

namespace Pennaroc.Engine;

public enum MeshShape { Box, Cylinder, Sphere, Cone, Wedge, Custom }

/// <summary>
/// How a mesh's indices split by distance: those before <see cref="NearFrom"/> show from everywhere, those from there
/// to <see cref="FarFrom"/> only nearer than <see cref="Distance"/>, and the rest only from that far or further.
/// </summary>
public readonly record struct MeshDetail(int NearFrom, int FarFrom, float Distance)
{
    /// <summary>Whether the split fits a mesh of <paramref name="indexCount"/> indices, on whole triangles.</summary>
    public bool Fits(int indexCount) =>
        NearFrom >= 0 && NearFrom <= FarFrom && FarFrom <= indexCount && NearFrom % 3 == 0 && FarFrom % 3 == 0 && Distance > 0f;
}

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
    /// <summary>
    /// A nearer and a further version of part of the mesh (a tree's full crowns and one plain crown); null when the
    /// mesh looks the same from everywhere.
    /// </summary>
    public MeshDetail? Detail { get; init; }
    /// <summary>
    /// Whether every index names one of the vertices (a mesh whose indices run past its vertices draws nothing).
    /// Worked out once: a mesh's arrays are not changed after it is made, and the host asks every frame.
    /// </summary>
    public bool IndicesInRange
    {
        get
        {
            if (_inRange == 0)
            {
                int max = -1;
                foreach (var i in Indices) max = Math.Max(max, i);
                _inRange = max < Positions.Length ? 1 : 2;
            }
            return _inRange == 1;
        }
    }

    private int _inRange;

    /// <summary>Where the host keeps its uploaded copy.</summary>
    public object? HostHandle { get; set; }
}
