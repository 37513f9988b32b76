/*
 * Checks that TextureCoder finds a base64 picture in a server's text, with or without a marker
 * before it, and raises a FormatException whose message tells bad base64 from bytes that are no
 * image.
 */
using Glimra.Picture;

namespace Glimra.Tests.Picture;

public sealed class TextureCoderTests
{
    /// <summary>
    /// Width and height differ, so swapped dimensions would show.
    /// </summary>
    private static readonly string kPng = Convert.ToBase64String(TestPictures.Png(3, 2, 77));

    /// <summary>
    /// The marker may be doubled or missing, and a line break inside the base64 is ignored.
    /// </summary>
    public static TheoryData<string> Encodings => new()
    {
        "data:image/png;base64," + kPng,
        "base64," + kPng,
        "data:image/png;base64,base64," + kPng,
        // Without the marker the whole text is the picture.
        kPng,
        kPng[..10] + "\n" + kPng[10..],
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void ThePictureInTheTextBecomesANewTexture(string text)
    {
        using var texture = TextureCoder.DecodeFromServer(text);

        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(77, TestPictures.RedOf(texture));
    }

    [Theory]
    [InlineData("data:image/png;base64,%%%not-base64%%%", "not base64")]
    [InlineData("data:image/png;base64,aGVsbG8gd29ybGQ=", "Could not decode the image")]
    public void TextThatHoldsNoPictureRaisesAClearError(string text, string message)
    {
        var error = Assert.Throws<FormatException>(() => TextureCoder.DecodeFromServer(text));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
