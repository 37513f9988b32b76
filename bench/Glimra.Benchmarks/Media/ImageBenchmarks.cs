/*
 * Measures decoding, shrinking and encoding on a generated picture, so no image file is needed.
 * Setup runs for each Kind, draws the picture once and encodes it as PNG and JPEG; the benchmarks
 * then only read these shared buffers.
 */
using BenchmarkDotNet.Attributes;
using Glimra.Engine.Media;
using StbImageWriteSharp;

namespace Glimra.Benchmarks.Media;

/// <summary>
/// A 1024x1024 picture of two kinds: a photo (gradients, a hard-edged shape and sensor-like
/// noise, which PNG compresses poorly) and an illustration (the same without the noise).
/// Decode, shrink to 512, encode.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ImageBenchmarks
{
    private const int Size = 1024;
    private Texture _picture = null!;
    private byte[] _png = null!;
    private byte[] _jpeg = null!;

    public enum PictureKind
    {
        Photo,
        Illustration,
    }

    [Params(PictureKind.Photo, PictureKind.Illustration)]
    public PictureKind Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Noise of 6 moves each colour channel by up to 6 either way; 0 leaves the smooth shapes
        // alone.
        _picture = MakePicture(Kind == PictureKind.Photo ? 6 : 0);
        _png = ImageCodec.EncodePng(_picture);
        using var jpeg = new MemoryStream();
        new ImageWriter().WriteJpg(_picture.Pixels!, Size, Size, ColorComponents.RedGreenBlueAlpha, jpeg, 90);
        _jpeg = jpeg.ToArray();
        Console.WriteLine($"// {Kind}: PNG {_png.Length} bytes, JPEG {_jpeg.Length} bytes");
    }

    [Benchmark]
    public Texture DecodePng() => ImageCodec.Decode(_png).Texture!;

    [Benchmark]
    public Texture DecodeJpeg() => ImageCodec.Decode(_jpeg).Texture!;

    [Benchmark]
    public Texture ScaleTo512() => TextureScaler.ScaleDown(_picture, 512);

    [Benchmark]
    public byte[] EncodePng() => ImageCodec.EncodePng(_picture);

    private static Texture MakePicture(int noise)
    {
        // The fixed seed gives the same noise, and so the same encoded input, in each run.
        var random = new Random(7);
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var u = x / (float)Size;
                var v = y / (float)Size;
                var wave = MathF.Sin((u * 9f) + (MathF.Cos(v * 7f) * 2f));
                // The disc is centred at (0.6, 0.4) with a radius of about 0.22, the root of 0.05,
                // or some 229 pixels.
                var inDisc = ((u - 0.6f) * (u - 0.6f)) + ((v - 0.4f) * (v - 0.4f)) < 0.05f;
                // Rows follow one another at four bytes a pixel: x = 2, y = 1 starts at (1024 + 2)
                // * 4 = 4104.
                var i = ((y * Size) + x) * 4;
                pixels[i] = Channel((inDisc ? 230 : 40 + (150 * u)) + (wave * 20), random, noise);
                pixels[i + 1] = Channel((inDisc ? 120 : 60 + (100 * v)) + (wave * 30), random, noise);
                pixels[i + 2] = Channel((inDisc ? 60 : 180 - (120 * u * v)) - (wave * 25), random, noise);
                pixels[i + 3] = 255;
            }
        }

        return new Texture(Size, Size, pixels);
    }

    /// <summary>
    /// The upper bound of Next is exclusive, hence the + 1. Clamping stops the byte cast from
    /// wrapping: 250 plus noise of 6 is 256, which would become 0 but stays at 255.
    /// </summary>
    private static byte Channel(float value, Random random, int noise) =>
        (byte)Math.Clamp((int)value + random.Next(-noise, noise + 1), 0, 255);
}
