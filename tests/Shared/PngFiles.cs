using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Pennaroc.Testing;

/// <summary>
/// Whole PNG files made on the spot: a header, an optional tag chunk that tells copies apart, image data of the
/// size the header needs (or another size, for a bomb or a file cut short) and the end chunk.
/// </summary>
internal static class PngFiles
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static ReadOnlySpan<byte> TagType => "tgTg"u8;

    /// <param name="rawBytes">How many bytes the image data inflates to; by default exactly what an 8-bit RGBA picture needs.</param>
    public static byte[] Make(int width, int height, string? tag = null, long? rawBytes = null, bool end = true)
    {
        var file = new MemoryStream();
        file.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        Chunk(file, "IHDR"u8, header);
        if (tag != null) Chunk(file, TagType, Encoding.ASCII.GetBytes(tag));
        Chunk(file, "IDAT"u8, Zeros(rawBytes ?? (long)height * (1 + width * 4L)));
        if (end) Chunk(file, "IEND"u8, []);
        return file.ToArray();
    }

    /// <summary>The tag a picture was made with, or null.</summary>
    public static string? TagOf(byte[] png)
    {
        int at = Signature.Length;
        while (at + 12 <= png.Length)
        {
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            if (png.AsSpan(at + 4, 4).SequenceEqual(TagType)) return Encoding.ASCII.GetString(png, at + 8, length);
            at += 12 + length;
        }
        return null;
    }

    private static byte[] Zeros(long count)
    {
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var block = new byte[64 * 1024];
            for (long left = count; left > 0; left -= block.Length) z.Write(block, 0, (int)Math.Min(block.Length, left));
        }
        return packed.ToArray();
    }

    private static void Chunk(Stream file, ReadOnlySpan<byte> type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        file.Write(word);
        file.Write(type);
        file.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFF, type), data) ^ 0xFFFFFFFF;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}
