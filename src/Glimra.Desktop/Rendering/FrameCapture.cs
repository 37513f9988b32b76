namespace Glimra.Desktop.Rendering;

/// <summary>The pixels of a drawn frame: RGBA32, rows from the top.</summary>
internal sealed class FrameCapture(int width, int height, byte[] pixels)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Pixels { get; } = pixels;

    public Engine.Media.Color this[int x, int y]
    {
        get
        {
            var i = ((y * Width) + x) * 4;
            return Engine.Media.Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }
}
