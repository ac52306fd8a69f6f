using System.Numerics;
using Raylib_cs;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// The sky fills only what the world left uncovered: drawn after the solid geometry at the far plane, it passes the
/// depth test only where the depth buffer is still clear.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    private readonly SkyShader _sky;
    // The ray through a point (x, y) of the screen in -1..1 (y down) climbs by _rise + _riseX * x + _riseY * y: where
    // that is below the horizon's cut, the world or the haze's own colour (the clear colour) covers the screen.
    private float _rise, _riseX, _riseY;
    private readonly Vector2[] _corners = new Vector2[4], _clipped = new Vector2[5];

    /// <summary>
    /// How far below the horizon the sky is still drawn (the rise of the ray per unit of its length along the view):
    /// lower than that, the town or the haze covers it, and the depth test would reject every block of it anyway.
    /// </summary>
    public const float HorizonCut = -0.04f;

    public SkyPass(Pennaroc.Engine.Log log)
    {
        _sky = new SkyShader();
        if (!_sky.IsValid) log.Error("the sky shader did not compile; the sky will be a flat colour");
    }

    /// <summary>The sky overhead: a deeper blue than the haze at the horizon.</summary>
    public static Vector3 Zenith(Vector3 horizon) => horizon * new Vector3(0.5f, 0.66f, 0.9f) + new Vector3(0.0f, 0.02f, 0.06f);

    public void Set(FrameView view, int width, int height, Vector3 horizon, Vector3 zenith, Vector3 towardsSun, Vector3 sunColour,
        float time, bool clouds)
    {
        float tanY = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        (_rise, _riseX, _riseY) = Rise(view.Forward, view.Right, view.Up, tanY * view.Aspect, tanY);
        _sky.Set(new Vector2(width, height), view.Forward, view.Right, view.Up, new Vector2(tanY * view.Aspect, tanY), horizon, zenith,
            towardsSun, sunColour, time, clouds);
    }

    /// <param name="noise">The clouds' noise texture (see <see cref="SoftTextures.BuildNoise"/>).</param>
    public void Draw(int width, int height, uint noise, ref RenderStats stats)
    {
        if (!_sky.IsValid) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_sky.Shader);
        int n = SkyPolygon(_rise, _riseX, _riseY, HorizonCut, _corners, _clipped);
        Rlgl.Begin(DrawMode.Triangles);
        // After the begin: a change of drawing mode puts the batch back on its default texture.
        Rlgl.SetTexture(noise);
        Rlgl.Color4ub(255, 255, 255, 255);
        // A fan from the first corner; the shader maps window pixels to rays.
        for (int i = 1; i + 1 < n; i++)
        {
            Vertex(_clipped[0], width, height);
            Vertex(_clipped[i + 1], width, height);
            Vertex(_clipped[i], width, height);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        stats.DrawCalls++;
    }

    /// <summary>
    /// How the ray through a point (x, y) of the screen in -1..1, y down, climbs: rise + riseX * x + riseY * y (the ray
    /// is forward + right * x * tanX - up * y * tanY, as the sky's vertex stage makes it).
    /// </summary>
    public static (float Rise, float RiseX, float RiseY) Rise(Vector3 forward, Vector3 right, Vector3 up, float tanX, float tanY) =>
        (forward.Y, right.Y * tanX, -up.Y * tanY);

    private static void Vertex(Vector2 p, int width, int height) => Rlgl.Vertex3f((p.X + 1f) * 0.5f * width, (p.Y + 1f) * 0.5f * height, 0);

    /// <summary>
    /// The part of the screen (x and y in -1..1, y down) where the ray climbs by at least <paramref name="cut"/>: the
    /// screen's corners clipped by that line, a convex polygon of 0 to 5 corners written into <paramref name="into"/>.
    /// </summary>
    public static int SkyPolygon(float rise, float riseX, float riseY, float cut, Vector2[] scratch, Vector2[] into)
    {
        scratch[0] = new Vector2(-1f, -1f);
        scratch[1] = new Vector2(1f, -1f);
        scratch[2] = new Vector2(1f, 1f);
        scratch[3] = new Vector2(-1f, 1f);
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            var a = scratch[i];
            var b = scratch[(i + 1) % 4];
            float da = rise + riseX * a.X + riseY * a.Y - cut, db = rise + riseX * b.X + riseY * b.Y - cut;
            if (da >= 0f) into[n++] = a;
            if (da >= 0f != db >= 0f) into[n++] = a + (b - a) * (da / (da - db));
        }
        return n;
    }

    public void Dispose() => _sky.Unload();
}
