using System.Numerics;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// A baked chunk's triangles sorted by which way they face, so a frame can leave out the ones that face away from
/// the eye before the software renderer transforms a single vertex of them (it culls back faces only after its
/// vertex stage, which runs on the game's thread). Triangles that lie flat in a plane across an axis (the walls,
/// roofs and kerbs of a grid town) go into six groups, one per axis direction, each sorted by the plane's place
/// along its axis: such a triangle faces the eye exactly when the eye is on its outer side of that plane, so the
/// ones facing the eye are a run at one end of their group. Everything else is always drawn.
/// </summary>
/// <remarks>
/// Index order in the chunk: the other triangles, then per axis the triangles facing down the axis (sorted by
/// plane), then those facing up it: the part of each pair that can face the eye is one run across the pair's middle.
/// </remarks>
public sealed class FacingRanges
{
    /// <summary>How far the eye may be behind a plane and still have its triangles drawn (sliding past edge-on).</summary>
    public const float Margin = 0.02f;

    // No eye is further than this from what it draws (the far plane stays well inside it).
    private const double MaxEyeDistance = 5000.0;

    private readonly int _otherIndices;
    // Per group (axis * 2 + up): where its planes start in _planes and _starts, and where its indices end.
    private readonly int[] _groupFirstPlane;
    private readonly int[] _groupEnd;
    // Each distinct plane of a group in ascending order, and the first index (from the chunk's start) of its triangles.
    private readonly float[] _planes;
    private readonly int[] _starts;

    private FacingRanges(int otherIndices, int[] groupFirstPlane, int[] groupEnd, float[] planes, int[] starts)
    {
        _otherIndices = otherIndices;
        _groupFirstPlane = groupFirstPlane;
        _groupEnd = groupEnd;
        _planes = planes;
        _starts = starts;
    }

    /// <summary>A chunk whose triangles are all drawn, whatever the eye.</summary>
    public static FacingRanges All(int indexCount) => new(indexCount, new int[7], Enumerable.Repeat(indexCount, 6).ToArray(), [], []);

    /// <summary>Indices of triangles drawn whatever the eye (the first ones of the chunk).</summary>
    public int AlwaysDrawn => _otherIndices;

    /// <summary>
    /// Sorts the chunk's triangles (its <paramref name="vertexCount"/> vertices from <paramref name="vertexBase"/> in
    /// <paramref name="v"/>, and its <paramref name="indices"/>) in place into the order above and returns their groups;
    /// the vertices are renumbered to follow (see <see cref="Renumber"/>).
    /// </summary>
    public static FacingRanges Sort(ref VertexSpans v, int vertexBase, int vertexCount, Span<ushort> indices, Span<ushort> newPlace)
    {
        var result = Sort(v.Positions, indices);
        Renumber(ref v, vertexBase, vertexCount, indices, newPlace);
        return result;
    }

    /// <summary>
    /// As <see cref="Sort(ref VertexSpans, int, int, Span{ushort}, Span{ushort})"/> for a chunk whose triangles come in
    /// three parts: drawn from everywhere (returned), near versions from <paramref name="nearFrom"/> and far versions from
    /// <paramref name="farFrom"/>; each part is sorted on its own, its ranges counted from its own first index.
    /// </summary>
    public static FacingRanges Sort(ref VertexSpans v, int vertexBase, int vertexCount, Span<ushort> indices, Span<ushort> newPlace,
        int nearFrom, int farFrom, out FacingRanges near, out FacingRanges far)
    {
        var always = Sort(v.Positions, indices[..nearFrom]);
        near = Sort(v.Positions, indices[nearFrom..farFrom]);
        far = Sort(v.Positions, indices[farFrom..]);
        Renumber(ref v, vertexBase, vertexCount, indices, newPlace);
        return always;
    }

