/*
 * Checks that characters map to the right slot in a list of codepoints, and that missing ones fall
 * back to U+FFFD or, without it, to the question mark.
 */
using Glimra.Desktop.Rendering;

namespace Glimra.Desktop.Tests;

public sealed class GlyphIndexTests
{
    [Theory]
    [InlineData('é')]
    [InlineData('ő')]
    [InlineData('ș')]
    [InlineData('Ω')]
    [InlineData('Ж')]
    [InlineData('“')]
    [InlineData('—')]
    [InlineData('…')]
    [InlineData('€')]
    [InlineData('✓')]
    public void The_loaded_ranges_cover_european_scripts_and_the_app_s_punctuation(char letter)
    {
        var index = new GlyphIndex(GlyphRanges.Codepoints);

        // Going from letter to slot and back exposes a missing letter, which would come back as
        // the replacement character.
        Assert.Equal(letter, GlyphRanges.Codepoints[index[letter]]);
    }

    [Fact]
    public void A_codepoint_the_font_lacks_maps_to_the_replacement_glyph()
    {
        var index = new GlyphIndex(GlyphRanges.Codepoints);

        Assert.Equal(0xFFFD, GlyphRanges.Codepoints[index['字']]);
        Assert.Equal(0xFFFD, GlyphRanges.Codepoints[index[0x1F600]]);
    }

    [Fact]
    public void Without_a_replacement_glyph_the_question_mark_stands_in()
    {
        // Codepoints 32 to 126, without U+FFFD; the question mark is 63 and so sits in slot 31.
        var index = new GlyphIndex([.. Enumerable.Range(32, 95)]);

        Assert.Equal('?' - 32, index['Ж']);
    }
}
