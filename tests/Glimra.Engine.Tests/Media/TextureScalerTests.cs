/*
 * Checks TextureScaler's size calculation, its averaging and what it does with a Texture's flags.
 * The expected values follow from averaging by area: a target pixel takes each source pixel by the
 * share it covers, with colour weighted by alpha. The inputs are chosen so that the right answer
 * can be worked out by hand.
 */
using Glimra.Engine.Media;

namespace Glimra.Engine.Tests.Media;

public class TextureScalerTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(8)]
    public void CellsAsLargeAsTheRatioKeepTheirColoursExactly(int ratio)
    {
        // At ratio 4 the board is 32x24 with cells of 4, so each target pixel covers exactly one
        // cell and nothing is mixed.
        using var board = TestImages.Checkerboard(8 * ratio, 6 * ratio, cell: ratio);

        using var scaled = TextureScaler.ScaleDown(board, 8);

        Assert.Equal((8, 6), (scaled.Width, scaled.Height));
        using var expected = TestImages.Checkerboard(8, 6, cell: 1);
        Assert.Equal(expected.Pixels, scaled.Pixels);
    }

    [Fact]
    public void FinerDetailAveragesToGrey()
    {
        using var board = TestImages.Checkerboard(64, 64, cell: 1);

        using var scaled = TextureScaler.ScaleDown(board, 32);

        var pixels = scaled.Pixels!;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            // Each target covers two white and two black pixels, a mean of 127.5, so either
            // rounding passes.
            Assert.InRange(pixels[i], 127, 128);
            Assert.Equal(255, pixels[i + 3]);
        }
    }

    [Theory]
    [InlineData(1000, 600, 512)]
    [InlineData(7, 5, 3)]
    [InlineData(1023, 17, 100)]
    public void FlatColourStaysExactAtFractionalRatios(int width, int height, int longest)
    {
        // The alpha of 128 matters: colour that is weighted by alpha and divided by it again must
        // come out unchanged, also where the ratio is fractional.
        var color = Color.FromBytes(200, 100, 30, 128);
        using var flat = TestImages.Flat(width, height, color);

        using var scaled = TextureScaler.ScaleDown(flat, longest);

        Assert.Equal(longest, Math.Max(scaled.Width, scaled.Height));
        for (var y = 0; y < scaled.Height; y++)
        {
            for (var x = 0; x < scaled.Width; x++)
                Assert.Equal(color, TestImages.PixelAt(scaled, x, y));
        }
    }

    [Fact]
    public void PartlyCoveredPixelsCountByTheirShare()
    {
        // Three pixels into two: each target covers one whole source pixel and half the middle one.
        byte[] source = [30, 0, 0, 255, 90, 0, 0, 255, 210, 0, 0, 255];

        var result = TextureScaler.Resample(source, 3, 1, 2, 1);

        // A target is 1.5 source pixels wide: (30 + 90 / 2) / 1.5 = 50, and (90 / 2 + 210) / 1.5 =
        // 170.
        Assert.Equal(50, result[0]);
        Assert.Equal(170, result[4]);
    }

    [Fact]
    public void TransparentNeighboursDoNotDarkenTheColour()
    {
        byte[] source = [255, 0, 0, 255, 0, 0, 0, 0];

        var result = TextureScaler.Resample(source, 2, 1, 1, 1);

        // The clear pixel has weight 0 for colour, so red stays 255 where a plain mean would give
        // about 128. Alpha is the plain mean, 127.5 rounded up.
        Assert.Equal([255, 0, 0, 128], result);
    }

    /// <summary>
    /// For 1001x1 the scaled height would be about 0.01, so it is held at 1. A limit of 200 leaves
    /// 100x50 alone.
    /// </summary>
    [Theory]
    [InlineData(1024, 512, 512, 512, 256)]
    [InlineData(300, 1000, 100, 30, 100)]
    [InlineData(1001, 1, 10, 10, 1)]
    [InlineData(100, 50, 200, 100, 50)]
    [InlineData(512, 512, 512, 512, 512)]
    public void FitKeepsTheAspectRatioAndNeverEnlarges(int width, int height, int longest, int expectedWidth, int expectedHeight) =>
        Assert.Equal((expectedWidth, expectedHeight), TextureScaler.FitWithin(width, height, longest));

    [Fact]
    public void ATextureThatFitsIsReturnedAsItIs()
    {
        using var small = TestImages.Random(20, 10);

        // Both names are then one object, so a caller that disposes the source has disposed the
        // result too.
        Assert.Same(small, TextureScaler.ScaleDown(small, 64));
    }

    [Fact]
    public void ScaledTextureKeepsTheSourceFlags()
    {
        // The flags are set to the opposite of what a texture made without them would be expected
        // to have, mipmaps on and readable off, so losing either one shows.
        using var source = new Texture(4, 4, new byte[64], mipMaps: true, readable: false);

        using var scaled = TextureScaler.ScaleDown(source, 2);

        Assert.True(scaled.MipMaps);
        Assert.False(scaled.Readable);
    }
}
