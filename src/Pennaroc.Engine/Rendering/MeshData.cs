using System.Numerics;

namespace Pennaroc.Engine;

public enum MeshShape { Box, Cylinder, Sphere, Cone, Wedge, Custom }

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
