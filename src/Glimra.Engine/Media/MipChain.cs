namespace Glimra.Engine.Media;

/// <summary>
/// The smaller levels of a texture's mipmap chain, area-averaged on the CPU: half size, then half
/// of that, down to 1x1, each RGBA32, one after another. Made where the texture is made (off the
/// main thread for decoded and painted ones), so the backend uploads them instead of asking the GL
/// to generate them, which a software GL does slowly and on the main thread.
/// </summary>
public static class MipChain
{
    /// <summary>The levels below the full-size one; <paramref name="levels"/> counts the full-size level too.</summary>
    public static byte[] Build(byte[] pixels, int width, int height, out int levels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        levels = 1;
        var total = 0L;
        for (var (w, h) = (width, height); w > 1 || h > 1; levels++)
        {
            (w, h) = Half(w, h);
            total += (long)w * h * 4;
        }

        var chain = new byte[total];
        var offset = 0;
        var (levelWidth, levelHeight, level) = (width, height, pixels);
        while (levelWidth > 1 || levelHeight > 1)
        {
            var (w, h) = Half(levelWidth, levelHeight);
            level = TextureScaler.Resample(level, levelWidth, levelHeight, w, h);
            level.CopyTo(chain, offset);
            offset += level.Length;
            (levelWidth, levelHeight) = (w, h);
        }

        return chain;
    }

    // The GL's rule for the next level's size: halved, rounded down, at least 1.
    private static (int Width, int Height) Half(int width, int height) => (Math.Max(1, width / 2), Math.Max(1, height / 2));
}
