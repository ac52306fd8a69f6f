using System.Numerics;
using Raylib_cs;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources. Lighting is per vertex (flat low-poly faces need no more, and software GL shades vertices
/// on the drawing thread, so the vertex shader is kept short). Fog goes by depth along the view axis, which
/// interpolates exactly across any triangle, so even huge ground faces fog right at no per-pixel cost.
/// </summary>
internal static class ShaderSources
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        out vec4 fragColor;
        out float fragDepth;
        void main()
        {
            // Every mesh is in world space already (drawn with an identity model matrix), so are its normals.
            vec3 n = vertexNormal;
            float d = dot(n, sunDir);
            // Sky light strongest from above, and a weak bounce opposite the sun, so faces that miss the sun
            // still read apart instead of going flat and dark.
            float sky = 0.75 + 0.25 * n.y;
            vec3 lit = vertexColor.rgb * (ambient * sky + sunColor * (max(d, 0.0) + 0.22 * max(-d, 0.0)));
            float e = vertexTexCoord.x;
            vec3 glow = vertexColor.rgb * (1.0 + max(e - 1.0, 0.0) * 0.5);
            fragColor = vec4(mix(lit, glow, clamp(e, 0.0, 1.0)), vertexColor.a);
            // Depth along the view axis is linear across a triangle, so it interpolates exactly even over huge faces.
            fragDepth = dot(vertexPosition - viewPos, viewDir);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec4 fragColor;
        in float fragDepth;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 c = fragColor * colDiffuse;
            float f = clamp((fragDepth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(c.rgb, fogColor, f), c.a);
        }
        """;

    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        out vec2 fragUv;
        out vec4 fragColor;
        out float fragDepth;
        void main()
        {
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            fragDepth = dot(vertexPosition - viewPos, viewDir);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ParticleFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in float fragDepth;
        uniform sampler2D texture0;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUv) * fragColor;
            float f = clamp((fragDepth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            // Glows and smoke thin out into the fog rather than taking its colour.
            c.a *= 1.0 - f;
            if (c.a < 0.004) discard;
            finalColor = c;
        }
        """;

    /// <summary>
    /// Draws a texture clipped to a rounded rectangle on screen (a circle when the radius is half the size), soft
    /// at the edge. The shape is in window pixels, so the texture may be turned underneath it.
    /// </summary>
    public const string MaskFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 maskRect;
        uniform float maskRadius;
        uniform float screenHeight;
        out vec4 finalColor;
        void main()
        {
            vec2 p = vec2(gl_FragCoord.x, screenHeight - gl_FragCoord.y) - (maskRect.xy + maskRect.zw * 0.5);
            vec2 q = abs(p) - (maskRect.zw * 0.5 - vec2(maskRadius));
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - maskRadius;
            float inside = clamp(0.5 - d, 0.0, 1.0);
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            finalColor = vec4(c.rgb, c.a * inside);
        }
        """;
}

/// <summary>The lit shader and its uniforms.</summary>
internal sealed class LitShader
{
    public readonly Shader Shader;
    private readonly int _sunDir, _sunColor, _ambient, _viewPos, _viewDir, _fogColor, _fogRange;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _sunDir = Raylib.GetShaderLocation(Shader, "sunDir");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _viewDir = Raylib.GetShaderLocation(Shader, "viewDir");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
    }

    public bool IsValid => Raylib.IsShaderValid(Shader);

    public void SetLight(Vector3 towardsSun, Vector3 sunColor, Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, _sunDir, towardsSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
    }

    public void SetView(Vector3 viewPos, Vector3 viewDir, Vector3 fogColor, float fogStart, float fogEnd)
    {
        Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewDir, viewDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
    }

    public void Unload() => Raylib.UnloadShader(Shader);
}

internal sealed class ParticleShader
{
    public readonly Shader Shader;
    private readonly int _viewPos, _viewDir, _fogRange;

    public ParticleShader()
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.ParticleVertex, ShaderSources.ParticleFragment);
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _viewDir = Raylib.GetShaderLocation(Shader, "viewDir");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
    }

    public void SetView(Vector3 viewPos, Vector3 viewDir, float fogStart, float fogEnd)
    {
        Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewDir, viewDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
    }

    public void Unload() => Raylib.UnloadShader(Shader);
}

internal sealed class MaskShader
{
    public readonly Shader Shader;
    private readonly int _rect, _radius, _screenHeight;

    public MaskShader()
    {
        Shader = LoadFragmentOnly(ShaderSources.MaskFragment);
        _rect = Raylib.GetShaderLocation(Shader, "maskRect");
        _radius = Raylib.GetShaderLocation(Shader, "maskRadius");
        _screenHeight = Raylib.GetShaderLocation(Shader, "screenHeight");
    }

    /// <summary>No vertex source: raylib's default vertex shader feeds fragTexCoord and fragColor.</summary>
    private static unsafe Shader LoadFragmentOnly(string fragment)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* fs = bytes) return Raylib.LoadShaderFromMemory((sbyte*)null, (sbyte*)fs);
    }

    /// <summary>The clip shape in window pixels (top-left origin).</summary>
    public void Set(Vector4 rect, float radius, float screenHeight)
    {
        Raylib.SetShaderValue(Shader, _rect, rect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _radius, radius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _screenHeight, screenHeight, ShaderUniformDataType.Float);
    }

    public void Unload() => Raylib.UnloadShader(Shader);
}
