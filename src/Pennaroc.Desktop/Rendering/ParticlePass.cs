using System.Numerics;
using Pennaroc.Engine;
using Raylib_cs;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// Particles, light halos and blob shadows as camera-facing (or ground-flat) quads in two per-frame batches: one
/// alpha-blended, one additive.
/// </summary>
internal sealed unsafe class ParticlePass : IDisposable
{
    // Particle quads start small and grow to what frames ask for (a few hundred most of the time, thousands
    // at a big fire on High).
    private const int FirstQuadVertices = 1024 * 4;
    private const int MostQuadVertices = 16384 * 4;

    // Smoke and shadows draw with the plain particle shader, flames and halos with the one that moves the flames.
    private readonly ParticleShader _shader, _flameShader;
    private Material _material;
    private readonly StreamMesh?[] _additive = new StreamMesh?[FrameSets.Count];
    private readonly StreamMesh?[] _alphaBlend = new StreamMesh?[FrameSets.Count];
    private readonly StreamStaging _additiveStaging = new(normals: false);
    private readonly StreamStaging _alphaBlendStaging = new(normals: false);
    private int _additiveWanted, _alphaBlendWanted;

    public ParticlePass()
    {
        _shader = new ParticleShader(flames: false);
        _flameShader = new ParticleShader(flames: true);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = SoftTextures.Build();
        // Bound to the second sampler, which only the flames' shader reads.
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = SoftTextures.BuildNoise();
    }

    public void SetView(FrameView view, float time)
    {
        _shader.SetView(view.Position, view.Forward, view.FogStart, view.FogEnd);
        _flameShader.SetView(view.Position, view.Forward, view.FogStart, view.FogEnd);
        var (min, max) = SoftTextures.Uv(ParticleLook.Flame);
        _flameShader.SetFlames(new Vector4(min.X, min.Y, max.X, max.Y), time);
    }

