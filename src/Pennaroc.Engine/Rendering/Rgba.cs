/*
 * An immutable colour of four byte channels, opaque unless told otherwise, whose helpers return
 * changed copies.
 */
namespace Pennaroc.Engine;

public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public Rgba WithAlpha(byte a) => this with { A = a };
    /// <summary>
    /// Clamped before the cast, so 200 doubled gives 255; alpha stays as it was.
    /// </summary>
    public Rgba Scale(float f) => new((byte)Math.Clamp(R * f, 0, 255), (byte)Math.Clamp(G * f, 0, 255), (byte)Math.Clamp(B * f, 0, 255), A);
    /// <summary>
    /// Fractions are cut off, not rounded: halfway from 0 to 255 is 127.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    /// <summary>
    /// 0xFF8000 gives 255, 128, 0; the top byte is dropped and alpha is 255.
    /// </summary>
    public static Rgba Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
