/*
 * Tests ImageCodec from both sides: pictures encoded to PNG must decode to the same bytes, a JPEG
 * must come back close to its colours, and broken or oversized input must fail with a logged
 * reason. Source pictures come from TestImages or from Structured, whose patterns steer the
 * encoder's choice of row filter, which RowFilters then reads out of the finished file. The async
 * tests run a local function on a HeadlessHost and look at which thread the code after the await
 * runs on. Log.Capture is opened before the call under test, so that the error line can be
 * compared with the returned one.
 */
using Glimra.Engine.Logging;
using Glimra.Engine.Media;
using Glimra.Testing;

namespace Glimra.Engine.Tests.Media;

public class ImageCodecTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(64, 33)]
    public void PngRoundTripKeepsEveryPixel(int width, int height)
    {
        // The random bytes cover alpha as well, so the round trip also shows that colour under
        // partial or zero alpha is kept.
        using var original = TestImages.Random(width, height, seed: width * height);

        var result = ImageCodec.Decode(ImageCodec.EncodePng(original));

        Assert.True(result.Succeeded, result.Error);
        Assert.Equal((width, height), (result.Texture.Width, result.Texture.Height));
        Assert.Equal(original.Pixels, result.Texture.Pixels);
    }

    // Pictures that different row filters predict well, so that every filter is chosen somewhere and must decode back.
    [Fact]
    public void EveryRowFilterIsChosenForSomePictureAndDecodesBackExactly()
    {
        // Collects filters over all five pictures: no single picture has to use them all, only the
        // set together.
        var used = new HashSet<byte>();
        foreach (var kind in new[] { "random", "horizontal", "vertical", "average", "diagonal" })
        {
            using var original = Structured(kind, 37, 23);

            var png = ImageCodec.EncodePng(original);
            var result = ImageCodec.Decode(png);

            Assert.True(result.Succeeded, result.Error);
            Assert.Equal(original.Pixels, result.Texture.Pixels);
            // The width must be the one given to Structured, because RowFilters finds the filter
            // bytes by stepping a row length worked out from it.
            used.UnionWith(RowFilters(png, 37));
        }

        Assert.Equal(new byte[] { 0, 1, 2, 3, 4 }, used.Order().ToArray());
    }

    [Fact]
    public void JpegDecodesToItsSizeAndRoughlyItsColours()
    {
        using var original = TestImages.Quadrants(64, 48);

        var result = ImageCodec.Decode(TestImages.Jpeg(original));

        Assert.True(result.Succeeded, result.Error);
        var texture = result.Texture;
        Assert.Equal((64, 48), (texture.Width, texture.Height));
        // These are the centres of the four 32x24 quadrants, well away from the colour edges,
        // where lossy compression may mix neighbours. The tolerance of 12 per channel would not
        // suit points on an edge.
        foreach (var (x, y) in new[] { (16, 12), (48, 12), (16, 36), (48, 36) })
        {
            var expected = TestImages.PixelAt(original, x, y);
            var actual = TestImages.PixelAt(texture, x, y);
            Assert.InRange(Math.Abs(expected.R8 - actual.R8), 0, 12);
            Assert.InRange(Math.Abs(expected.G8 - actual.G8), 0, 12);
            Assert.InRange(Math.Abs(expected.B8 - actual.B8), 0, 12);
            // JPEG stores no alpha, so the decoder has to supply full opacity.
            Assert.Equal(255, actual.A8);
        }
    }

    public static TheoryData<string, byte[], string> BrokenInputs()
    {
        var png = ImageCodec.EncodePng(TestImages.Random(40, 40));
        var jpeg = TestImages.Jpeg(TestImages.Quadrants(40, 40));
        var scrambled = (byte[])png.Clone();
        // The signature and the IHDR chunk take the first 33 bytes, so starting at 60 leaves the
        // header readable and the failure falls in the image data. The last 20 bytes stay as they
        // are, which keeps the 12-byte IEND chunk whole.
        for (var i = 60; i < scrambled.Length - 20; i++)
            scrambled[i] ^= 0x5A;
        return new()
        {
            { "empty", [], "empty" },
            { "text", "<html>Not Found</html>"u8.ToArray(), "neither PNG nor JPEG" },
            { "png cut in its header", png[..20], "PNG header is truncated" },
            { "png cut in half", png[..(png.Length / 2)], "PNG data is corrupt" },
            { "png with scrambled data", scrambled, "PNG data is corrupt" },
            { "png of zero width", TestImages.PngHeaderOnly(0, 10), "no pixels (0x10)" },
            { "jpeg cut in its header", jpeg[..12], "JPEG header is truncated" },
        };
    }

    /// <summary>
    /// The cuts decide which check answers: 20 bytes of PNG end after the width and before the
    /// height, so the header is short, while half the file has a full header and fails later, in
    /// its data.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenInputs))]
    public void BrokenInputFailsWithALoggedReason(string name, byte[] data, string reason)
    {
        using var log = Log.Capture();

        var result = ImageCodec.Decode(data, origin: name);

        Assert.False(result.Succeeded);
        Assert.Null(result.Texture);
        Assert.Contains(reason, result.Error, StringComparison.Ordinal);
        // Single also demands that the failure is logged once, not once per layer, and with the
        // same text the caller gets.
        Assert.Equal(result.Error, Assert.Single(log.Lines.Messages(LogLevel.Error)));
        Assert.StartsWith($"Could not decode the image from {name}: ", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void HugeHeaderIsRefusedBeforeThePixelsAreAllocated()
    {
        using var log = Log.Capture();
        // At four bytes a pixel this header claims 1.6 billion bytes, though the array itself is
        // only 33 bytes long.
        var data = TestImages.PngHeaderOnly(20000, 20000);
        // The counter covers this thread only and is read after the input is built, so the
        // difference is what TryDecode itself allocates here.
        var before = GC.GetAllocatedBytesForCurrentThread();

        var decoded = ImageCodec.TryDecode(data, out var texture, out var error);

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(decoded);
        Assert.Null(texture);
        Assert.Contains("20000x20000", error, StringComparison.Ordinal);
        Assert.Contains($"limit of {ImageCodec.MaxSide} pixels per side", error, StringComparison.Ordinal);
        // Leaves 64 KiB for messages and logging, far below any buffer for the claimed size.
        Assert.InRange(allocated, 0, 64 * 1024);
        Assert.True(log.Contains(LogLevel.Error, "20000x20000"));
    }

    [Fact]
    public void OptionsScaleDownAndCarryTheFlags()
    {
        var png = ImageCodec.EncodePng(TestImages.Random(800, 400));

        var result = ImageCodec.Decode(png, new TextureOptions { MaxLongestSide = 512, MipMaps = true, Readable = false });

        Assert.True(result.Succeeded, result.Error);
        // 512 / 800 is 0.64, and 400 * 0.64 gives 256.
        Assert.Equal((512, 256), (result.Texture.Width, result.Texture.Height));
        Assert.True(result.Texture.MipMaps);
        Assert.False(result.Texture.Readable);
    }

    [Fact]
    public void DecodeAsyncWorksOffTheLoopAndResumesOnIt()
    {
        using var host = new HeadlessHost();
        var png = ImageCodec.EncodePng(TestImages.Random(300, 200));

        // IsMainThread is read after the await, so it tells where the continuation ran, not where
        // the decoding did.
        async Task<(ImageDecodeResult Result, bool OnLoop)> DecodeOnLoop()
        {
            var result = await ImageCodec.DecodeAsync(png);
            return (result, host.Loop.IsMainThread);
        }

        var (result, onLoop) = host.RunUntil(DecodeOnLoop());

        Assert.True(result.Succeeded, result.Error);
        Assert.Equal((300, 200), (result.Texture.Width, result.Texture.Height));
        Assert.True(onLoop);
        // Work handed off the loop must be signed off again once the result is back, so the count
        // returns to zero.
        Assert.Equal(0, host.Loop.PendingExternalWork);
    }

    [Fact]
    public void EncodePngAsyncResumesOnTheLoopWithTheSameBytes()
    {
        using var host = new HeadlessHost();
        using var picture = TestImages.Random(120, 80);

        async Task<(byte[] Png, bool OnLoop)> EncodeOnLoop()
        {
            var png = await ImageCodec.EncodePngAsync(picture);
            return (png, host.Loop.IsMainThread);
        }

        var (png, onLoop) = host.RunUntil(EncodeOnLoop());

        Assert.True(onLoop);
        Assert.Equal(ImageCodec.EncodePng(picture), png);
    }

    [Fact]
    public void EncodingATextureWithoutPixelsThrows()
    {
        // Disposing takes the pixels away, which is how the test gets a texture with nothing to
        // encode.
        var texture = TestImages.Random(2, 2);
        texture.Dispose();

        Assert.Throws<InvalidOperationException>(() => ImageCodec.EncodePng(texture));
    }

    private static Texture Structured(string kind, int width, int height)
    {
        // A fixed seed makes the pictures, and so the filters chosen for them, the same on every
        // run. The draws share one generator, so changing their order changes the pictures.
        var random = new Random(5);
        var columns = new byte[width * 4];
        random.NextBytes(columns);
        var rows = new byte[height];
        random.NextBytes(rows);
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Here x counts bytes, not pixels. The order, top to bottom and left to right, matters
            // for the averaged kind, which reads the bytes already written one pixel to the left
            // and one row up. Sums wrap at 256: in "diagonal", x = 100 and y = 20 give 300, stored
            // as 44.
            for (var x = 0; x < width * 4; x++)
            {
                var i = (y * width * 4) + x;
                pixels[i] = kind switch
                {
                    "random" => (byte)random.Next(256),
                    "horizontal" => (byte)((x * 3) + rows[y]), // a ramp along each row, from a random start
                    "vertical" => columns[x], // every row the same random one
                    "diagonal" => (byte)((x * 2) + (y * 5)),
                    // Row 0 and column 0 at random, every other byte the mean of its left and upper neighbours.
                    _ => y == 0 || x < 4 ? (byte)random.Next(256) : (byte)((pixels[i - 4] + pixels[i - (width * 4)]) >> 1),
                };
            }
        }

        return new Texture(width, height, pixels);
    }

    /// <summary>The filter byte that leads each row in the PNG's image data.</summary>
    private static byte[] RowFilters(byte[] png, int width)
    {
        // The zlib stream may be spread over several IDAT chunks, so their bodies are joined
        // before anything is inflated.
        using var data = new MemoryStream();
        for (var at = 8; at < png.Length;)
        {
            var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (System.Text.Encoding.ASCII.GetString(png, at + 4, 4) == "IDAT")
                data.Write(png, at + 8, length);
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum; the
            // length counts the body alone, hence the 12.
            at += 12 + length;
        }

        data.Position = 0;
        using var inflate = new System.IO.Compression.ZLibStream(data, System.IO.Compression.CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        // Assumes 8-bit RGBA without interlacing: a width of 37 gives 148 bytes of pixels and one
        // filter byte, 149 in all.
        var rowBytes = (width * 4) + 1;
        // GetBuffer can be longer than the data written, so the number of rows comes from Length.
        return [.. Enumerable.Range(0, (int)raw.Length / rowBytes).Select(r => raw.GetBuffer()[r * rowBytes])];
    }
}
