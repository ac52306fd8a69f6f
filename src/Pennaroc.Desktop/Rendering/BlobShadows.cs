using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// Soft patches written into the particle quads: dark ones under vehicles and people and soot on walls in the
/// alpha-blended batch, a fire's heat glow on the ground in the additive one.
/// </summary>
internal static class BlobShadows
{
    /// <summary>
    /// The patches in reach that go into one batch (<paramref name="glows"/> picks the additive one; cast shadows only
    /// with <paramref name="shadows"/>), written from <paramref name="count"/> on; returns the new count and adds to
    /// <paramref name="wanted"/> what it wanted.
    /// </summary>
    public static int Write(List<BlobShadow> patches, FrameView view, bool glows, bool shadows, ref VertexSpans v, int count,
        int capacity, ref int wanted)
    {
        var (uvMin, uvMax) = SoftTextures.Uv(ParticleLook.Glow);
        for (int i = 0; i < patches.Count; i++)
        {
            var b = patches[i];
            if (b.Glows != glows || (!shadows && !b.Glows && !b.Upright)) continue;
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
            Vector3 along;
            if (b.Upright) along = Vector3.UnitY * (b.Size.Y * 0.5f);
            else
            {
                along = f * (b.Size.Y * 0.5f);
                // Just above the road so it never fights the surface it lies on.
                centre.Y = MathF.Max(0.1f, centre.Y + 0.08f);
            }
            float amount = Math.Clamp(b.Darkness, 0f, 1f);
            // Additive light scales the colour; shade keeps it and sets how much it covers.
            var colour = b.Glows ? b.Colour.Scale(amount).WithAlpha(255) : b.Colour.WithAlpha((byte)(255 * amount));
            ParticlePass.WriteQuad(ref v, count, centre, side, along, colour, uvMin, uvMax);
            count += 4;
        }
        return count;
    }
}
