/*
 * Checks the mipmap levels that MipChain builds below a picture and how Texture keeps them. The
 * chain is one array holding the smaller levels in turn, without the full-size picture, while the
 * level count does include it. The last test follows a Texture through preparing its levels and
 * dropping them on a change.
 */
using Glimra.Engine.Media;

namespace Glimra.Engine.Tests.Media;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 0)]
    [InlineData(4, 4, 3, (4 + 1) * 4)]
    [InlineData(5, 3, 3, (2 + 1) * 4)] // 5x3, then 2x1, then 1x1: halved, rounded down
    [InlineData(1, 6, 3, (3 + 1) * 4)]
    [InlineData(256, 256, 9, (128 * 128 + 64 * 64 + 32 * 32 + 16 * 16 + 8 * 8 + 4 * 4 + 2 * 2 + 1) * 4)]
    public void TheChainHalvesDownToOnePixelAsTheGlCountsLevels(int width, int height, int levels, int bytes)
    {
        var chain = MipChain.Build(new byte[width * height * 4], width, height, out var counted);

        // For 4x4 the levels are 4x4, 2x2 and 1x1, so three are counted, but only 4 + 1 pixels, 20
        // bytes, are in the chain.
        Assert.Equal(levels, counted);
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void EachLevelAveragesTheOneAbove()
    {
        // A 4x4 checkerboard of black and white: the 2x2 level is grey, and so is the 1x1.
        var pixels = new byte[4 * 4 * 4];
        for (var i = 0; i < 16; i++)
        {
            var white = ((i % 4) + (i / 4)) % 2 == 0;
            pixels.AsSpan(i * 4, 4).Fill(white ? (byte)255 : (byte)0);
            pixels[(i * 4) + 3] = 255;
        }

        var chain = MipChain.Build(pixels, 4, 4, out _);

        // Four pixels of the 2x2 level, then the single one of the 1x1.
        for (var p = 0; p < 5; p++)
        {
            // Two white pixels in four average to 127.5, so either rounding passes.
            Assert.InRange(chain[p * 4], 127, 128);
            Assert.Equal(255, chain[(p * 4) + 3]);
        }
    }

    [Fact]
    public void ATextureDropsItsLevelsWhenItsPixelsChangeAndMakesNoneWithoutMipmaps()
    {
        var mipmapped = new Texture(8, 8, new byte[8 * 8 * 4], mipMaps: true);
        mipmapped.PrepareMipLevels();
        Assert.Equal(4, mipmapped.MipLevelCount);
        // 256 bytes of pixels plus 84 for the 4x4, 2x2 and 1x1 levels.
        Assert.Equal((8 * 8 * 4) + ((16 + 4 + 1) * 4), mipmapped.CpuBytes);

        mipmapped.MarkChanged();
        // Levels made from the old pixels would be stale, so they go until prepared again.
        Assert.Null(mipmapped.MipLevels);
        Assert.Equal(1, mipmapped.MipLevelCount);

        var plain = new Texture(8, 8, new byte[8 * 8 * 4]);
        plain.PrepareMipLevels();
        Assert.Null(plain.MipLevels);
    }
}