    /// <summary>
    /// Puts the chunk's vertices in the order its sorted triangles first use them, so each run of triangles draws
    /// from a run of vertices of its own (the software renderer then transforms those and no others);
    /// <paramref name="newPlace"/> gets each vertex's new place, counted from the chunk's first vertex.
    /// </summary>
    private static void Renumber(ref VertexSpans v, int vertexBase, int vertexCount, Span<ushort> indices, Span<ushort> newPlace)
    {
        const ushort unplaced = ushort.MaxValue;
        newPlace[..vertexCount].Fill(unplaced);
        int next = 0;
        for (int i = 0; i < indices.Length; i++)
        {
            int old = indices[i] - vertexBase;
            if (newPlace[old] == unplaced) newPlace[old] = (ushort)next++;
        }
        for (int old = 0; old < vertexCount; old++)
            if (newPlace[old] == unplaced) newPlace[old] = (ushort)next++;
        for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)(vertexBase + newPlace[indices[i] - vertexBase]);
        // At most 65,535 vertices a chunk: the marks fit on the stack.
        Span<bool> moved = stackalloc bool[vertexCount];
        Permute(v.Positions.Slice(vertexBase, vertexCount), newPlace, moved);
        Permute(v.Normals.Slice(vertexBase, vertexCount), newPlace, moved);
        Permute(v.Colors.Slice(vertexBase, vertexCount), newPlace, moved);
        Permute(v.TexCoords.Slice(vertexBase, vertexCount), newPlace, moved);
    }

    /// <summary>
    /// Moves each value i to newPlace[i] in place, one cycle of the permutation at a time: a copy of a town's every
    /// chunk would leave tens of megabytes of garbage on the loading frame.
    /// </summary>
    private static void Permute<T>(Span<T> values, ReadOnlySpan<ushort> newPlace, Span<bool> moved)
    {
        moved.Clear();
        for (int start = 0; start < values.Length; start++)
        {
            if (moved[start]) continue;
            var carried = values[start];
            int at = start;
            do
            {
                int to = newPlace[at];
                (values[to], carried) = (carried, values[to]);
                moved[to] = true;
                at = to;
            } while (at != start);
        }
    }

    private static FacingRanges Sort(ReadOnlySpan<Vector3> positions, Span<ushort> indices)
    {
        int triangles = indices.Length / 3;
        var group = new int[triangles];
        var plane = new float[triangles];
        for (int t = 0; t < triangles; t++)
        {
            var a = positions[indices[3 * t]];
            var b = positions[indices[3 * t + 1]];
            var c = positions[indices[3 * t + 2]];
            group[t] = Classify(a, b, c, out plane[t]);
        }
        // Stable order: the other triangles keep the order they were written in.
        var order = new int[triangles];
        for (int t = 0; t < triangles; t++) order[t] = t;
        Array.Sort(order, (x, y) =>
        {
            int g = group[x].CompareTo(group[y]);
            if (g != 0) return g;
            int p = plane[x].CompareTo(plane[y]);
            return p != 0 ? p : x.CompareTo(y);
        });
        var source = indices.ToArray();
        for (int i = 0; i < triangles; i++)
            for (int k = 0; k < 3; k++) indices[3 * i + k] = source[3 * order[i] + k];

        var firstPlane = new int[7];
        var end = new int[6];
        var planes = new List<float>();
        var starts = new List<int>();
        int sorted = 0;
        while (sorted < triangles && group[order[sorted]] < 0) sorted++;
        int others = sorted * 3;
        for (int g = 0; g < 6; g++)
        {
            firstPlane[g] = planes.Count;
            for (; sorted < triangles && group[order[sorted]] == g; sorted++)
            {
                float p = plane[order[sorted]];
                if (planes.Count == firstPlane[g] || planes[^1] != p)
                {
                    planes.Add(p);
                    starts.Add(sorted * 3);
                }
            }
            end[g] = sorted * 3;
        }
        firstPlane[6] = planes.Count;
        return new FacingRanges(others, firstPlane, end, planes.ToArray(), starts.ToArray());
    }

    /// <summary>
    /// The group a triangle goes in (axis × 2, + 1 when it faces up the axis; -1 for the others) and its plane's
    /// place along the axis. Facing follows the winding, as the renderer's back-face test does.
    /// </summary>
    private static int Classify(Vector3 a, Vector3 b, Vector3 c, out float plane)
    {
        plane = 0f;
        // In doubles: the test below must see a wall's true lean, not the rounding of its corners' products.
        double ux = b.X - (double)a.X, uy = b.Y - (double)a.Y, uz = b.Z - (double)a.Z;
        double vx = c.X - (double)a.X, vy = c.Y - (double)a.Y, vz = c.Z - (double)a.Z;
        double nx = uy * vz - uz * vy, ny = uz * vx - ux * vz, nz = ux * vy - uy * vx;
        double length = Math.Sqrt(nx * nx + ny * ny + nz * nz);
        if (!(length > 1e-12)) return -1;
        nx /= length; ny /= length; nz /= length;
        int axis = Math.Abs(nx) >= Math.Abs(ny) && Math.Abs(nx) >= Math.Abs(nz) ? 0 : Math.Abs(ny) >= Math.Abs(nz) ? 1 : 2;
        double along = axis == 0 ? nx : axis == 1 ? ny : nz;
        // The lean across the axis, times the furthest an eye sees, must stay under the margin: then an eye
        // beyond the margin behind the plane sees the triangle from behind.
        double lean = Math.Sqrt(Math.Max(0.0, 1.0 - along * along));
        if (lean * MaxEyeDistance > Margin * 0.5f) return -1;
        plane = Along(a, axis);
        return axis * 2 + (along > 0 ? 1 : 0);
    }

    private static float Along(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Adds the index runs of the chunk (its indices starting at <paramref name="firstIndex"/>) that may face an eye at
    /// <paramref name="eye"/> to <paramref name="batch"/>.
    /// </summary>
    internal void AddFacing(DrawBatch batch, uint vertexArray, int firstIndex, Vector3 eye)
    {
        batch.Add(vertexArray, firstIndex, _otherIndices);
        int groupStart = _otherIndices;
        for (int axis = 0; axis < 3; axis++)
        {
            float e = Along(eye, axis);
            int down = axis * 2, up = down + 1;
            // Facing down the axis: seen from below the plane, so the planes above the eye, the end of the group.
            int from = FirstAbove(down, e - Margin, groupStart);
            // Facing up it: seen from above, so the planes below the eye, the start of the group.
            int to = FirstAbove(up, e + Margin, _groupEnd[down]);
            batch.Add(vertexArray, firstIndex + from, to - from);
            groupStart = _groupEnd[up];
        }
    }

    /// <summary>The first index of the group's triangles whose plane is above <paramref name="value"/> (the group's end if none).</summary>
    private int FirstAbove(int g, float value, int groupStart)
    {
        int lo = _groupFirstPlane[g], hi = _groupFirstPlane[g + 1];
        if (lo == hi) return groupStart;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_planes[mid] > value) hi = mid;
            else lo = mid + 1;
        }
        return lo == _groupFirstPlane[g + 1] ? _groupEnd[g] : _starts[lo];
    }
}
