using System.Numerics;
using Pennaroc.Engine;
using Raylib_cs;
using Camera = Pennaroc.Engine.Camera;

namespace Pennaroc.Desktop.Rendering;

/// <summary>What the last frame drew, for the overlay and the benchmark.</summary>
public struct RenderStats
{
    public int ChunksDrawn, ChunksTotal, StaticVertices;
    public int DynamicRenderers, DynamicVertices, Particles, Flares, DrawCalls;
}

/// <summary>
/// Draws the world from the main camera: baked static chunks (culled by distance and view), every other
/// renderer gathered into a few per-frame triangle batches, then particles and light halos as camera-facing
/// quads. Everything is in world space, so each batch is one draw call.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // Moving shapes fill as many of these as a frame needs (a drive needs one); each costs its size twice over,
    // in our copy and in the software renderer's.
    private const int StreamVertices = 16 * 1024;
    private const int StreamIndices = StreamVertices * 3;
    // Particle quads start small and grow to what frames ask for (a few hundred most of the time, thousands
    // at a big fire on High).
    private const int FirstQuadVertices = 1024 * 4;
    private const int MostQuadVertices = 16384 * 4;

    private readonly LitShader _lit;
    private readonly LitShader _paintedFull, _paintedPlain;
    private LitShader _painted;
    private readonly LitShader _water;
    private readonly ParticleShader _particleShader;
    private readonly SkyShader _sky;
    private Material _particleMaterial;
    private readonly Log _log;

    private readonly List<GpuChunk> _chunks = new();
    private readonly List<GpuPage> _pages = new();
    private HashSet<MeshRenderer> _baked = new(ReferenceEqualityComparer.Instance);
    private Dictionary<GameObject, int> _settled = new(ReferenceEqualityComparer.Instance);
    private Dictionary<MeshRenderer, BakedRange> _ranges = new(ReferenceEqualityComparer.Instance);
    private int _releasesSeen;
    private Scene? _bakedScene;

    // Per-frame meshes come in sets of three used in turn: software GL may still be drawing last frame's
    // copy, and refilling a buffer it reads would wait for it.
    private const int Sets = 3;
    private readonly List<StreamMesh>[] _opaqueStreams = [new(), new(), new()];
    private readonly List<StreamMesh>[] _clearStreams = [new(), new(), new()];
    private readonly StreamMesh?[] _additive = new StreamMesh?[Sets];
    private readonly StreamMesh?[] _alphaBlend = new StreamMesh?[Sets];
    private readonly StreamStaging _shapeStaging = new(normals: true);
    private readonly StreamStaging _additiveStaging = new(normals: false);
    private readonly StreamStaging _alphaBlendStaging = new(normals: false);
    private int _additiveWanted, _alphaBlendWanted;
    private int _set;

    // Gathered by the walk each frame; the lists keep their capacity.
    private readonly List<Component> _components = new(8);
    private readonly List<MeshRenderer> _dynamic = new(512);
    private readonly List<LensFlare> _flares = new(64);
    // The nearest lights that fall on surfaces (fires), as the lit shaders take them.
    private const int CastLights = 4;
    private readonly Vector4[] _castLights = new Vector4[CastLights];
    private readonly Vector3[] _castColours = new Vector3[CastLights];
    private readonly float[] _castDistances = new float[CastLights];
    private readonly List<OverlayMarker> _overlays = new(4);
    private readonly List<BlobShadow> _shadows = new(64);
    private RenderSettings _detail = new();
    private bool _painting;
    private Camera? _mainCamera, _anyCamera;
    private SceneLighting? _lighting;

    private GpuChunk[] _visibleChunks = [];
    private float[] _visibleDistances = [];
    private Frustum _frustum;
    private Vector3 _viewPos, _viewRight, _viewUp;
    private float _far;
    private float _haloNear = 0.05f;
    private float[] _layerCull = new float[32];

    public RenderStats Stats;

    public SceneRenderer(Log log)
    {
        _log = log;
        _lit = new LitShader();
        if (!_lit.IsValid) log.Error("the lit shader did not compile; the world will draw unlit");
        _paintedFull = new LitShader(paint: 1, full: true);
        _paintedPlain = new LitShader(paint: 1, full: false);
        _painted = _paintedFull;
        _water = new LitShader(paint: 2);
        if (!_paintedFull.IsValid || !_paintedPlain.IsValid || !_water.IsValid) log.Error("the facade or water shader did not compile; walls and water will draw plain");
        _particleShader = new ParticleShader();
        _sky = new SkyShader();
        if (!_sky.IsValid) log.Error("the sky shader did not compile; the sky will be a flat colour");
        _particleMaterial = Raylib.LoadMaterialDefault();
        _particleMaterial.Shader = _particleShader.Shader;
        _particleMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = SoftTextures.Build();
    }

    public IReadOnlyList<GpuChunk> Chunks => _chunks;
    /// <summary>Grows with every bake, so caches of the chunks can tell they are out of date.</summary>
    public int BakeVersion { get; private set; }
    public LitShader Lit => _lit;
    /// <summary>The camera the last frame was drawn from, if any.</summary>
    public Camera? ActiveCamera { get; private set; }

    /// <summary>The UI's typefaces, for the text drawn over the world; raylib's built-in font until set.</summary>
    public Ui.FontSet? Fonts { get; set; }

    /// <summary>Whether the next drawing bakes a newly active scene (a loading frame).</summary>
    public bool WillBake(GameEngine engine) => engine.Scenes.Active != _bakedScene;

    /// <summary>Re-bakes when the active scene changes; the first frame of a scene pays for it.</summary>
    private void EnsureBaked(GameEngine engine)
    {
        var scene = engine.Scenes.Active;
        if (scene == _bakedScene)
        {
            if (scene != null && scene.ReleasedStatics.Count > _releasesSeen)
                _releasesSeen = ReleasedShapes.Apply(scene, _releasesSeen, _chunks, _baked, _ranges, _settled);
            return;
        }
        ReleaseChunks();
        _bakedScene = scene;
        BakeVersion++;
        if (scene == null) return;
        var bake = StaticBaker.Bake(scene);
        GpuMeshes.Upload(bake.Chunks, _chunks, _pages);
        _baked = bake.Baked;
        _settled = bake.Settled;
        _ranges = bake.Ranges;
        // Shapes released before the first drawing were never baked.
        _releasesSeen = scene.ReleasedStatics.Count;
        if (bake.Baked.Count > 0)
            _log.Info($"baked {bake.Baked.Count} static shapes of '{scene.Name}' into {bake.Chunks.Count} chunks ({bake.VertexCount} vertices)");
        ReturnLoadingGarbage();
    }

    /// <summary>
    /// A scene's building and baking leave tens of megabytes of large temporary arrays behind, and steady play
    /// allocates nothing, so no collection would ever come to return them: collect once, on the loading frame.
    /// </summary>
    private static void ReturnLoadingGarbage()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private void ReleaseChunks()
    {
        for (int i = 0; i < _pages.Count; i++) GpuMeshes.Unload(_pages[i]);
        _pages.Clear();
        _chunks.Clear();
        _baked = new HashSet<MeshRenderer>(ReferenceEqualityComparer.Instance);
        _settled = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
        _ranges = new Dictionary<MeshRenderer, BakedRange>(ReferenceEqualityComparer.Instance);
    }

    /// <summary>Walks the live objects once, gathering what this frame draws.</summary>
    private void Gather(GameEngine engine)
    {
        _dynamic.Clear();
        _flares.Clear();
        _overlays.Clear();
        _shadows.Clear();
        _mainCamera = _anyCamera = null;
        _lighting = null;
        var persistent = engine.PersistentObjects;
        for (int i = 0; i < persistent.Count; i++) Visit(persistent[i]);
        var scene = engine.Scenes.Active;
        if (scene == null) return;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        // Wholly baked subtrees hold nothing to gather; a new child under one brings it back into the walk.
        if (_settled.Count > 0 && _settled.TryGetValue(go, out int children0) && go.Transform.ChildCount == children0) return;
        _components.Clear();
        go.GetComponents(_components);
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case MeshRenderer r:
                    if (!_baked.Contains(r)) _dynamic.Add(r);
                    break;
                case LensFlare f:
                    if (f.Brightness > 0f) _flares.Add(f);
                    break;
                case OverlayMarker o:
                    _overlays.Add(o);
                    break;
                case Camera cam:
                    _anyCamera ??= cam;
                    if (cam.IsMain) _mainCamera ??= cam;
                    break;
                case BlobShadow b:
                    if (b.Darkness > 0f) _shadows.Add(b);
                    break;
                case SceneLighting l:
                    _lighting ??= l;
                    break;
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject);
    }

    public void Draw(GameEngine engine, int width, int height)
    {
        Stats = default;
        _set = (_set + 1) % Sets;
        EnsureBaked(engine);
        Gather(engine);
        var cam = _mainCamera ?? _anyCamera;
        ActiveCamera = cam;
        if (cam == null)
        {
            // Menus without a camera: the UI covers the screen.
            Raylib.ClearBackground(new Color(12, 14, 20, 255));
            return;
        }
        var bg = cam.Background;
        Raylib.ClearBackground(new Color(bg.R, bg.G, bg.B, (byte)255));

        var t = cam.Transform;
        _viewPos = t.Position;
        var forward = t.Forward;
        var up = t.Up;
        _viewRight = Vector3.Normalize(Vector3.Cross(forward, up));
        _viewUp = Vector3.Normalize(Vector3.Cross(_viewRight, forward));
        float near = Math.Max(0.01f, cam.Near);
        _far = Math.Max(near + 1f, cam.Far);
        _haloNear = Math.Max(0.05f, cam.HaloNearLimit);
        float fogStart = cam.FogStart, fogEnd = cam.FogEnd;
        // Past the end of the fog everything is the sky colour already: no need to draw it.
        float visible = fogEnd > fogStart && fogEnd > 0 ? Math.Min(_far, fogEnd) : _far;
        var layers = cam.LayerCullDistances;
        for (int i = 0; i < 32; i++)
        {
            float d = layers != null && i < layers.Length ? layers[i] : 0f;
            _layerCull[i] = d > 0f ? Math.Min(d, visible) : visible;
        }
        float aspect = width / (float)Math.Max(1, height);
        _frustum = Frustum.ForCamera(_viewPos, forward, up, cam.FieldOfView, aspect, near, _far);

        var camera3D = new Camera3D
        {
            Position = _viewPos,
            Target = _viewPos + forward,
            Up = up,
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(near, _far);

        _detail = engine.Render;
        var horizon = new Vector3(bg.R, bg.G, bg.B) / 255f;
        var zenith = Zenith(horizon);
        var towardsSun = SetLighting();
        _lit.SetView(_viewPos, forward, horizon, fogEnd > fogStart ? fogStart : 1e6f, fogEnd > fogStart ? fogEnd : 2e6f);
        _painted = _detail.FacadeDetail > 1 ? _paintedFull : _paintedPlain;
        _painting = _detail.FacadeDetail > 0 && _painted.IsValid && _water.IsValid;
        if (_painting)
        {
            foreach (var painter in (ReadOnlySpan<LitShader>)[_painted, _water])
            {
                painter.SetView(_viewPos, forward, horizon, fogEnd > fogStart ? fogStart : 1e6f, fogEnd > fogStart ? fogEnd : 2e6f);
                painter.SetLook(zenith, (float)(engine.Time.Time % 3600.0), _detail.FacadeDetail);
            }
        }
        float tanY = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        _sky.Set(new Vector2(width, height), forward, _viewRight, _viewUp, new Vector2(tanY * aspect, tanY), horizon, zenith,
            towardsSun, ToVector(_lighting?.SunColor ?? new Rgba(255, 244, 225)), (float)(engine.Time.Time % 3600.0), _detail.FacadeDetail > 0);
        _particleShader.SetView(_viewPos, forward, fogEnd > fogStart ? fogStart : 1e6f, fogEnd > fogStart ? fogEnd : 2e6f);

        Raylib.BeginMode3D(camera3D);
        // Solid geometry needs no blending, and blending reads back every pixel it writes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawChunks(transparent: false);
        DrawDynamic(transparent: false);
        Rlgl.DisableDepthMask();
        DrawSky(width, height);
        Rlgl.EnableColorBlend();
        DrawChunks(transparent: true);
        DrawDynamic(transparent: true);
        DrawParticles(engine);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        DrawOverlays(camera3D, width, height);
        Stats.ChunksTotal = _chunks.Count;
    }

    /// <summary>
    /// Markers over everything: a downward chevron with a ring and the distance, drawn flat on the screen after the
    /// world so no building hides them. One behind the camera waits at the edge of the side it lies on.
    /// </summary>
    private void DrawOverlays(Camera3D camera, int width, int height)
    {
        for (int i = 0; i < _overlays.Count; i++)
        {
            var o = _overlays[i];
            var world = o.Transform.Position;
            var toMarker = world - _viewPos;
            float distance = Vector3.Distance(world with { Y = 0f }, (o.MeasureFrom?.Position ?? _viewPos) with { Y = 0f });
            float ahead = Vector3.Dot(toMarker, Vector3.Normalize(camera.Target - camera.Position));
            var p = Raylib.GetWorldToScreenEx(world, camera, width, height);
            float scale = height / 720f;
            float size = o.Size * scale;
            if (ahead <= 0.1f)
            {
                // Behind the view: at the side it lies on, at mid height, clear of the HUD's corner buttons.
                float side = Vector3.Dot(toMarker, _viewRight) >= 0f ? 1f : -1f;
                p = new Vector2(side > 0f ? width - size : size, height * 0.45f);
            }
            // Held at a side edge, it stays in the middle band, clear of the HUD's corner panels and the map.
            bool atEdge = ahead <= 0.1f || p.X < size || p.X > width - size;
            p.X = Math.Clamp(p.X, size, width - size);
            p.Y = atEdge ? Math.Clamp(p.Y, height * 0.3f, height * 0.6f) : Math.Clamp(p.Y, size * 1.2f, height - size * 1.6f);
            var fill = new Color(o.Color.R, o.Color.G, o.Color.B, (byte)235);
            var dark = new Color(20, 20, 24, 200);
            Raylib.DrawCircleV(p - new Vector2(0, size * 0.35f), size * 0.55f, dark);
            Raylib.DrawRing(p - new Vector2(0, size * 0.35f), size * 0.38f, size * 0.52f, 0f, 360f, 24, fill);
            var tip = p + new Vector2(0, size * 0.55f);
            Raylib.DrawTriangle(p + new Vector2(size * 0.28f, size * 0.05f), p + new Vector2(-size * 0.28f, size * 0.05f), tip, fill);
            Raylib.DrawCircleV(p - new Vector2(0, size * 0.35f), size * 0.16f, fill);
            string label = DistanceLabel(distance);
            float font = Math.Max(11f, 17f * scale);
            var y = tip.Y + 3 * scale;
            if (Fonts is { } fonts)
            {
                // The HUD's own typeface, so the marker reads as part of it.
                var face = fonts.Get(bold: true, font);
                float w = face.Width(label, font);
                face.Draw(label, 0, label.Length, p.X - w / 2f + 1, y + 1, font, dark);
                face.Draw(label, 0, label.Length, p.X - w / 2f, y, font, fill);
            }
            else
            {
                int w = Raylib.MeasureText(label, (int)font);
                Raylib.DrawText(label, (int)(p.X - w / 2f) + 1, (int)y + 1, (int)font, dark);
                Raylib.DrawText(label, (int)(p.X - w / 2f), (int)y, (int)font, fill);
            }
        }
    }

    private static readonly string[] s_metres = BuildMetres();

    /// <summary>"35 m" from a table for distances under 1 km, so drawing a marker makes no text.</summary>
    private static string DistanceLabel(float metres)
    {
        int whole = (int)MathF.Round(metres);
        if (whole >= 0 && whole < 1000) return s_metres[whole];
        int tenths = Math.Min(s_metres.Length - 1000 - 1, (int)MathF.Round(metres / 100f) - 10);
        return s_metres[1000 + Math.Max(0, tenths)];
    }

    /// <summary>0 m … 999 m, then 1.0 km … 9.9 km.</summary>
    private static string[] BuildMetres()
    {
        var texts = new string[1090];
        var c = System.Globalization.CultureInfo.InvariantCulture;
        for (int i = 0; i < 1000; i++) texts[i] = i.ToString(c) + " m";
        for (int i = 0; i < 90; i++) texts[1000 + i] = ((10 + i) / 10f).ToString("0.0", c) + " km";
        return texts;
    }

    /// <summary>
    /// Starts drawing lit world-space meshes straight through rlgl: one shader bind and one matrix for the whole
    /// run, then only a vertex array bind and a draw per mesh (raylib's DrawMesh re-sends every uniform and
    /// texture slot per call, which on software GL costs more than the drawing).
    /// </summary>
    private void BeginLitRun(LitShader? with = null)
    {
        Rlgl.DrawRenderBatchActive();
        var shader = (with ?? _lit).Shader;
        Rlgl.EnableShader(shader.Id);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
    }

    private static void EndLitRun()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>The sky overhead: a deeper blue than the haze at the horizon.</summary>
    private static Vector3 Zenith(Vector3 horizon) => horizon * new Vector3(0.5f, 0.66f, 0.9f) + new Vector3(0.0f, 0.02f, 0.06f);

    /// <summary>
    /// The sky fills only what the world left uncovered: drawn after the solid geometry at the far plane, it passes the
    /// depth test only where the depth buffer is still clear.
    /// </summary>
    private void DrawSky(int width, int height)
    {
        if (!_sky.IsValid) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_sky.Shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(0, 0, 0);
        Rlgl.Vertex3f(0, height, 0);
        Rlgl.Vertex3f(width, height, 0);
        Rlgl.Vertex3f(width, 0, 0);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls++;
    }

    private Vector3 SetLighting()
    {
        var l = _lighting;
        var dir = l?.SunDirection ?? Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        if (dir.LengthSquared() < 1e-8f) dir = -Vector3.UnitY;
        var sun = l?.SunColor ?? new Rgba(255, 244, 225);
        var amb = l?.Ambient ?? new Rgba(120, 130, 150);
        _lit.SetLight(-Vector3.Normalize(dir), ToVector(sun) * 0.78f, ToVector(amb) * 1.05f);
        if (_paintedFull.IsValid) _paintedFull.SetLight(-Vector3.Normalize(dir), ToVector(sun) * 0.78f, ToVector(amb) * 1.05f);
        if (_paintedPlain.IsValid) _paintedPlain.SetLight(-Vector3.Normalize(dir), ToVector(sun) * 0.78f, ToVector(amb) * 1.05f);
        if (_water.IsValid) _water.SetLight(-Vector3.Normalize(dir), ToVector(sun) * 0.78f, ToVector(amb) * 1.05f);
        int fires = GatherCastLights();
        _lit.SetFires(_castLights, _castColours, fires);
        if (_paintedFull.IsValid) _paintedFull.SetFires(_castLights, _castColours, fires);
        if (_paintedPlain.IsValid) _paintedPlain.SetFires(_castLights, _castColours, fires);
        return -Vector3.Normalize(dir);
    }

    /// <summary>The few lights that fall on surfaces nearest the view (beyond what the fog leaves visible, none).</summary>
    private int GatherCastLights()
    {
        int count = 0;
        for (int i = 0; i < _flares.Count; i++)
        {
            var f = _flares[i];
            if (f.CastRadius <= 0f) continue;
            var pos = f.Transform.Position;
            float d = Vector3.Distance(pos, _viewPos) - f.CastRadius;
            if (d > _far) continue;
            // Keep the nearest few, sorted by distance.
            int at = count < CastLights ? count++ : CastLights;
            while (at > 0 && _castDistances[at - 1] > d)
            {
                if (at < CastLights) { _castDistances[at] = _castDistances[at - 1]; _castLights[at] = _castLights[at - 1]; _castColours[at] = _castColours[at - 1]; }
                at--;
            }
            if (at >= CastLights) continue;
            _castDistances[at] = d;
            _castLights[at] = new Vector4(pos, f.CastRadius);
            _castColours[at] = ToVector(f.Color) * (0.6f * f.Brightness);
        }
        return count;
    }

    private static Vector3 ToVector(Rgba c) => new Vector3(c.R, c.G, c.B) / 255f;

    private void DrawChunks(bool transparent)
    {
        if (_visibleChunks.Length < _chunks.Count)
        {
            _visibleChunks = new GpuChunk[_chunks.Count];
            _visibleDistances = new float[_chunks.Count];
        }
        int n = 0;
        for (int i = 0; i < _chunks.Count; i++)
        {
            var c = _chunks[i];
            if (c.Transparent != transparent) continue;
            float d = Frustum.DistanceToBox(_viewPos, c.Min, c.Max);
            if (d > Math.Min(_layerCull[c.Layer], c.CullDistance)) continue;
            if (!_frustum.IntersectsBox(c.Min, c.Max)) continue;
            _visibleChunks[n] = c;
            // Solid chunks near to far, so hidden pixels fail the depth test early; see-through ones far to near.
            // Sprawling chunks (ground sheets) go last: everything else stands on them and hides most of them.
            bool sprawling = c.Max.X - c.Min.X > 3 * StaticBaker.ChunkSize || c.Max.Z - c.Min.Z > 3 * StaticBaker.ChunkSize;
            _visibleDistances[n] = transparent ? -d : sprawling ? d + 1e6f : d;
            n++;
        }
        Array.Sort(_visibleDistances, _visibleChunks, 0, n);
        if (n == 0) return;
        // Painted walls first (they hide most of the rest), each shader bound once; with painting off they draw plain.
        // Water has a shader of its own too, so neither walls nor water run the other's painting.
        if (_painting)
        {
            BeginLitRun(_painted);
            DrawRun(n, paint: 1);
            EndLitRun();
            BeginLitRun(_water);
            DrawRun(n, paint: 2);
            EndLitRun();
        }
        BeginLitRun();
        DrawRun(n, paint: 0);
        EndLitRun();
    }

    private void DrawRun(int n, int paint)
    {
        for (int i = 0; i < n; i++)
        {
            var c = _visibleChunks[i];
            if (_painting && c.Paint != paint) continue;
            GpuMeshes.Draw(c);
            Stats.ChunksDrawn++;
            Stats.StaticVertices += c.Vertices;
            Stats.DrawCalls++;
        }
    }

    private void DrawDynamic(bool transparent)
    {
        var streams = (transparent ? _clearStreams : _opaqueStreams)[_set];
        int streamIndex = 0;
        StreamMesh? stream = null;
        VertexSpans spans = default;
        Span<ushort> indices = default;
        int usedVertices = 0, usedIndices = 0;
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var r = _dynamic[i];
            if ((r.Color.A < 255) != transparent) continue;
            int needVertices = GeometryWriter.IndexedVertexCount(r);
            int needIndices = GeometryWriter.IndexCount(r);
            if (needVertices == 0 || needVertices > StreamVertices || needIndices > StreamIndices) continue;
            if (!ShapePlacement.TryCreate(r, out var at)) continue;
            int layer = Math.Clamp(r.GameObject.Layer, 0, 31);
            float radius = at.BoundingRadius;
            if (Vector3.Distance(at.Centre, _viewPos) - radius > _layerCull[layer]) continue;
            if (!_frustum.IntersectsSphere(at.Centre, radius)) continue;
            if (stream == null || usedVertices + needVertices > stream.VertexCapacity || usedIndices + needIndices > stream.IndexCapacity)
            {
                if (stream != null) Flush(stream, usedVertices, usedIndices);
                if (streamIndex == streams.Count) streams.Add(new StreamMesh(StreamVertices, StreamIndices, quads: false, _shapeStaging));
                stream = streams[streamIndex++];
                spans = stream.Spans;
                indices = stream.Indices;
                usedVertices = usedIndices = 0;
            }
            GeometryWriter.AppendIndexed(r, at, ref spans, usedVertices, indices, usedIndices);
            usedVertices += needVertices;
            usedIndices += needIndices;
            Stats.DynamicRenderers++;
        }
        if (stream != null) Flush(stream, usedVertices, usedIndices);
    }

    private void Flush(StreamMesh stream, int vertices, int indices)
    {
        if (vertices == 0) return;
        stream.Upload(vertices, indices, normals: true);
        BeginLitRun();
        stream.DrawBound(indices);
        EndLitRun();
        Stats.DynamicVertices += vertices;
        Stats.DrawCalls++;
    }

    private void DrawParticles(GameEngine engine)
    {
        var additive = QuadStream(_additive, _additiveStaging, _additiveWanted);
        var alphaBlend = QuadStream(_alphaBlend, _alphaBlendStaging, _alphaBlendWanted);
        var add = additive.Spans;
        var blend = alphaBlend.Spans;
        int addCount = 0, blendCount = 0, addWanted = 0, blendWanted = 0;
        float time = (float)engine.Time.Time;
        float share = Math.Clamp(_detail.ParticleFraction, 0f, 1f);
        if (_detail.BlobShadows) blendCount = WriteShadows(ref blend, alphaBlend.VertexCapacity, out blendWanted);
        var systems = engine.Physics.ParticleSystems;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0) continue;
            int layer = Math.Clamp(ps.GameObject.Layer, 0, 31);
            var (uvMin, uvMax) = SoftTextures.Uv(ps.Look);
            bool isAdditive = ps.Additive;
            bool flame = ps.Look == ParticleLook.Flame;
            bool fadeIn = ps.Look is ParticleLook.Smoke or ParticleLook.Flame or ParticleLook.Glow;
            var particles = ps.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                // Lower presets draw a steady share of each system, picked by the particle's own seed.
                if (p.Seed > share) continue;
                if (Vector3.DistanceSquared(p.Position, _viewPos) > _layerCull[layer] * _layerCull[layer]) continue;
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
                if (!_frustum.IntersectsSphere(p.Position, half * 1.5f)) continue;
                float angle = p.Seed * MathF.Tau + (flame ? 0f : p.Age * (p.Seed - 0.5f) * 1.5f);
                if (isAdditive)
                {
                    addWanted += 4;
                    if (addCount + 4 > additive.VertexCapacity) continue;
                    WriteQuad(ref add, addCount, p.Position, half, angle, color, uvMin, uvMax);
                    addCount += 4;
                }
                else
                {
                    blendWanted += 4;
                    if (blendCount + 4 > alphaBlend.VertexCapacity) continue;
                    WriteQuad(ref blend, blendCount, p.Position, half, angle, color, uvMin, uvMax);
                    blendCount += 4;
                }
                Stats.Particles++;
            }
        }
        // Halos of lights: a bright core and a wide faint glow, pulled towards the eye so the lamp's own body does not hide them.
        var (gMin, gMax) = SoftTextures.Uv(ParticleLook.Glow);
        for (int i = 0; i < _flares.Count; i++)
        {
            var f = _flares[i];
            var pos = f.Transform.Position;
            var toEye = _viewPos - pos;
            float dist = toEye.Length();
            if (dist < _haloNear || dist > _layerCull[Math.Clamp(f.GameObject.Layer, 0, 31)]) continue;
            float size = Math.Max(0.05f, f.Size) * (0.8f + 0.25f * Math.Min(f.Brightness, 6f));
            if (!_frustum.IntersectsSphere(pos, size * 2.5f)) continue;
            pos += toEye / dist * Math.Min(size, dist * 0.5f);
            float strength = Math.Clamp(f.Brightness / 2f, 0f, 1f);
            addWanted += 8;
            if (addCount + 8 > additive.VertexCapacity) continue;
            WriteQuad(ref add, addCount, pos, size * 0.5f, 0f, f.Color.WithAlpha((byte)(255 * strength)), gMin, gMax);
            WriteQuad(ref add, addCount + 4, pos, size * 1.6f, 0f, f.Color.WithAlpha((byte)(90 * strength)), gMin, gMax);
            addCount += 8;
            Stats.Flares++;
        }
        _additiveWanted = Math.Max(addWanted, addCount);
        _alphaBlendWanted = Math.Max(blendWanted, blendCount);
        if (blendCount == 0 && addCount == 0) return;
        Rlgl.DisableBackfaceCulling();
        if (blendCount > 0)
        {
            alphaBlend.Upload(blendCount, 0, normals: false);
            alphaBlend.Draw(_particleMaterial, blendCount / 4 * 6);
            Stats.DrawCalls++;
        }
        if (addCount > 0)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
            additive.Upload(addCount, 0, normals: false);
            additive.Draw(_particleMaterial, addCount / 4 * 6);
            Raylib.EndBlendMode();
            Stats.DrawCalls++;
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>This frame's quad stream of a kind, first made bigger if the last frames asked for more than it holds.</summary>
    private StreamMesh QuadStream(StreamMesh?[] sets, StreamStaging staging, int wantedVertices)
    {
        var stream = sets[_set];
        if (stream != null && (stream.VertexCapacity >= wantedVertices || stream.VertexCapacity >= MostQuadVertices)) return stream;
        int capacity = FirstQuadVertices;
        while (capacity < wantedVertices && capacity < MostQuadVertices) capacity *= 2;
        stream?.Unload();
        return sets[_set] = new StreamMesh(Math.Min(capacity, MostQuadVertices), 0, quads: true, staging);
    }

    /// <summary>The blob shadows in reach, as flat soft patches just above the ground under each owner.</summary>
    private int WriteShadows(ref VertexSpans v, int capacity, out int wanted)
    {
        var (uvMin, uvMax) = SoftTextures.Uv(ParticleLook.Glow);
        int count = 0;
        wanted = 0;
        for (int i = 0; i < _shadows.Count; i++)
        {
            var b = _shadows[i];
            var t = b.Transform;
            var centre = t.Position;
            float reach = MathF.Max(b.Size.X, b.Size.Y);
            if (Vector3.Distance(centre, _viewPos) - reach > _layerCull[Math.Clamp(b.GameObject.Layer, 0, 31)]) continue;
            if (!_frustum.IntersectsSphere(centre, reach)) continue;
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
            v.Positions[count] = centre - side - along;
            v.Positions[count + 1] = centre + side - along;
            v.Positions[count + 2] = centre + side + along;
            v.Positions[count + 3] = centre - side + along;
            v.TexCoords[count] = new Vector2(uvMin.X, uvMax.Y);
            v.TexCoords[count + 1] = new Vector2(uvMax.X, uvMax.Y);
            v.TexCoords[count + 2] = new Vector2(uvMax.X, uvMin.Y);
            v.TexCoords[count + 3] = new Vector2(uvMin.X, uvMin.Y);
            for (int k = 0; k < 4; k++) v.Colors[count + k] = colour;
            count += 4;
        }
        return count;
    }

    private void WriteQuad(ref VertexSpans v, int at, Vector3 centre, float half, float angle, Rgba color, Vector2 uvMin, Vector2 uvMax)
    {
        float c = MathF.Cos(angle) * half, s = MathF.Sin(angle) * half;
        var a = _viewRight * c + _viewUp * s;
        var b = _viewUp * c - _viewRight * s;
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

    /// <summary>
    /// Draws the baked chunks that touch a square of half side <paramref name="halfExtent"/> around
    /// <paramref name="centre"/>, for the map (camera already set). The smallest props would be under a pixel
    /// on a map showing <paramref name="viewRadius"/> metres each way and are left out.
    /// </summary>
    public void DrawChunksAround(Vector3 centre, float halfExtent, float viewRadius)
    {
        var min = centre - new Vector3(halfExtent, 1e5f, halfExtent);
        var max = centre + new Vector3(halfExtent, 1e5f, halfExtent);
        BeginLitRun();
        for (int i = 0; i < _chunks.Count; i++)
        {
            var c = _chunks[i];
            if (c.CullDistance < viewRadius * 2f) continue;
            if (c.Max.X < min.X || c.Min.X > max.X || c.Max.Z < min.Z || c.Min.Z > max.Z) continue;
            GpuMeshes.Draw(c);
        }
        EndLitRun();
    }

    public void Dispose()
    {
        ReleaseChunks();
        for (int i = 0; i < Sets; i++)
        {
            foreach (var s in _opaqueStreams[i]) s.Unload();
            foreach (var s in _clearStreams[i]) s.Unload();
            _additive[i]?.Unload();
            _alphaBlend[i]?.Unload();
        }
        _lit.Unload();
        _paintedFull.Unload();
        _paintedPlain.Unload();
        _water.Unload();
        _sky.Unload();
        // Unloading a material also unloads its shader and textures.
        Raylib.UnloadMaterial(_particleMaterial);
    }
}
