namespace Pennaroc.Desktop.Rendering;

/// <summary>What the last frame drew, for the overlay and the benchmark.</summary>
public struct RenderStats
{
    public int ChunksDrawn, ChunksTotal, StaticVertices;
    public int DynamicRenderers, DynamicVertices, Particles, Flares, DrawCalls;
}
