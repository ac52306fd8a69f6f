using System.Numerics;
using Pennaroc.Engine;
using Raylib_cs;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// Draws the world from the main camera: baked static chunks (culled by distance and view), every other
/// renderer gathered into a few per-frame triangle batches, the sky where nothing else covers it, then particles
/// and light halos as camera-facing quads, and the goal markers over it all. Everything is in world space, so each
/// batch is one draw call. Each concern lives in a pass of its own; this class orders them.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly BakedWorld _baked;
    private readonly WorldShaders _shaders;
    private readonly SceneWalk _walk = new();
    private readonly FrameView _view = new();
    private readonly SceneLights _lights = new();
    private readonly ChunkPass _chunks = new();
    private readonly DynamicShapes _dynamic = new();
    private readonly ParticlePass _particles = new();
    private readonly SkyPass _sky;
    private int _set;
    // The bake whose first frame has warmed the shaders (see ChunkPass.Warming).
    private int _warmedBake = -1;

    public RenderStats Stats;

    public SceneRenderer(Log log)
    {
        _baked = new BakedWorld(log);
        _shaders = new WorldShaders(log);
        _sky = new SkyPass(log);
    }

    public IReadOnlyList<GpuChunk> Chunks => _baked.Chunks;
    /// <summary>Grows with every bake, so caches of the chunks can tell they are out of date.</summary>
    public int BakeVersion => _baked.Version;
    public LitShader Lit => _shaders.Lit;
    /// <summary>The camera the last frame was drawn from, if any.</summary>
    public Pennaroc.Engine.Camera? ActiveCamera { get; private set; }

    /// <summary>The UI's typefaces, for the text drawn over the world; raylib's built-in font until set.</summary>
    public Ui.FontSet? Fonts { get; set; }

    /// <summary>Whether the next drawing bakes a newly active scene (a loading frame).</summary>
    public bool WillBake(GameEngine engine) => _baked.WillBake(engine);

    public void Draw(GameEngine engine, int width, int height)
    {
        Stats = default;
        _set = (_set + 1) % FrameSets.Count;
        _baked.Update(engine);
        _walk.Gather(engine, _baked);
        var cam = _walk.MainCamera ?? _walk.AnyCamera;
        ActiveCamera = cam;
        if (cam == null)
        {
            // Menus without a camera: the UI covers the screen.
            Raylib.ClearBackground(new Color(12, 14, 20, 255));
            return;
        }
        var bg = cam.Background;
        Raylib.ClearBackground(new Color(bg.R, bg.G, bg.B, (byte)255));

        var view = _view;
        view.Set(cam, width, height);
        var camera3D = new Camera3D
        {
            Position = view.Position,
            Target = view.Position + view.Forward,
            Up = cam.Transform.Up,
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(view.Near, view.Far);

        var detail = engine.Render;
        var horizon = new Vector3(bg.R, bg.G, bg.B) / 255f;
        var zenith = SkyPass.Zenith(horizon);
        var towardsSun = _lights.Apply(_shaders, _walk.Lighting, _walk.Flares, _baked.Glows, view);
        float time = (float)(engine.Time.Time % 3600.0);
        _shaders.SetView(view.Position, view.Forward, horizon, view.FogStart, view.FogEnd);
        bool painting = _shaders.CanPaint(detail.FacadeDetail);
        if (painting) _shaders.SetLook(zenith, time, detail.FacadeDetail);
        _sky.Set(view, width, height, horizon, zenith, towardsSun, SceneLights.ToVector(_walk.Lighting?.SunColor ?? SceneLights.DefaultSun),
            time, detail.FacadeDetail > 0);
        _particles.SetView(view, time);

        Raylib.BeginMode3D(camera3D);
        // Solid geometry needs no blending, and blending reads back every pixel it writes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Moving shapes first: the truck and the cars round it are the nearest things and hide the most, and every
        // pixel they cover then fails the depth test before the walls or the ground paint it.
        _dynamic.Draw(_walk.Moving, view, _shaders.Plain(_lights.Cast.Length > 0), _set, transparent: false, ref Stats);
        bool warm = _warmedBake != _baked.Version;
        _chunks.Warming = warm;
        _chunks.Draw(_baked.Chunks, view, _shaders, detail.FacadeDetail, painting, _lights.Cast, _lights.CastColours, transparent: false,
            ref Stats);
        // Only the solid pass warms: see-through chunks are few, and each compiled form holds memory of its own.
        _chunks.Warming = false;
        Rlgl.DisableDepthMask();
        if (!RenderOff.Sky) _sky.Draw(width, height, _shaders.Noise.Id, ref Stats);
        Rlgl.EnableColorBlend();
        _chunks.Draw(_baked.Chunks, view, _shaders, detail.FacadeDetail, painting, _lights.Cast, _lights.CastColours, transparent: true,
            ref Stats);
        _dynamic.Draw(_walk.Moving, view, _shaders.Plain(_lights.Cast.Length > 0), _set, transparent: true, ref Stats);
        _warmedBake = _baked.Version;
        if (!RenderOff.Particles) _particles.Draw(engine, _walk, view, detail, _set, _baked.Glows, _lights.Night, warm, ref Stats);
        RouteRibbons.Draw(_walk.Ribbons);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        GoalMarkers.Draw(_walk.Markers, view, Fonts, camera3D, width, height);
        Stats.ChunksTotal = _baked.Chunks.Count;
    }

    /// <summary>Draws the baked chunks around a point, for the map (camera already set; see <see cref="ChunkPass.DrawAround"/>).</summary>
    public void DrawChunksAround(Vector3 centre, float halfExtent, float viewRadius) =>
        ChunkPass.DrawAround(_baked.Chunks, _shaders.Lit, centre, halfExtent, viewRadius);

    public void Dispose()
    {
        _baked.Dispose();
        _dynamic.Dispose();
        _particles.Dispose();
        _shaders.Dispose();
        _sky.Dispose();
    }
}
