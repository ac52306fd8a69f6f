using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// Index ranges of one vertex page sent as one multi-draw: software GL validates its state and sets up the vertex
/// stage once per call, which costs more than drawing a small range, so ranges that share a page and a shader go
/// together. Ranges that touch are joined into one. Where the GL library has no multi-draw, each range is drawn
/// on its own.
/// </summary>
internal sealed unsafe partial class DrawBatch
{
    private const int GlTriangles = 0x0004, GlUnsignedShort = 0x1403;
    private static bool _noMultiDraw = !OperatingSystem.IsLinux();

    private int[] _counts = new int[64];
    private nint[] _offsets = new nint[64];
    private int _n;
    private uint _vertexArray;

    /// <summary>Draw calls sent so far (for the frame's figures).</summary>
    public int Calls { get; set; }
    /// <summary>Indices sent so far.</summary>
    public int Indices { get; set; }

    [LibraryImport("libGL.so.1", EntryPoint = "glMultiDrawElements")]
    private static partial void MultiDrawElements(int mode, int* counts, int type, nint* offsets, int drawCount);

    /// <summary>Adds a range of a page's indices; a range of another page sends what was gathered first.</summary>
    public void Add(uint vertexArray, int firstIndex, int indexCount)
    {
        if (indexCount <= 0) return;
        Indices += indexCount;
        if (vertexArray != _vertexArray) Flush();
        _vertexArray = vertexArray;
        nint offset = (nint)firstIndex * sizeof(ushort);
        if (_n > 0 && _offsets[_n - 1] + (nint)_counts[_n - 1] * sizeof(ushort) == offset)
        {
            _counts[_n - 1] += indexCount;
            return;
        }
        if (_n == _counts.Length)
        {
            Array.Resize(ref _counts, _n * 2);
            Array.Resize(ref _offsets, _n * 2);
        }
        _counts[_n] = indexCount;
        _offsets[_n] = offset;
        _n++;
    }

    /// <summary>The ranges gathered and not yet sent: first index and count.</summary>
    internal IEnumerable<(int First, int Count)> Pending()
    {
        for (int i = 0; i < _n; i++) yield return ((int)(_offsets[i] / sizeof(ushort)), _counts[i]);
    }

    /// <summary>Forgets the gathered ranges without drawing them.</summary>
    internal void Clear() => _n = 0;

    /// <summary>Sends the gathered ranges with whatever shader is bound.</summary>
    public void Flush()
    {
        if (_n == 0) return;
        Rlgl.EnableVertexArray(_vertexArray);
        if (_n > 1 && !_noMultiDraw)
        {
            try
            {
                fixed (int* counts = _counts)
                fixed (nint* offsets = _offsets)
                    MultiDrawElements(GlTriangles, counts, GlUnsignedShort, offsets, _n);
                Calls++;
                _n = 0;
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _noMultiDraw = true;
            }
        }
        for (int i = 0; i < _n; i++)
        {
            Rlgl.DrawVertexArrayElements((int)(_offsets[i] / sizeof(ushort)), _counts[i], null);
            Calls++;
        }
        _n = 0;
    }
}
