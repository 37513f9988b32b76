/*
 * Checks that ImageCodec.Decode turns PNG bytes into exact RGBA pixels, or fails with a stated and
 * logged reason. Pictures come from two sources: Write hands samples to StbImageWriteSharp, which
 * chooses the filters, while Handmade assembles the chunks itself so that a test decides filter
 * bytes, colour type, bit depth and extra chunks. Rechunk walks the chunks of a finished PNG, and
 * SplitData and Chunked use it to recut or replace the image data. The expected pixels are mostly
 * the same samples passed through Widened, so they don't depend on the decoder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Glimra.Engine.Logging;
using Glimra.Engine.Media;
using Glimra.Testing;
using StbImageWriteSharp;

namespace Glimra.Engine.Tests.Media;

/// <summary>PNGs of every colour type and layout the codec meets, written by another encoder or by hand.</summary>
public class PngDecodingTests
{
    [Theory]
    [InlineData(ColorComponents.Grey, 1)]
    [InlineData(ColorComponents.GreyAlpha, 1)]
    [InlineData(ColorComponents.RedGreenBlue, 1)]
    [InlineData(ColorComponents.RedGreenBlueAlpha, 1)]
    [InlineData(ColorComponents.RedGreenBlue, 7)]
    public void EveryEightBitColourTypeWidensToRgba(ColorComponents components, int dataChunks)
    {
        // The enum's number doubles as the count of bytes per pixel, from 1 for Grey to 4 for
        // RedGreenBlueAlpha.
        var channels = (int)components;
        var (width, height) = (29, 31);
        var source = Mixed(width * channels, height);
        // PNG lets one zlib stream run through several IDAT chunks, and the cuts fall anywhere in
        // it, so the decoder has to join the pieces before or while inflating.
        var png = SplitData(Write(source, width, height, components), dataChunks);

        var result = ImageCodec.Decode(png);

        Assert.True(result.Succeeded, result.Error);
        Assert.Equal(Widened(source, channels), result.Texture.Pixels);
    }

    // Rows are inflated some tens of kilobytes at a time: filters that read the row above must see it across each boundary.
    [Fact]
    public void ATallPictureDecodesExactlyAcrossEveryBatchOfRows()
    {
        // A row inflates to 300 * 4 + 1 = 1201 bytes, so 500 rows make 600,500 bytes, far more
        // than one batch.
        var (width, height) = (300, 500);
        var source = Mixed(width * 4, height, seed: 5);

        var result = ImageCodec.Decode(SplitData(Write(source, width, height, ColorComponents.RedGreenBlueAlpha), 3));

        Assert.True(result.Succeeded, result.Error);
        Assert.Equal(source, result.Texture.Pixels);
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(3, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 0)]
    [InlineData(4, 2)]
    [InlineData(4, 4)]
    public void EveryFilterOfAColourRowIsUndoneFirstRowIncluded(int channels, int firstFilter)
    {
        // Row y carries filter (firstFilter + y) % 5, so every filter follows every other once and the first row varies.
        var (width, height) = (9, 6);
        // The stride leaves out the filter byte, so a row takes stride + 1 bytes in raw: 27 and 28
        // for three channels.
        var stride = width * channels;
        var source = Mixed(stride, height, seed: firstFilter);
        var raw = new byte[(stride + 1) * height];
        for (var y = 0; y < height; y++)
        {
            // Starting at 3, the six rows carry filters 3, 4, 0, 1, 2, 3.
            var filter = (firstFilter + y) % 5;
            raw[y * (stride + 1)] = (byte)filter;
            for (var i = 0; i < stride; i++)
            {
                // Neighbours outside the picture count as 0, as PNG demands. Without the index
                // check, the left neighbour of a row's first pixel would be read from the end of
                // the row above.
                int At(int row, int index) => row < 0 || index < 0 ? 0 : source[(row * stride) + index];
                var (left, up, upLeft) = (At(y, i - channels), At(y - 1, i), At(y - 1, i - channels));
                // Prediction works on the unfiltered source bytes, since those are what a decoder
                // has restored by then. The average is taken on ints, so 200 and 100 give 150
                // without wrapping.
                var predicted = filter switch { 1 => left, 2 => up, 3 => (left + up) / 2, 4 => PngPredictor.Paeth(left, up, upLeft), _ => 0 };
                // The cast keeps the difference modulo 256: 5 predicted as 250 is stored as 11,
                // and undoing it gives 250 + 11 = 261, which wraps back to 5.
                raw[(y * (stride + 1)) + 1 + i] = (byte)(source[(y * stride) + i] - predicted);
            }
        }

        // Colour type 2 is RGB and 6 is RGBA.
        var result = ImageCodec.Decode(Handmade(width, height, 8, channels == 3 ? (byte)2 : (byte)6, raw));

        Assert.True(result.Succeeded, result.Error);
        Assert.Equal(Widened(source, channels), result.Texture.Pixels);
    }

    // Kinds the quick path leaves to the general decoder: they must still decode, and to the right pixels.
    public static TheoryData<string, byte[], byte[]> OtherKinds() => new()
    {
        { "palette", Handmade(2, 1, 8, 3, [0, 1, 0], ("PLTE", [10, 20, 30, 200, 210, 220])), [200, 210, 220, 255, 10, 20, 30, 255] },
        { "16-bit grey", Handmade(1, 1, 16, 0, [0, 0x80, 0x00]), [0x80, 0x80, 0x80, 255] },
        { "interlaced", Handmade(1, 1, 8, 2, [0, 7, 8, 9], interlace: 1), [7, 8, 9, 255] },
        { "transparent colour", Handmade(2, 1, 8, 2, [0, 1, 2, 3, 4, 5, 6], ("tRNS", [0, 1, 0, 2, 0, 3])), [1, 2, 3, 0, 4, 5, 6, 255] },
    };

    /// <summary>
    /// The palette row holds indices 1 and 0, so the second entry comes out first. The 16-bit grey
    /// 0x8000 comes out as 0x80. The tRNS colour has two bytes per channel and matches the pixel 1,
    /// 2, 3, which gets alpha 0 while the other stays opaque.
    /// </summary>
    [Theory]
    [MemberData(nameof(OtherKinds))]
    public void OtherKindsOfPngStillDecode(string kind, byte[] png, byte[] expected)
    {
        var result = ImageCodec.Decode(png, origin: kind);

        Assert.True(result.Succeeded, result.Error);
        Assert.Equal(expected, result.Texture.Pixels);
    }

    /// <summary>
    /// Each case pairs a damaged PNG with a part of the reason expected for it. For "rows missing"
    /// the header promises two rows of 7 bytes and the data holds one; for "data not zlib" the IDAT
    /// body is swapped for five bytes that don't start with a zlib header.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenData() => new()
    {
        { "unknown filter", Handmade(2, 2, 8, 2, [0, 1, 2, 3, 4, 5, 6, 9, 1, 2, 3, 4, 5, 6]), "row 1 has the unknown filter 9" },
        { "rows missing", Handmade(2, 2, 8, 2, [0, 1, 2, 3, 4, 5, 6]), "image data ends early" },
        { "no image data", TestImages.PngHeaderOnly(2, 2), "ends before its last chunk" },
        { "data not zlib", Chunked(Handmade(1, 1, 8, 2, [0, 1, 2, 3]), "IDAT", [1, 2, 3, 4, 5]), "does not inflate" },
    };

    [Theory]
    [MemberData(nameof(BrokenData))]
    public void BrokenImageDataFailsWithItsReason(string name, byte[] png, string reason)
    {
        // Capturing has to start before the decode, because the reason must reach the log as well
        // as the result.
        using var log = Log.Capture();

        var result = ImageCodec.Decode(png, origin: name);

        Assert.False(result.Succeeded);
        Assert.Contains("PNG data is corrupt", result.Error, StringComparison.Ordinal);
        Assert.Contains(reason, result.Error, StringComparison.Ordinal);
        Assert.True(log.Contains(LogLevel.Error, reason));
    }

    // A picture whose data ends early must fail rather than show rows left from the picture before it.
    [Fact]
    public void AShortPictureAfterAFullOneFailsInsteadOfShowingTheOldRows()
    {
        var (width, height) = (48, 40);
        // Different seeds give the two pictures different rows, so leftovers of the first can't
        // pass for the second.
        var full = Mixed(width * 3, height, seed: 3);
        var next = Mixed(width * 3, height, seed: 4);
        // Holds 20 of the 40 rows that the header will announce, or 2900 of 5800 bytes.
        var halfOfNext = Raw(next, width * 3, height / 2);

        // The order matters: the full picture comes first, so that a buffer used again would hold
        // its rows when the short one is decoded. The third decode shows that the failure spoils
        // nothing for the next picture.
        var first = ImageCodec.Decode(Write(full, width, height, ColorComponents.RedGreenBlue));
        var shortOne = ImageCodec.Decode(Handmade(width, height, 8, 2, halfOfNext));
        var whole = ImageCodec.Decode(Write(next, width, height, ColorComponents.RedGreenBlue));

        Assert.True(first.Succeeded, first.Error);
        Assert.False(shortOne.Succeeded);
        Assert.Contains("image data ends early", shortOne.Error, StringComparison.Ordinal);
        Assert.True(whole.Succeeded, whole.Error);
        Assert.Equal(Widened(next, 3), whole.Texture.Pixels);
    }

    /// <summary>Rows at random, ramps, copies of the row above and averages, so that an encoder picks every filter.</summary>
    private static byte[] Mixed(int stride, int height, int seed = 9)
    {
        // A fixed seed makes a failing picture repeatable.
        var random = new Random(seed);
        var data = new byte[stride * height];
        // The first row has no row above to copy or average, so it is filled before the loop,
        // which starts at row 1.
        random.NextBytes(data.AsSpan(0, stride));
        for (var y = 1; y < height; y++)
        {
            var row = data.AsSpan(y * stride, stride);
            var above = data.AsSpan((y - 1) * stride, stride);
            for (var x = 0; x < stride; x++)
            {
                // The ramp wraps past 255. The average uses the byte to the left, not the pixel:
                // 100 above and 51 to the left give 151 >> 1 = 75.
                row[x] = (y % 4) switch
                {
                    0 => (byte)random.Next(256),
                    1 => (byte)((x * 7) + y),
                    2 => above[x],
                    _ => (byte)((above[x] + (x > 0 ? row[x - 1] : 0)) >> 1),
                };
            }
        }

        return data;
    }

    /// <summary>
    /// Gives the RGBA pixels that a decode should yield: grey is repeated in the three colours and
    /// missing alpha becomes 255, so the grey-alpha pair 40, 9 turns into 40, 40, 40, 9.
    /// </summary>
    private static byte[] Widened(byte[] source, int channels)
    {
        var pixels = source.Length / channels;
        var rgba = new byte[pixels * 4];
        for (var p = 0; p < pixels; p++)
        {
            var s = source.AsSpan(p * channels, channels);
            var (r, g, b, a) = channels switch
            {
                1 => (s[0], s[0], s[0], (byte)255),
                2 => (s[0], s[0], s[0], s[1]),
                3 => (s[0], s[1], s[2], (byte)255),
                _ => (s[0], s[1], s[2], s[3]),
            };
            (rgba[p * 4], rgba[(p * 4) + 1], rgba[(p * 4) + 2], rgba[(p * 4) + 3]) = (r, g, b, a);
        }

        return rgba;
    }

    private static byte[] Write(byte[] source, int width, int height, ColorComponents components)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(source, width, height, components, stream);
        return stream.ToArray();
    }

    /// <summary>Rows led by filter 0 (none).</summary>
    private static byte[] Raw(byte[] source, int stride, int rows)
    {
        // A new array is all zeros, so the filter byte skipped by the + 1 below is already 0.
        var raw = new byte[(stride + 1) * rows];
        for (var y = 0; y < rows; y++)
            source.AsSpan(y * stride, stride).CopyTo(raw.AsSpan((y * (stride + 1)) + 1));
        return raw;
    }

    /// <summary>A PNG of the given header whose image data is <paramref name="raw"/> (filter bytes included), deflated.</summary>
    private static byte[] Handmade(int width, int height, byte bitDepth, byte colourType, byte[] raw, (string Type, byte[] Data)? before = null, byte interlace = 0)
    {
        using var deflated = new MemoryStream();
        // The stream must be disposed before deflated is read, because closing it writes the last
        // block and the checksum. leaveOpen keeps the memory stream usable afterwards.
        using (var zlib = new ZLibStream(deflated, CompressionLevel.Fastest, leaveOpen: true))
            zlib.Write(raw);
        // IHDR holds width and height in big-endian order, then depth, colour type, compression,
        // filter method and interlace. Bytes 10 and 11 stay 0, the one value PNG defines for each.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9], header[12]) = (bitDepth, colourType, interlace);
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        WriteChunk(png, "IHDR", header);
        // The pattern matches only when a chunk was given. PLTE and tRNS have to stand before the
        // image data, hence the place.
        if (before is var (type, data))
            WriteChunk(png, type, data);
        WriteChunk(png, "IDAT", deflated.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>The PNG with the body of its first chunk of <paramref name="type"/> replaced.</summary>
    private static byte[] Chunked(byte[] png, string type, byte[] body) =>
        Rechunk(png, (chunkType, data, output) => WriteChunk(output, chunkType, chunkType == type ? body : data));

    /// <summary>The PNG with its image data cut into <paramref name="pieces"/> chunks.</summary>
    private static byte[] SplitData(byte[] png, int pieces) => pieces == 1 ? png : Rechunk(png, (type, data, output) =>
    {
        if (type != "IDAT")
        {
            WriteChunk(output, type, data);
            return;
        }

        // Rounds up, so 100 bytes in 7 pieces give six chunks of 15 and one of 10. Very short data
        // can yield fewer chunks: 5 bytes in 4 pieces make three.
        var size = (data.Length + pieces - 1) / pieces;
        for (var at = 0; at < data.Length; at += size)
            WriteChunk(output, "IDAT", data[at..Math.Min(data.Length, at + size)]);
    });

    /// <summary>
    /// Copies the 8-byte signature, then hands the type and body of each chunk to the callback,
    /// which decides what is written. Old checksums are dropped, so the callback has to write whole
    /// chunks.
    /// </summary>
    private static byte[] Rechunk(byte[] png, Action<string, byte[], Stream> write)
    {
        using var output = new MemoryStream();
        output.Write(png, 0, 8);
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            write(System.Text.Encoding.ASCII.GetString(png, at + 4, 4), png[(at + 8)..(at + 8 + length)], output);
            // The length field counts the body alone; the 12 are its own 4 bytes, the type's 4 and
            // the checksum's 4. The 13-byte IHDR at 8 thus leads to the next chunk at 33.
            at += length + 12;
        }

        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data) =>
        PngEncoder.WriteChunk(output, System.Text.Encoding.ASCII.GetBytes(type), data);
}
