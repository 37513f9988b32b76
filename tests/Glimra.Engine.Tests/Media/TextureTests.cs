/*
 * Checks that disposing a Texture twice releases its own GPU copy once, leaves another texture's
 * copy alone and drops the pixels, with CountingCopy counting the releases.
 */
using Glimra.Engine.Media;

namespace Glimra.Engine.Tests.Media;

public sealed class TextureTests
{
    [Fact]
    public void DisposingATextureReleasesItsOwnGpuCopyOnceAndNoOtherTexturesCopy()
    {
        var first = new Texture(1, 1, new byte[4]) { GpuHandle = new CountingCopy() };
        var second = new Texture(1, 1, new byte[4]) { GpuHandle = new CountingCopy() };

        first.Dispose();
        first.Dispose();

        // GpuHandle must stay readable after disposal for this count.
        Assert.Equal(1, ((CountingCopy)first.GpuHandle).Releases);
        Assert.Equal(0, ((CountingCopy)second.GpuHandle).Releases);
        Assert.Null(first.Pixels);
    }

    private sealed class CountingCopy : ITextureGpuCopy
    {
        public int Releases { get; private set; }

        public void Release() => Releases++;
    }
}
