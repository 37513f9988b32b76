/*
 * Makes the pictures the media tests share, as RGBA textures with four bytes a pixel, rows from
 * the top, and turns them into JPEG or a bare PNG header. The pictures depend only on the
 * arguments, so a test can make the same one twice and compare. PixelAt reads back with the same
 * index formula the makers write with.
 */
using Glimra.Engine.Media;
using StbImageWriteSharp;

namespace Glimra.Engine.Tests.Media;

/// <summary>Small images made in code, so no test depends on a file from outside.</summary>
internal static class TestImages
{
    /// <summary>
    /// The same size and seed give the same bytes, and alpha is random too. Callers rely on this to
    /// rebuild an expected picture instead of keeping the first.
    /// </summary>
    public static Texture Random(int width, int height, int seed = 1)
    {
        var pixels = new byte[width * height * 4];
        new Random(seed).NextBytes(pixels);
        return new Texture(width, height, pixels);
    }

    public static Texture Flat(int width, int height, Color color)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = color.R8;
            pixels[i + 1] = color.G8;
            pixels[i + 2] = color.B8;
            pixels[i + 3] = color.A8;
        }

        return new Texture(width, height, pixels);
    }

    /// <summary>Black and white squares of <paramref name="cell"/> pixels, white at the top-left.</summary>
    public static Texture Checkerboard(int width, int height, int cell)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Integer division gives the cell's column and row, and an even sum is white. With
                // cells of 2, the pixel (3, 1) lies in column 1 and row 0, so it is black.
                var value = (byte)((((x / cell) + (y / cell)) % 2 == 0) ? 255 : 0);
                var i = ((y * width) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = value;
                pixels[i + 3] = 255;
            }
        }

        return new Texture(width, height, pixels);
    }

    /// <summary>Four flat quadrants: red, green (top), blue, white (bottom).</summary>
    public static Texture Quadrants(int width, int height)
    {
        Color[] colors = [new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), Color.White];
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // The lower half adds 2 and the right half adds 1. For odd sizes the middle row or
                // column goes to the lower or right side: a height of 5 has 2 rows on top and 3
                // below.
                var color = colors[(y < height / 2 ? 0 : 2) + (x < width / 2 ? 0 : 1)];
                var i = ((y * width) + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (color.R8, color.G8, color.B8, 255);
            }
        }

        return new Texture(width, height, pixels);
    }

    public static byte[] Jpeg(Texture texture, int quality = 90)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(texture.Pixels!, texture.Width, texture.Height, ColorComponents.RedGreenBlueAlpha, stream, quality);
        return stream.ToArray();
    }

    /// <summary>A PNG signature and IHDR chunk claiming the given size, with no image data after it.</summary>
    public static byte[] PngHeaderOnly(uint width, uint height)
    {
        // After the signature come the body length 13, the letters IHDR, the size, then bit depth
        // 8 and colour type 6, which is RGBA. The last four zeros fill the checksum's place,
        // making 33 bytes.
        byte[] data = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, .. BigEndian(width), .. BigEndian(height), 8, 6, 0, 0, 0, 0, 0, 0, 0];
        return data;
    }

    public static Color PixelAt(Texture texture, int x, int y)
    {
        var i = ((y * texture.Width) + x) * 4;
        var p = texture.Pixels!;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>
    /// PNG stores numbers with the highest byte first: 20000 is 0x4E20 and becomes 0, 0, 0x4E,
    /// 0x20.
    /// </summary>
    private static byte[] BigEndian(uint value) => [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];
}
