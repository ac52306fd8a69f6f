namespace Pennaroc.Desktop.Rendering;

/// <summary>What the last frame drew, for the overlay and the benchmark.</summary>
public struct RenderStats
{
    public int ChunksDrawn, ChunksTotal, StaticVertices, StaticIndices;
    public int DynamicRenderers, DynamicVertices, Particles, Flares, DrawCalls;
}
