using System.Numerics;
using Pennaroc.Desktop.Rendering;
using Pennaroc.Engine;
using Raylib_cs;

namespace Pennaroc.Desktop.Ui;

/// <summary>
/// Draws a <see cref="UiMapView"/>: the baked city seen from straight above, centred on the view's point and
/// turned so its heading is up, clipped to a circle or rounded square, with the markers on top. Markers beyond
/// the edge are left out, except flags, which wait at the edge to show the way.
/// </summary>
/// <remarks>
/// The city under the map is rendered north-up into a texture covering twice the view's radius, and only again
/// when the view has drifted half a radius away, changed scale or the city was re-baked; every frame just draws
/// that texture moved and turned under a clip shape. Rendering the city again each frame would cost more than
/// the rest of the UI together on software GL.
/// </remarks>
internal sealed class MiniMapRenderer : IDisposable
{
    private const int MaxTexture = 1024;

    private sealed class Target
    {
        public RenderTexture2D Texture;
        public int Size;
        public Vector3 Centre;
        public float Radius;
        public float PixelsPerMetre;
        public int BakeVersion = -1;
        public int LastUsed;
    }

    private readonly SceneRenderer _scene;
    private readonly MaskShader _mask = new();
    private readonly Dictionary<UiMapView, Target> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiMapView> _stale = new(4);
    private int _frame;

    public MiniMapRenderer(SceneRenderer scene) => _scene = scene;

    public void BeginFrame() => _frame++;

    /// <summary>Frees the textures of map views not drawn for a while (their scene is gone).</summary>
    public void EndFrame()
    {
        if (_frame % 120 != 0) return;
        _stale.Clear();
        foreach (var kv in _targets) if (_frame - kv.Value.LastUsed > 120) _stale.Add(kv.Key);
        foreach (var view in _stale)
        {
            if (_targets.Remove(view, out var t)) Raylib.UnloadRenderTexture(t.Texture);
        }
    }

    /// <summary>
    /// Brings the view's city texture up to date. Called before the world is drawn: software GL would otherwise
    /// have to finish the whole world picture before it could switch to the map's texture.
    /// </summary>
    public void Prepare(UiMapView view, ScreenRect rect)
    {
        float side = Math.Max(8f, Math.Min(rect.Width, rect.Height));
        float radius = MathF.Max(1f, view.WorldRadius);
        float ppm = side * 0.5f / radius;
        // Twice the radius each way: the turned view's corners stay inside while the centre drifts half a radius.
        int size = Math.Min(MaxTexture, (int)MathF.Ceiling(side * 2f));
        _targets.TryGetValue(view, out var t);
        if (t != null && t.Size != size)
        {
            Raylib.UnloadRenderTexture(t.Texture);
            _targets.Remove(view);
            t = null;
        }
        if (t == null)
        {
            t = new Target { Texture = Raylib.LoadRenderTexture(size, size), Size = size };
            Raylib.SetTextureFilter(t.Texture.Texture, TextureFilter.Bilinear);
            _targets[view] = t;
        }
        t.LastUsed = _frame;
        var drift = view.Centre - t.Centre;
        drift.Y = 0;
        bool stale = t.BakeVersion != _scene.BakeVersion || MathF.Abs(t.PixelsPerMetre - ppm) > ppm * 0.01f ||
                     drift.Length() > radius * 0.45f;
        if (!stale) return;
        t.Centre = view.Centre;
        t.Radius = radius;
        t.PixelsPerMetre = ppm;
        t.BakeVersion = _scene.BakeVersion;
        RenderCity(t);
    }

