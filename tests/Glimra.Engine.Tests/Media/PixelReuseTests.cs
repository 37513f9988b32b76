/*
 * Follows one pixel array by reference through decode, dispose and the next decode of that size.
 * Reuse is allowed only for arrays the decoder made itself, and only once nobody reads them. The
 * order of dispose and decode is what each test is about, so moving a line changes its meaning.
 */
using Glimra.Engine.Media;

namespace Glimra.Engine.Tests.Media;

/// <summary>
/// Decoded pictures hand their pixel arrays to the next picture of the same size. Each test uses a
/// size of its own: the kept arrays are shared by the process.
/// </summary>
public class PixelReuseTests
{
    [Fact]
    public void ADisposedPicturesArrayGoesToTheNextPictureOfItsSizeWithOnlyThatPicturesPixels()
    {
        var first = Decode(301, 263, seed: 1);
        var array = first.Pixels!;
        first.Dispose();
        // Built on an array of its own, so it does not use up the kept one before the decode
        // below.
        using var expected = TestImages.Random(301, 263, seed: 2);

        using var next = Decode(301, 263, seed: 2);

        Assert.Same(array, next.Pixels);
        Assert.Equal(expected.Pixels, next.Pixels);
    }

    [Fact]
    public void PixelsStillBeingReadAreNotHandedOnUntilTheReadEnds()
    {
        var first = Decode(307, 263, seed: 3);
        var array = first.Pixels!;
        var lease = first.LeasePixels()!;
        first.Dispose();

        // The picture is already disposed but the lease is still open, so this decode has to find
        // another array; the one after the lease ends gets the first.
        using var whileRead = Decode(307, 263, seed: 4);
        lease.Dispose();
        using var afterRead = Decode(307, 263, seed: 5);

        Assert.NotSame(array, whileRead.Pixels);
        Assert.Same(array, afterRead.Pixels);
        Assert.Null(first.Pixels);
    }

    [Fact]
    public void AnArrayTheCallerGaveATextureIsNeverHandedToAnother()
    {
        // The caller still holds this array, and a later decode writing into it would change the
        // caller's data.
        var pixels = TestImages.Random(311, 263, seed: 6).Pixels!;
        new Texture(311, 263, pixels).Dispose();

        using var next = Decode(311, 263, seed: 7);

        Assert.NotSame(pixels, next.Pixels);
    }

    private static Texture Decode(int width, int height, int seed)
    {
        var result = ImageCodec.Decode(ImageCodec.EncodePng(TestImages.Random(width, height, seed)));
        Assert.True(result.Succeeded, result.Error);
        return result.Texture;
    }
}
