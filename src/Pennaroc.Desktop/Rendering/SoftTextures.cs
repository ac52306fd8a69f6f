using System.Numerics;
using Pennaroc.Engine;
using Raylib_cs;

namespace Pennaroc.Desktop.Rendering;

/// <summary>
/// One texture with a soft sprite per particle look side by side, made in code: white, shaped by alpha, so the
/// particle colour tints it. The atlas lets all particles of a blend mode go out in one draw.
/// </summary>
internal static unsafe class SoftTextures
{
    public const int Cell = 64;
    public static readonly int Looks = Enum.GetValues<ParticleLook>().Length;

    /// <summary>Texture coordinates of a look's cell, inset half a texel so neighbours never bleed in.</summary>
    public static (Vector2 min, Vector2 max) Uv(ParticleLook look)
    {
        float w = Cell * Looks;
        float u0 = ((int)look * Cell + 0.5f) / w, u1 = (((int)look + 1) * Cell - 0.5f) / w;
        return (new Vector2(u0, 0.5f / Cell), new Vector2(u1, 1f - 0.5f / Cell));
    }

    public static Texture2D Build()
    {
        int width = Cell * Looks;
        var pixels = new Color[width * Cell];
        for (int look = 0; look < Looks; look++)
            for (int y = 0; y < Cell; y++)
                for (int x = 0; x < Cell; x++)
                {
                    // -1..1 across the cell, y up.
                    float px = (x + 0.5f) / Cell * 2f - 1f, py = 1f - (y + 0.5f) / Cell * 2f;
                    var (white, alpha) = Shade((ParticleLook)look, px, py, x, y);
                    byte a = (byte)Math.Clamp(alpha * 255f, 0f, 255f);
                    byte v = (byte)Math.Clamp(white * 255f, 0f, 255f);
                    pixels[y * width + look * Cell + x] = new Color(v, v, v, a);
                }
        fixed (Color* p = pixels)
        {
            var image = new Image { Data = p, Width = width, Height = Cell, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    private static (float white, float alpha) Shade(ParticleLook look, float x, float y, int ix, int iy)
    {
        float d = MathF.Sqrt(x * x + y * y);
        float edge = Math.Clamp(1f - d, 0f, 1f);
        switch (look)
        {
            case ParticleLook.Flame:
                {
                    // A tongue: wide and dense low down, narrowing to a tip, with a hot white core.
                    float yy = y + 0.25f;
                    float width = Math.Clamp(0.75f - 0.45f * yy, 0.15f, 0.9f);
                    float t = MathF.Sqrt(x * x / (width * width) + yy * yy * 0.9f);
                    float a = Smooth(Math.Clamp(1f - t, 0f, 1f));
                    float core = Math.Clamp(1f - t * 1.8f, 0f, 1f);
                    return (0.8f + 0.2f * core, a * (0.8f + 0.2f * core));
                }
            case ParticleLook.Smoke:
                {
                    float n = 0.65f + 0.35f * Noise(ix * 0.18f, iy * 0.18f);
                    return (1f, Smooth(edge) * n * 0.9f);
                }
            case ParticleLook.Water:
                {
                    float a = Smooth(Math.Clamp((1f - d) * 1.6f, 0f, 1f));
                    // A highlight up and to the left reads as a drop.
                    float hl = Math.Clamp(1f - Vector2.Distance(new Vector2(x, y), new Vector2(-0.3f, 0.3f)) * 3f, 0f, 1f);
                    return (0.85f + 0.15f * hl, a * 0.85f);
                }
            case ParticleLook.Splash:
                {
                    float ring = Math.Clamp(1f - MathF.Abs(d - 0.62f) * 3.2f, 0f, 1f);
                    float fill = edge * 0.35f;
                    return (1f, Math.Clamp(Smooth(ring) + fill, 0f, 1f) * (d < 1f ? 1f : 0f));
                }
            case ParticleLook.Spark:
                return (1f, MathF.Exp(-d * d * 14f) * (d < 1f ? 1f : 0f));
            default: // Glow
                return (1f, MathF.Exp(-d * d * 3.5f) * edge);
        }
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>Side of the ground's noise texture, in texels.</summary>
    public const int NoiseSize = 256;

    /// <summary>
    /// A tiling noise texture for the ground: smooth value noise in red, green and blue at cells of 32, 8 and 2 texels,
    /// and a random value per texel in alpha. One fetch gives the shader four octaves, where working noise out per
    /// pixel costs software GL dozens of operations; mipmaps keep it calm far away. Wraps seamlessly.
    /// </summary>
    public static Texture2D BuildNoise()
    {
        var pixels = new Color[NoiseSize * NoiseSize];
        for (int y = 0; y < NoiseSize; y++)
            for (int x = 0; x < NoiseSize; x++)
                pixels[y * NoiseSize + x] = new Color(Byte(TiledNoise(x, y, 32)), Byte(TiledNoise(x, y, 8)), Byte(TiledNoise(x, y, 2)),
                    Byte(Hash(x + 9001, y - 77)));
        fixed (Color* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = NoiseSize,
                Height = NoiseSize,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(ref texture);
            // Bilinear within the nearest mip level: trilinear's second level costs software GL a second fetch.
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
            return texture;
        }
    }

    private static byte Byte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    /// <summary>Value noise with cells of <paramref name="cell"/> texels whose lattice wraps at the texture's edge.</summary>
    private static float TiledNoise(int x, int y, int cell)
    {
        int cells = NoiseSize / cell;
        float fx = (x + 0.5f) / cell, fy = (y + 0.5f) / cell;
        int xi = (int)MathF.Floor(fx), yi = (int)MathF.Floor(fy);
        float u = Smooth(fx - xi), v = Smooth(fy - yi);
        float H(int i, int j) => Hash(((i % cells) + cells) % cells + cell * 131, ((j % cells) + cells) % cells);
        float a = H(xi, yi), b = H(xi + 1, yi), c = H(xi, yi + 1), d = H(xi + 1, yi + 1);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>Smooth value noise from a fixed hash: the same picture every run.</summary>
    private static float Noise(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float a = Hash(xi, yi), b = Hash(xi + 1, yi), c = Hash(xi, yi + 1), d = Hash(xi + 1, yi + 1);
        float u = Smooth(fx), v = Smooth(fy);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
