using Glimra.Engine.Media;

namespace Glimra.Tests.Picture;

/// <summary>Small pictures made in code.</summary>
internal static class TestPictures
{
    public static Texture Solid(int width, int height, byte red, byte green = 40, byte blue = 90)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = red;
            pixels[i + 1] = green;
            pixels[i + 2] = blue;
            pixels[i + 3] = 255;
        }

        return new Texture(width, height, pixels);
    }

    public static byte[] Png(int width, int height, byte red) => ImageCodec.EncodePng(Solid(width, height, red));

    /// <summary>The red of the picture's top-left pixel: how the tests tell pictures apart.</summary>
    public static byte RedOf(Texture texture) => texture.Pixels![0];
}
