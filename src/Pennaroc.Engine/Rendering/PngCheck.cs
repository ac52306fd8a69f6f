using System.Buffers.Binary;
using System.IO.Compression;

namespace Pennaroc.Engine;

/// <summary>
/// Reads a PNG's chunks and inflates its image data into a scratch buffer, counting: the data must come to exactly
/// the bytes its header's size, colour type, bit depth and interlacing need. Nothing is decoded or kept.
/// </summary>
internal static class PngCheck
{
    private const int ScratchBytes = 64 * 1024;

    public static string? Problem(byte[] png)
    {
        int at = Texture.PngSignature.Length;
        long needed = -1;
        var idat = new List<(int Start, int Length)>();
        bool ended = false;
        while (at + 12 <= png.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at, 4));
            if (length > int.MaxValue || at + 12L + length > png.Length) return "a chunk runs past the end of the file (cut short?)";
            var type = png.AsSpan(at + 4, 4);
            var data = png.AsSpan(at + 8, (int)length);
            if (needed < 0)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) return "the first chunk is not a proper header";
                needed = RawBytes(data, out var problem);
                if (problem != null) return problem;
            }
            else if (type.SequenceEqual("IDAT"u8)) idat.Add((at + 8, (int)length));
            else if (type.SequenceEqual("IEND"u8)) { ended = true; break; }
            at += 12 + (int)length;
        }
        if (needed < 0) return "no header";
        if (idat.Count == 0) return "no image data";
        if (!ended) return "no end chunk (cut short?)";
        return InflatedSizeProblem(png, idat, needed);
    }

    /// <summary>The filtered scanlines' size for this header: a filter byte and the packed pixels of every row of every pass.</summary>
    private static long RawBytes(ReadOnlySpan<byte> header, out string? problem)
    {
        problem = null;
        long width = BinaryPrimitives.ReadUInt32BigEndian(header[..4]), height = BinaryPrimitives.ReadUInt32BigEndian(header.Slice(4, 4));
        byte depth = header[8], colour = header[9], interlace = header[12];
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        bool depthFits = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            _ => depth is 8 or 16,
        };
        if (channels == 0 || !depthFits) { problem = $"colour type {colour} with bit depth {depth} is not a PNG pixel format"; return 0; }
        if (interlace > 1) { problem = $"unknown interlace method {interlace}"; return 0; }
        int bits = channels * depth;
        long Rows(long w, long h) => w == 0 || h == 0 ? 0 : h * (1 + (w * bits + 7) / 8);
        if (interlace == 0) return Rows(width, height);
        // Adam7: seven passes over the pixel grid, each with its own start and step across and down.
        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], dx = [8, 8, 4, 4, 2, 2, 1], y0 = [0, 0, 4, 0, 2, 0, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        long total = 0;
        for (int pass = 0; pass < 7; pass++)
            total += Rows((width - x0[pass] + dx[pass] - 1) / dx[pass], (height - y0[pass] + dy[pass] - 1) / dy[pass]);
        return total;
    }

    private static string? InflatedSizeProblem(byte[] png, List<(int Start, int Length)> idat, long needed)
    {
        var scratch = new byte[ScratchBytes];
        long total = 0;
        try
        {
            using var zlib = new ZLibStream(new ChunkStream(png, idat), CompressionMode.Decompress);
            int read;
            // One byte past the need is enough to know the stream holds too much.
            while ((read = zlib.Read(scratch, 0, (int)Math.Min(scratch.Length, needed + 1 - total))) > 0)
            {
                total += read;
                if (total > needed) return $"its image data inflates past the {needed:N0} bytes its header needs";
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            // The zlib library reports some damage (a bad dictionary flag, say) as an I/O error of its own.
            return $"its image data does not inflate ({ex.Message})";
        }
        return total < needed ? $"its image data inflates to {total:N0} of the {needed:N0} bytes its header needs (cut short?)" : null;
    }

    /// <summary>The IDAT chunks' data as one stream, read in place.</summary>
    private sealed class ChunkStream(byte[] png, List<(int Start, int Length)> chunks) : Stream
    {
        private int _chunk, _offset;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (_chunk < chunks.Count && _offset == chunks[_chunk].Length) { _chunk++; _offset = 0; }
            if (_chunk == chunks.Count || buffer.Length == 0) return 0;
            var (start, length) = chunks[_chunk];
            int n = Math.Min(buffer.Length, length - _offset);
            png.AsSpan(start + _offset, n).CopyTo(buffer);
            _offset += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
