using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Desktop.Rendering;

/// <summary>Soft dark patches on the ground under vehicles and people, written into the alpha-blended particle quads.</summary>
internal static class BlobShadows
{
    /// <summary>The shadows in reach; returns the vertices written, and in <paramref name="wanted"/> how many it wanted.</summary>
    public static int Write(List<BlobShadow> shadows, FrameView view, ref VertexSpans v, int capacity, out int wanted)
    {
        var (uvMin, uvMax) = SoftTextures.Uv(ParticleLook.Glow);
        int count = 0;
        wanted = 0;
        for (int i = 0; i < shadows.Count; i++)
        {
            var b = shadows[i];
            var t = b.Transform;
            var centre = t.Position;
            float reach = MathF.Max(b.Size.X, b.Size.Y);
            if (Vector3.Distance(centre, view.Position) - reach > view.Reach(b.GameObject.Layer)) continue;
            if (!view.Frustum.IntersectsSphere(centre, reach)) continue;
            wanted += 4;
            if (count + 4 > capacity) continue;
            var f = t.Forward;
            f.Y = 0f;
            f = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
            var side = new Vector3(f.Z, 0f, -f.X) * (b.Size.X * 0.5f);
            var along = f * (b.Size.Y * 0.5f);
            // Just above the road so it never fights the surface it lies on.
            centre.Y = MathF.Max(0.1f, centre.Y + 0.08f);
            var colour = new Rgba(0, 0, 0, (byte)(255 * Math.Clamp(b.Darkness, 0f, 1f)));
            ParticlePass.WriteQuad(ref v, count, centre, side, along, colour, uvMin, uvMax);
            count += 4;
        }
        return count;
    }
}
