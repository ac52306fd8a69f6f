/*
 * Checks that Texture.Decode takes a picture's format and size from its header, and that
 * Texture.Verify compares the whole stream with that header. Decode returns null for what it
 * refuses; Verify returns null for a sound picture and otherwise a text naming the problem. Png
 * and Jpeg build little more than headers, which is enough for Decode, while PngFiles.Make
 * supplies files with image data, broken in chosen ways, for Verify.
 */
using System.Buffers.Binary;

namespace Pennaroc.Engine.Tests.UI;

/// <summary>Downloaded pictures are only taken as pictures when their header says so, at a sane size.</summary>
public class TextureTests
{
    private static byte[] Png(uint width, uint height)
    {
        // Sixteen fixed bytes come first, then width at 16 and height at 20, both big-endian. The
        // last 16 bytes stay zero, so there is no image data behind the header.
        var b = new byte[40];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52 }.CopyTo(b, 0);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    /// <summary>Start of image, an APP0 segment, then a baseline frame header.</summary>
    private static byte[] Jpeg(ushort width, ushort height)
    {
        var b = new List<byte> { 0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0x4A, 0x46, 0xFF, 0xC0, 0, 11, 8 };
        // Height goes before width, each with its high byte first: 640 becomes 2, 128.
        b.AddRange([(byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 1, 1, 0x11, 0]);
        return b.ToArray();
    }

    [Theory]
    [InlineData(600u, 150u, true)]
    [InlineData(1u, 1u, true)]
    [InlineData(4096u, 4096u, true)]
    [InlineData(4097u, 10u, false)]
    [InlineData(0u, 10u, false)]
    [InlineData(65535u, 65535u, false)]
    [InlineData(uint.MaxValue, 1u, false)]
    public void A_png_is_taken_at_a_sane_size(uint w, uint h, bool taken)
    {
        var t = Texture.Decode(Png(w, h));
        Assert.Equal(taken, t != null);
        // The casts run only for accepted sizes, at most 4096 a side. A width of uint.MaxValue
        // would not fit an int, but it is refused before this point.
        if (t != null) Assert.Equal((ImageFormat.Png, (int)w, (int)h), (t.Format, t.Width, t.Height));
    }

    [Fact]
    public void A_jpeg_size_comes_from_its_frame_header()
    {
        var t = Texture.Decode(Jpeg(640, 160))!;
        Assert.Equal((ImageFormat.Jpeg, 640, 160), (t.Format, t.Width, t.Height));
        // One side over the limit is enough for refusal, as with PNG, even though the height of
        // 100 is fine.
        Assert.Null(Texture.Decode(Jpeg(8000, 100)));
    }

    /// <summary>
    /// Empty, cut off or foreign bytes have to give null; an exception from Decode would fail these
    /// cases too.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x3C, 0x21, 0x44, 0x4F, 0x43 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xD9 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x00, 0x00 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0xFF, 0xFF })]
    public void Anything_else_is_no_picture(byte[] bytes) => Assert.Null(Texture.Decode(bytes));

    public static TheoryData<string, byte[], string?> WholeAndBroken()
    {
        // Every row holds one byte plus four per pixel, so 600 pixels take 2,401 bytes and 150
        // rows take 360,150. That gives the numbers below: 149 rows are 357,749 bytes, 151 rows
        // are one too many, and a 1x1 picture has exactly 5.
        var whole = PngFiles.Make(600, 150, "bus");
        return new TheoryData<string, byte[], string?>
        {
            { "whole", whole, null },
            { "one pixel", PngFiles.Make(1, 1), null },
            { "bomb: 1x1 header, 64 MB of data", PngFiles.Make(1, 1, rawBytes: 64L << 20), "inflates past the 5 bytes" },
            { "a row too many", PngFiles.Make(600, 150, rawBytes: 151L * 2401), "inflates past" },
            { "cut in half", whole[..(whole.Length / 2)], "cut short" },
            { "without its end", PngFiles.Make(600, 150, end: false), "no end chunk" },
            { "data short of the size", PngFiles.Make(600, 150, rawBytes: 149L * 2401), "inflates to 357,749 of the 360,150 bytes" },
            { "no picture", "<html>"u8.ToArray(), "not a PNG or JPEG" },
            { "huge header", PngFiles.Make(5000, 10), "outside 1 to 4096" },
            { "jpeg cut short", Jpeg(640, 160), "cut short" },
            { "whole jpeg", [.. Jpeg(640, 160), 0xFF, 0xD9], null },
            // Found by the fuzzer: a zlib header asking for a preset dictionary, which the library throws on.
            { "zlib error", Convert.FromHexString("89504e470d0a1a0a0000000d494844520000000500000003020000000034ed8285" +
                "0000000b49444154782064608002000009000168f6cf4e0000000049454e44ae426082"), "does not inflate" },
        };
    }

    [Theory]
    [MemberData(nameof(WholeAndBroken))]
    public void A_pictures_whole_stream_is_checked_against_its_header(string what, byte[] bytes, string? problem)
    {
        var found = Texture.Verify(bytes);
        // The message adds the case name and the reported problem, so a failure shows which sound
        // picture was refused and why.
        if (problem == null) Assert.True(found == null, $"{what}: {found}");
        else Assert.Contains(problem, found ?? $"{what} passed");
    }

    [Fact]
    public void A_decompression_bomb_is_refused_without_inflating_it_into_memory()
    {
        // A quarter of a megabyte of deflate that would inflate to 256 MB, behind a 1x1 header.
        var bomb = PngFiles.Make(1, 1, rawBytes: 256L << 20);
        // Makes sure the test means something: the file itself stays under 1 MiB (1,048,576
        // bytes), so a large allocation below could only come from inflating it.
        Assert.True(bomb.Length < 1 << 20);
        // Read after the bomb is built, so making the file is not counted. The counter only grows,
        // even when memory is collected, so inflating the data piece by piece into new arrays
        // would show up as well.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Contains("inflates past", Texture.Verify(bomb));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
    }
}
