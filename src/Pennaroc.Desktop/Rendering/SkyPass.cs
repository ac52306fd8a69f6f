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
        Rlgl.SetTexture(noise);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(0, 0, 0);
        Rlgl.Vertex3f(0, height, 0);
        Rlgl.Vertex3f(width, height, 0);
        Rlgl.Vertex3f(width, 0, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        stats.DrawCalls++;
    }

    public void Dispose() => _sky.Unload();
}
