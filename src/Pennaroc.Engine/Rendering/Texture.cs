using System.Buffers.Binary;

namespace Pennaroc.Engine;

public enum ImageFormat { None, Png, Jpeg }

/// <summary>
/// A picture the game holds (a downloaded banner, say): the encoded file bytes and the size read from their header.
/// The host turns it into a GPU texture the first time it draws it. A blank texture has no bytes and draws as a
/// plain light rectangle.
/// </summary>
public sealed class Texture
{
    /// <summary>Larger pictures are refused: a tiny file can claim a huge size and exhaust memory when decoded.</summary>
    public const int MaxSide = 4096;

    private Texture(int width, int height, ImageFormat format, byte[]? encoded)
    {
        Width = width;
        Height = height;
        Format = format;
        Encoded = encoded;
    }

    public int Width { get; }
    public int Height { get; }
    public ImageFormat Format { get; }
    /// <summary>The PNG or JPEG file as it came; null for a blank texture.</summary>
    public byte[]? Encoded { get; }
    /// <summary>Where the host keeps its uploaded copy.</summary>
    public object? HostHandle { get; set; }

    public static Texture Blank(int width, int height) => new(width, height, ImageFormat.None, null);

    /// <summary>
    /// A texture of PNG or JPEG bytes whose header names a size from 1 to <see cref="MaxSide"/> on each side;
    /// null for anything else (an error page, a truncated file, random bytes).
    /// </summary>
    public static Texture? Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!TryReadSize(bytes, out var format, out int w, out int h)) return null;
        if (w < 1 || h < 1 || w > MaxSide || h > MaxSide) return null;
        return new Texture(w, h, format, bytes);
    }

    /// <summary>
    /// What is wrong with a picture's bytes beyond its header, or null when it is whole: a PNG's image data must
    /// inflate to exactly the size its header needs (a decompression bomb stops as soon as it passes that, a picture
    /// cut short fails for lack of it), and a JPEG must end in its end-of-image marker. It reads the whole stream,
    /// so call it off the game thread; memory stays a small buffer whatever the stream inflates to.
    /// </summary>
    public static string? Verify(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!TryReadSize(bytes, out var format, out int w, out int h)) return "not a PNG or JPEG picture";
        if (w < 1 || h < 1 || w > MaxSide || h > MaxSide) return $"its header claims {w}x{h} pixels, outside 1 to {MaxSide} a side";
        if (format == ImageFormat.Png) return PngCheck.Problem(bytes);
        return JpegEnds(bytes) ? null : "the JPEG is cut short (no end-of-image marker)";
    }

    private static bool JpegEnds(ReadOnlySpan<byte> b)
    {
        // Some writers pad after the marker; a short tail is allowed.
        int from = Math.Max(2, b.Length - 256);
        return b[from..].LastIndexOf((ReadOnlySpan<byte>)[0xFF, 0xD9]) >= 0;
    }

    internal static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static bool TryReadSize(ReadOnlySpan<byte> b, out ImageFormat format, out int width, out int height)
    {
        format = ImageFormat.None;
        width = height = 0;
        // PNG: the signature, then the IHDR chunk with width and height, big-endian.
        if (b.Length >= 33 && b[..8].SequenceEqual(PngSignature) && b.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            uint w = BinaryPrimitives.ReadUInt32BigEndian(b.Slice(16, 4)), h = BinaryPrimitives.ReadUInt32BigEndian(b.Slice(20, 4));
            if (w > int.MaxValue || h > int.MaxValue) return false;
            format = ImageFormat.Png;
            width = (int)w;
            height = (int)h;
            return true;
        }
        // JPEG: start of image, then segments until a start-of-frame marker carries the size.
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8)
        {
            int i = 2;
            while (i + 4 <= b.Length)
            {
                if (b[i] != 0xFF) return false;
                byte marker = b[i + 1];
                if (marker == 0xFF) { i++; continue; }
                if (marker == 0xD9 || marker == 0xDA) return false; // end of image or scan data before any frame
                int length = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(i + 2, 2));
                if (length < 2) return false;
                bool frame = marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
                if (frame)
                {
                    if (i + 9 > b.Length) return false;
                    format = ImageFormat.Jpeg;
                    height = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(i + 5, 2));
                    width = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(i + 7, 2));
                    return true;
                }
                i += 2 + length;
            }
        }
        return false;
    }
}