    public void Draw(UiMapView view, ScreenRect rect, float uiScale, float cornerRadius, bool circle, float screenHeight)
    {
        Prepare(view, rect);
        var t = _targets[view];
        float w = rect.Width, h = rect.Height;
        float radius = MathF.Max(1f, view.WorldRadius);
        float yaw = view.Rotation;
        var forward = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        var right = new Vector3(-forward.Z, 0, forward.X);
        var centre = new Vector2(rect.X + w * 0.5f, rect.Y + h * 0.5f);

        // Where the view's centre sits in the north-up texture (texture x grows towards -X, y towards -Z).
        var off = view.Centre - t.Centre;
        var origin = new Vector2(t.Size * 0.5f - off.X * t.PixelsPerMetre, t.Size * 0.5f - off.Z * t.PixelsPerMetre);
        float shapeRadius = circle ? Math.Min(w, h) * 0.5f : Math.Min(cornerRadius, Math.Min(w, h) * 0.5f);
        Raylib.BeginShaderMode(_mask.Shader);
        _mask.Set(new Vector4(rect.X, rect.Y, w, h), shapeRadius, screenHeight);
        Raylib.DrawTexturePro(t.Texture.Texture, new Rectangle(0, 0, t.Size, -t.Size), new Rectangle(centre.X, centre.Y, t.Size, t.Size),
            origin, yaw * 180f / MathF.PI, Color.White);
        Raylib.EndShaderMode();

        float pixelsPerMetre = Math.Min(w, h) * 0.5f / radius;
        DrawRoute(view, rect, centre, right, forward, pixelsPerMetre, uiScale);
        var markers = view.Markers;
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            var v = m.Position - view.Centre;
            var p = centre + new Vector2(Vector3.Dot(v, right), -Vector3.Dot(v, forward)) * pixelsPerMetre;
            float size = Math.Max(4f, m.Size * uiScale);
            float margin = size * 0.6f;
            if (!Inside(p, centre, w, h, circle, margin))
            {
                if (m.Shape != MapMarkerShape.Flag) continue;
                p = ClampToEdge(p, centre, w, h, circle, margin);
            }
            var color = new Color(m.Color.R, m.Color.G, m.Color.B, m.Color.A);
            switch (m.Shape)
            {
                case MapMarkerShape.Arrow:
                    {
                        var d = new Vector3(MathF.Sin(m.Yaw), 0, MathF.Cos(m.Yaw));
                        var dir = new Vector2(Vector3.Dot(d, right), -Vector3.Dot(d, forward));
                        if (dir.LengthSquared() < 1e-6f) dir = new Vector2(0, -1);
                        IconPainter.Dart(p, Vector2.Normalize(dir), size, color);
                        break;
                    }
                case MapMarkerShape.Dot:
                    Raylib.DrawCircleV(p, size * 0.5f + 1.5f, new Color(20, 20, 24, (int)color.A));
                    Raylib.DrawCircleV(p, size * 0.5f, color);
                    break;
                case MapMarkerShape.Flame:
                    IconPainter.Flame(p, size * 1.2f, color);
                    break;
                case MapMarkerShape.Flag:
                    IconPainter.Flag(p, size * 1.2f, color);
                    break;
                default:
                    Raylib.DrawRectangleRec(new Rectangle(p.X - size * 0.5f - 1.5f, p.Y - size * 0.5f - 1.5f, size + 3f, size + 3f),
                        new Color(20, 20, 24, (int)color.A));
                    Raylib.DrawRectangleRec(new Rectangle(p.X - size * 0.5f, p.Y - size * 0.5f, size, size), color);
                    break;
            }
        }
        var border = new Color(255, 255, 255, 150);
        if (circle) Raylib.DrawRing(centre, Math.Min(w, h) * 0.5f - 2f, Math.Min(w, h) * 0.5f, 0f, 360f, 48, border);
        else Raylib.DrawRectangleRoundedLinesEx(new Rectangle(rect.X, rect.Y, w, h), Roundness(shapeRadius, w, h), 8, 2f, border);
    }

    /// <summary>The route as a thick line with a dark edge, kept inside the map's rectangle.</summary>
    private static void DrawRoute(UiMapView view, ScreenRect rect, Vector2 centre, Vector3 right, Vector3 forward, float pixelsPerMetre,
        float uiScale)
    {
        var route = view.Route;
        if (route.Count < 2) return;
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height);
        float width = Math.Max(2f, 4.5f * uiScale);
        var c = view.RouteColor;
        var edge = new Color(20, 20, 24, (int)(c.A * 0.7f));
        var fill = new Color(c.R, c.G, c.B, c.A);
        for (int pass = 0; pass < 2; pass++)
        {
            var previous = MapPoint(route[0], view.Centre, centre, right, forward, pixelsPerMetre);
            for (int i = 1; i < route.Count; i++)
            {
                var p = MapPoint(route[i], view.Centre, centre, right, forward, pixelsPerMetre);
                if (pass == 0) Raylib.DrawLineEx(previous, p, width + 3f, edge);
                else Raylib.DrawLineEx(previous, p, width, fill);
                Raylib.DrawCircleV(p, (pass == 0 ? width + 3f : width) * 0.5f, pass == 0 ? edge : fill);
                previous = p;
            }
        }
        Raylib.EndScissorMode();
    }

    private static Vector2 MapPoint(Vector3 world, Vector3 viewCentre, Vector2 centre, Vector3 right, Vector3 forward, float pixelsPerMetre)
    {
        var v = world - viewCentre;
        return centre + new Vector2(Vector3.Dot(v, right), -Vector3.Dot(v, forward)) * pixelsPerMetre;
    }

    private static float Roundness(float r, float w, float h) => Math.Clamp(2f * r / Math.Max(1f, Math.Min(w, h)), 0f, 1f);

    internal static bool Inside(Vector2 p, Vector2 c, float w, float h, bool circle, float margin)
    {
        if (circle) return Vector2.Distance(p, c) <= Math.Min(w, h) * 0.5f - margin;
        return MathF.Abs(p.X - c.X) <= w * 0.5f - margin && MathF.Abs(p.Y - c.Y) <= h * 0.5f - margin;
    }

    internal static Vector2 ClampToEdge(Vector2 p, Vector2 c, float w, float h, bool circle, float margin)
    {
        var d = p - c;
        if (d.LengthSquared() < 1e-6f) return c;
        if (circle)
        {
            float r = Math.Min(w, h) * 0.5f - margin;
            return c + Vector2.Normalize(d) * r;
        }
        float hx = w * 0.5f - margin, hy = h * 0.5f - margin;
        float s = Math.Min(hx / Math.Max(1e-3f, MathF.Abs(d.X)), hy / Math.Max(1e-3f, MathF.Abs(d.Y)));
        return c + d * Math.Min(1f, s);
    }

    private void RenderCity(Target t)
    {
        Raylib.BeginTextureMode(t.Texture);
        Raylib.ClearBackground(new Color(58, 74, 58, 255));
        float span = t.Size / t.PixelsPerMetre;
        var camera = new Camera3D
        {
            Position = t.Centre + new Vector3(0, 600f, 0),
            Target = t.Centre,
            Up = Vector3.UnitZ,
            FovY = span,
            Projection = CameraProjection.Orthographic,
        };
        Rlgl.SetClipPlanes(1.0, 2000.0);
        var lit = _scene.Lit;
        lit.SetLight(Vector3.Normalize(new Vector3(0.35f, 1f, 0.25f)), new Vector3(0.55f), new Vector3(0.6f));
        lit.SetView(camera.Position, -Vector3.UnitY, Vector3.Zero, 1e6f, 2e6f);
        Raylib.BeginMode3D(camera);
        _scene.DrawChunksAround(t.Centre, span * 0.5f, t.Radius);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t.Texture);
        _targets.Clear();
        _mask.Unload();
    }
}
