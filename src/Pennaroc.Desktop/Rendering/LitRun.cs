using System.Numerics;
using Raylib_cs;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// Lit world-space meshes drawn straight through rlgl: one shader bind and one matrix for the whole run, then only
/// a vertex array bind and a draw per mesh (raylib's DrawMesh re-sends every uniform and texture slot per call,
/// which on software GL costs more than the drawing).
/// </summary>
internal static unsafe class LitRun
{
    /// <param name="texture">A texture for the shader's first sampler (0 none).</param>
    public static void Begin(LitShader with, uint texture = 0)
    {
        Rlgl.DrawRenderBatchActive();
        var shader = with.Shader;
        Rlgl.EnableShader(shader.Id);
        if (texture != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
        }
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
    }

    public static void End()
    {
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }
}