    /// <param name="lamps">The baked lamps, given halos after dark (<paramref name="night"/> above 0).</param>
    /// <param name="warm">Also draw a quad of each batch where no pixel is, so both are compiled for this state before
    /// the first fire needs them (the software GL compiles a shader for each way it is drawn on first sight).</param>
    public void Draw(GameEngine engine, SceneWalk walk, FrameView view, RenderSettings detail, int set, List<MeshRenderer> lamps,
        float night, bool warm, ref RenderStats stats)
    {
        var additive = QuadStream(_additive, set, _additiveStaging, _additiveWanted);
        var alphaBlend = QuadStream(_alphaBlend, set, _alphaBlendStaging, _alphaBlendWanted);
        var add = additive.Spans;
        var blend = alphaBlend.Spans;
        int addCount = 0, blendCount = 0, addWanted = 0, blendWanted = 0;
        float time = (float)engine.Time.Time;
        float share = Math.Clamp(detail.ParticleFraction, 0f, 1f);
        // Soot and heat glow show on every preset; cast shadows only where the preset has them.
        blendCount = BlobShadows.Write(walk.Shadows, view, glows: false, detail.BlobShadows, ref blend, 0, alphaBlend.VertexCapacity,
            ref blendWanted);
        addCount = BlobShadows.Write(walk.Shadows, view, glows: true, detail.BlobShadows, ref add, 0, additive.VertexCapacity,
            ref addWanted);
        var systems = engine.Physics.ParticleSystems;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0) continue;
            float reach = view.Reach(ps.GameObject.Layer);
            var (uvMin, uvMax) = SoftTextures.Uv(ps.Look);
            bool isAdditive = ps.Additive;
            bool flame = ps.Look == ParticleLook.Flame;
            bool fadeIn = ps.Look is ParticleLook.Smoke or ParticleLook.Flame or ParticleLook.Glow;
            float round = ps.Look is ParticleLook.Smoke or ParticleLook.Glow ? HexagonInner
                : ps.Look == ParticleLook.Water ? DropInner : 0f;
            var particles = ps.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                // Lower presets draw a steady share of each system, picked by the particle's own seed.
                if (p.Seed > share) continue;
                if (Vector3.DistanceSquared(p.Position, view.Position) > reach * reach) continue;
                float age = p.Lifetime > 0 ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
                float size = ps.StartSize + (ps.EndSize - ps.StartSize) * age;
                var color = Rgba.Lerp(ps.StartColor, ps.EndColor, age);
                if (flame)
                {
                    // Each flame tongue wavers on its own rhythm.
                    size *= 1f + 0.16f * MathF.Sin(time * 21f + p.Seed * 57f);
                    color = color.Scale(0.86f + 0.14f * MathF.Sin(time * 33f + p.Seed * 91f));
                }
                if (fadeIn && age < 0.12f) color = color.WithAlpha((byte)(color.A * (age / 0.12f)));
                if (color.A == 0 || size <= 0f) continue;
                float half = size * 0.5f;
                if (!view.Frustum.IntersectsSphere(p.Position, half * 1.5f)) continue;
                float angle = p.Seed * MathF.Tau + (flame ? 0f : p.Age * (p.Seed - 0.5f) * 1.5f);
                int vertices = round > 0f ? 8 : 4;
                if (isAdditive)
                {
                    addWanted += vertices;
                    if (addCount + vertices > additive.VertexCapacity) continue;
                    WriteSprite(ref add, addCount, view, p.Position, half, angle, color, uvMin, uvMax, round);
                    addCount += vertices;
                }
                else
                {
                    blendWanted += vertices;
                    if (blendCount + vertices > alphaBlend.VertexCapacity) continue;
                    WriteSprite(ref blend, blendCount, view, p.Position, half, angle, color, uvMin, uvMax, round);
                    blendCount += vertices;
                }
                stats.Particles++;
            }
        }
        addCount = WriteHalos(walk.Flares, view, ref add, addCount, additive.VertexCapacity, ref addWanted, ref stats);
        if (night > 0.05f)
            addCount = WriteLampHalos(lamps, night, view, ref add, addCount, additive.VertexCapacity, ref addWanted, ref stats);
        _additiveWanted = Math.Max(addWanted, addCount);
        _alphaBlendWanted = Math.Max(blendWanted, blendCount);
        if (warm)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, 0, 0, 0);
            _material.Shader = _shader.Shader;
            alphaBlend.Draw(_material, 6);
            Raylib.BeginBlendMode(BlendMode.Additive);
            _material.Shader = _flameShader.Shader;
            additive.Draw(_material, 6);
            Raylib.EndBlendMode();
            Rlgl.DisableScissorTest();
        }
        if (blendCount == 0 && addCount == 0) return;
        Rlgl.DisableBackfaceCulling();
        if (blendCount > 0)
        {
            alphaBlend.Upload(blendCount, 0, normals: false);
            _material.Shader = _shader.Shader;
            alphaBlend.Draw(_material, blendCount / 4 * 6);
            stats.DrawCalls++;
        }
        if (addCount > 0)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
            additive.Upload(addCount, 0, normals: false);
            _material.Shader = _flameShader.Shader;
            additive.Draw(_material, addCount / 4 * 6);
            Raylib.EndBlendMode();
            stats.DrawCalls++;
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Halos of lights: a bright core and a wide faint glow, pulled towards the eye so the lamp's own body does not hide them.
    /// </summary>
    private static int WriteHalos(List<LensFlare> flares, FrameView view, ref VertexSpans add, int addCount, int capacity,
        ref int addWanted, ref RenderStats stats)
    {
        var (gMin, gMax) = SoftTextures.Uv(ParticleLook.Glow);
        for (int i = 0; i < flares.Count; i++)
        {
            var f = flares[i];
            var pos = f.Transform.Position;
            var toEye = view.Position - pos;
            float dist = toEye.Length();
            if (dist < view.HaloNear || dist > view.Reach(f.GameObject.Layer)) continue;
            float size = Math.Max(0.05f, f.Size) * (0.8f + 0.25f * Math.Min(f.Brightness, 6f));
            if (!view.Frustum.IntersectsSphere(pos, size * 2.5f)) continue;
            pos += toEye / dist * Math.Min(size, dist * 0.5f);
            float strength = Math.Clamp(f.Brightness / 2f, 0f, 1f);
            addWanted += 8;
            if (addCount + 8 > capacity) continue;
            WriteQuad(ref add, addCount, view, pos, size * 0.5f, 0f, f.Color.WithAlpha((byte)(255 * strength)), gMin, gMax);
            WriteQuad(ref add, addCount + 4, view, pos, size * 1.6f, 0f, f.Color.WithAlpha((byte)(90 * strength)), gMin, gMax);
            addCount += 8;
            stats.Flares++;
        }
        return addCount;
    }

    /// <summary>After dark, a warm halo round each lamp head in reach.</summary>
    private static int WriteLampHalos(List<MeshRenderer> lamps, float night, FrameView view, ref VertexSpans add, int addCount,
        int capacity, ref int addWanted, ref RenderStats stats)
    {
        var (gMin, gMax) = SoftTextures.Uv(ParticleLook.Glow);
        var colour = new Rgba(255, 220, 160);
        for (int i = 0; i < lamps.Count; i++)
        {
            var r = lamps[i];
            if (!r.Static || !r.Enabled) continue;
            var pos = r.Transform.Position;
            var toEye = view.Position - pos;
            float dist = toEye.Length();
            if (dist < view.HaloNear || dist > 200f || !view.Frustum.IntersectsSphere(pos, 3f)) continue;
            addWanted += 8;
            if (addCount + 8 > capacity) continue;
            pos += toEye / dist * 0.6f;
            WriteQuad(ref add, addCount, view, pos, 0.7f, 0f, colour.WithAlpha((byte)(230 * night)), gMin, gMax);
            WriteQuad(ref add, addCount + 4, view, pos, 2.6f, 0f, colour.WithAlpha((byte)(70 * night)), gMin, gMax);
            addCount += 8;
            stats.Flares++;
        }
        return addCount;
    }

    /// <summary>This frame's quad stream of a kind, first made bigger if the last frames asked for more than it holds.</summary>
    private static StreamMesh QuadStream(StreamMesh?[] sets, int set, StreamStaging staging, int wantedVertices)
    {
        var stream = sets[set];
        if (stream != null && (stream.VertexCapacity >= wantedVertices || stream.VertexCapacity >= MostQuadVertices)) return stream;
        int capacity = FirstQuadVertices;
        while (capacity < wantedVertices && capacity < MostQuadVertices) capacity *= 2;
        stream?.Unload();
        return sets[set] = new StreamMesh(Math.Min(capacity, MostQuadVertices), 0, quads: true, staging);
    }

    /// <summary>
    /// Where the round sprites' hexagon meets its inner circle, as a share of the cell's half side: past it, under 5 %
    /// of a smoke puff's, glow's or water drop's own alpha. A drop's hexagon pokes 6 % past its cell at two corners,
    /// where the neighbouring cells are all but clear.
    /// </summary>
    public const float HexagonInner = 0.86f, DropInner = 0.92f;

    /// <summary>
    /// A camera-facing sprite: a quad, or for the round sprites (smoke, glows, water drops) a hexagon round the part of
    /// the disc that shows (<paramref name="inner"/>, the hexagon's inner radius; 0 for a quad), as two quads of the
    /// fixed index pattern. Blended fill is what big smoke and the jet cost software GL, and the hexagon fills 36 %
    /// (27 % for drops) less than the quad.
    /// </summary>
    private static void WriteSprite(ref VertexSpans v, int at, FrameView view, Vector3 centre, float half, float angle, Rgba color,
        Vector2 uvMin, Vector2 uvMax, float inner)
    {
        if (inner <= 0f)
        {
            WriteQuad(ref v, at, view, centre, half, angle, color, uvMin, uvMax);
            return;
        }
        // Corners at the inner radius over cos 30 degrees, the fan from corner 0 split as (0 1 2 3) and (0 3 4 5).
        float r = inner / MathF.Cos(MathF.PI / 6f);
        var uvCentre = (uvMin + uvMax) * 0.5f;
        var uvHalf = (uvMax - uvMin) * 0.5f;
        for (int k = 0; k < 6; k++)
        {
            float a = angle + k * (MathF.PI / 3f);
            float x = MathF.Cos(a) * r, y = MathF.Sin(a) * r;
            // The sprite turns with the shape: its own x and y stay the texture's u and v.
            float tx = MathF.Cos(k * (MathF.PI / 3f)) * r, ty = MathF.Sin(k * (MathF.PI / 3f)) * r;
            int slot = k < 4 ? at + k : at + k + 2;
            v.Positions[slot] = centre + (view.Right * x + view.Up * y) * half;
            v.TexCoords[slot] = uvCentre + new Vector2(tx * uvHalf.X, -ty * uvHalf.Y);
            v.Colors[slot] = color;
        }
        v.Positions[at + 4] = v.Positions[at];
        v.TexCoords[at + 4] = v.TexCoords[at];
        v.Colors[at + 4] = color;
        v.Positions[at + 5] = v.Positions[at + 3];
        v.TexCoords[at + 5] = v.TexCoords[at + 3];
        v.Colors[at + 5] = color;
    }

    private static void WriteQuad(ref VertexSpans v, int at, FrameView view, Vector3 centre, float half, float angle, Rgba color,
        Vector2 uvMin, Vector2 uvMax)
    {
        float c = MathF.Cos(angle) * half, s = MathF.Sin(angle) * half;
        WriteQuad(ref v, at, centre, view.Right * c + view.Up * s, view.Up * c - view.Right * s, color, uvMin, uvMax);
    }

    /// <summary>A quad round <paramref name="centre"/> spanned by two half-axes, its sprite's corners and one colour.</summary>
    public static void WriteQuad(ref VertexSpans v, int at, Vector3 centre, Vector3 a, Vector3 b, Rgba color, Vector2 uvMin, Vector2 uvMax)
    {
        v.Positions[at] = centre - a - b;
        v.Positions[at + 1] = centre + a - b;
        v.Positions[at + 2] = centre + a + b;
        v.Positions[at + 3] = centre - a + b;
        v.TexCoords[at] = new Vector2(uvMin.X, uvMax.Y);
        v.TexCoords[at + 1] = new Vector2(uvMax.X, uvMax.Y);
        v.TexCoords[at + 2] = new Vector2(uvMax.X, uvMin.Y);
        v.TexCoords[at + 3] = new Vector2(uvMin.X, uvMin.Y);
        v.Colors[at] = color;
        v.Colors[at + 1] = color;
        v.Colors[at + 2] = color;
        v.Colors[at + 3] = color;
    }

    public void Dispose()
    {
        for (int i = 0; i < FrameSets.Count; i++)
        {
            _additive[i]?.Unload();
            _alphaBlend[i]?.Unload();
        }
        // Unloading a material also unloads its shader and textures; the other shader goes on its own.
        _material.Shader = _shader.Shader;
        Raylib.UnloadMaterial(_material);
        _flameShader.Unload();
    }
}
