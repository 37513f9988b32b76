using Glimra.Engine.Media;

namespace Glimra.Desktop.Tests.Platform;

/// <summary>A temporary Pictures folder with small pictures made in code, removed on dispose.</summary>
internal sealed class GalleryTestFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("glimra-pictures-").FullName;

    /// <summary>Writes a PNG of one colour; its red channel tells it apart. Later files are newer.</summary>
    public string AddPicture(string relativePath, byte red, int width = 8, int height = 8, DateTime? written = null)
    {
        var path = System.IO.Path.Combine(Path, relativePath);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, ImageCodec.EncodePng(Solid(width, height, red)));
        File.SetLastWriteTimeUtc(path, written ?? DateTime.UtcNow);
        return path;
    }

    public static Texture Solid(int width, int height, byte red)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = red;
            pixels[i + 3] = 255;
        }

        return new Texture(width, height, pixels);
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
