/*
 * Checks which font file serves a character when the main face lacks it, using the fonts installed
 * on the machine. The collection under test gets a finder that records every codepoint before
 * passing it to FontLocator, so tests can count lookups as well as inspect the chosen face. xUnit
 * builds a new instance per test case, so the counts start at zero.
 */
using Glimra.Desktop.Rendering;
using Glimra.Engine.Logging;

namespace Glimra.Desktop.Tests;

/// <summary>Fallback faces for what the main face lacks, from the fonts the README names (CI installs them).</summary>
public sealed class FontCollectionTests : IDisposable
{
    private readonly List<int> _asked = [];
    /// <summary>
    /// A machine without the font fails every test here in construction rather than skipping it.
    /// </summary>
    private readonly string _main = FontLocator.Find(FontLocator.DefaultFamily) ?? throw new InvalidOperationException("DejaVu Sans is not installed.");
    private readonly FontCollection _fonts;

    public FontCollectionTests()
    {
        _fonts = new FontCollection(FontSource.Open(_main)!, (codepoint, color) =>
        {
            _asked.Add(codepoint);
            return FontLocator.FindFor(codepoint, color);
        });
    }

    public void Dispose() => _fonts.Dispose();

    [Theory]
    [InlineData('a', "DejaVuSans")]
    [InlineData('\u05D0', "DejaVuSans")] // Hebrew is in the main face
    [InlineData('\u0628', "DejaVuSans")] // so is Arabic
    [InlineData('\u4E2D', "wqy-microhei")]
    [InlineData('\u3042', "wqy-microhei")]
    [InlineData('\uAC00', "wqy-microhei")]
    [InlineData(0x1F409, "NotoColorEmoji")]
    public void EachCharacterComesFromAFaceThatHasIt(int codepoint, string file)
    {
        // The same threshold decides the request and the expected colour flag; of the rows above,
        // 0x1F409 alone passes it.
        var source = _fonts.For(codepoint, emoji: codepoint >= 0x1F000);

        Assert.NotNull(source);
        Assert.StartsWith(file, Path.GetFileName(source.Path), StringComparison.Ordinal);
        Assert.True(source.Has(codepoint));
        Assert.Equal(codepoint >= 0x1F000, source.IsColor);
    }

    [Fact]
    public void FontconfigIsAskedOncePerBlockThatOneFaceCovers()
    {
        foreach (var c in "中丈三上下不与丐丑专且") // U+4E00..U+4E2D: one block
            Assert.NotNull(_fonts.For(c, emoji: false));

        // Eleven characters were looked up, yet the finder ran once, so the first answer served
        // the rest.
        Assert.Single(_asked);
    }

    [Fact]
    public void AFallbackFaceIsSizedSoItsLineBoxIsTheMainFaces()
    {
        var cjk = _fonts.For('中', emoji: false)!;

        // Scale must cancel the difference in box height: a main box of 1.2 and a fallback box of
        // 1.5 would need 0.8.
        Assert.Equal(_fonts.Main.Metrics.BoxPerEm, cjk.Metrics.BoxPerEm * cjk.Scale, 3);
    }

    [Fact]
    public void ACharacterNoFaceHasIsNamedOnceInTheLogAndAskedForAFewTimesAtMost()
    {
        using var capture = Log.Capture();

        // Brahmi letters: no face the app installs has them.
        for (var c = 0x11013; c < 0x11033; c++)
            Assert.Null(_fonts.For(c, emoji: false));

        Assert.Single(capture.Lines.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"Brah\" script", StringComparison.Ordinal));
        // The loop tries 32 characters, so at most 4 lookups shows that failures are remembered
        // beyond the single character.
        Assert.InRange(_asked.Count, 1, 4);
    }

    [Fact]
    public void AnEmojiComesFromTheColourFaceAndWithoutOneFromAPlainFace()
    {
        // This finder refuses colour requests, which imitates a machine without an emoji font.
        using var withoutColour = new FontCollection(FontSource.Open(_main)!, (codepoint, color) => color ? null : FontLocator.FindFor(codepoint, color));

        // The sun: DejaVu draws it plainly, the emoji face in colour.
        Assert.True(_fonts.For(0x2600, emoji: true)!.IsColor);
        Assert.Equal(_main, withoutColour.For(0x2600, emoji: true)!.Path);
        // The same codepoint without the emoji flag stays with the main face, so the flag and not
        // the character picks colour.
        Assert.Same(_fonts.Main, _fonts.For(0x2600, emoji: false));
    }
}
