/*
 * Checks the glyph atlas that grows on demand in two ways, both inside a real window session. The
 * first test feeds a face the whole codepoint list in pieces, then compares each glyph's placement
 * and texels with a font Raylib loaded in one go. The second draws a word, forces growth within
 * the same frame, and compares the captured word with one drawn in a later frame. The helpers at
 * the end read atlas textures back as two bytes per texel, grey then alpha, and their index
 * arithmetic relies on that layout. Both tests are skipped where no font is found.
 */
using System.Text;
using Glimra.Desktop.Rendering;
using Glimra.Desktop.Tests.Harness;
using Raylib_cs;
using Color = Glimra.Engine.Media.Color;

namespace Glimra.Desktop.Tests;

/// <summary>Faces that rasterise glyphs as texts ask for them, against Raylib loading every glyph at once.</summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class FontFaceWindowTests
{
    private static readonly Color Background = Color.FromHex("#15161C");

    [SkippableTheory]
    [InlineData(19)]
    [InlineData(48)]
    [InlineData(104)]
    public void A_face_grown_text_by_text_holds_what_a_face_loaded_with_everything_holds(int pixelSize)
    {
        using var session = WindowTestSession.Start(_ => null);
        var path = session.Renderer.FontPath;
        Skip.If(path is null, "No TrueType font on this machine (install fonts-dejavu-core).");
        var codepoints = GlyphRanges.Codepoints;

        var mismatches = session.Invoke(_ =>
        {
            var index = new GlyphIndex(codepoints);
            using var face = FontFace.OnDemand(FontFile.Open(path)!, index, pixelSize);
            // A short text first, then the rest a hundred codepoints at a time: the atlas grows under glyphs it holds.
            var texts = new List<string> { "Glimra" };
            // ConvertFromUtf32 gives a surrogate pair for a codepoint above U+FFFF, which is why
            // the loop below walks runes and not chars.
            texts.AddRange(codepoints.Chunk(100).Select(chunk => string.Concat(chunk.Select(char.ConvertFromUtf32))));
            // Slots follow the order of codepoints, and Raylib is given the same array below, so
            // one slot number names the same glyph on both sides.
            var grown = new Glyph[codepoints.Length];
            foreach (var text in texts)
            {
                // The letters of "Glimra" are asked for again when their chunk comes, and the
                // later answer replaces the earlier, so the comparison uses what the face returned
                // last.
                foreach (var rune in text.EnumerateRunes())
                    grown[index[rune.Value]] = face.GlyphFor(index[rune.Value], text);
                // Ending a frame after each text spreads the growth over many frames; growth
                // within one frame is left to the other test.
                face.EndFrame();
            }

            var reference = Raylib.LoadFontEx(path, pixelSize, codepoints, codepoints.Length);
            try
            {
                // Compare reads the reference texture back, so it has to run before the unload in
                // the finally block.
                return Compare(face, grown, reference);
            }
            finally
            {
                Raylib.UnloadFont(reference);
            }
        });

        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches));
    }

    [SkippableFact]
    public void Text_drawn_before_the_atlas_grows_in_the_same_frame_still_shows()
    {
        using var session = WindowTestSession.Start(_ => null);
        Skip.If(session.Renderer.FontPath is null, "No TrueType font on this machine (install fonts-dejavu-core).");
        // Accented Latin, Greek and Cyrillic letters: more than the atlas holds after "Hello".
        var letters = string.Concat(new[] { (0xC0, 0x40), (0x100, 0x80), (0x391, 0x39), (0x410, 0x40) }
            .SelectMany(range => Enumerable.Range(range.Item1, range.Item2))
            .Select(char.ConvertFromUtf32));

        // Returns two captures: the word drawn in the frame that goes on to grow the atlas, and
        // the word alone in the frame after it.
        var (grownMidFrame, drawnAgain) = session.Invoke(host =>
        {
            var renderer = host.Renderer!;
            renderer.BeginFrame(450, 900, Background);
            renderer.DrawText("Hello", 10, 10, 31, Color.White);
            // The ranges add up to 64 + 128 + 57 + 64 = 313 characters, which makes 20 lines of up
            // to 16, the last with 9. The last line starts at 60 + 19 * 42 = 858, still inside the
            // 900-pixel height.
            for (var line = 0; line * 16 < letters.Length; line++)
                renderer.DrawText(letters.Substring(line * 16, Math.Min(16, letters.Length - (line * 16))), 10, 60 + (line * 42), 31, Color.White);
            renderer.EndFrame();
            var first = renderer.Capture();
            renderer.SaveScreenshot(Screenshots.PathFor("font-faces-grown-mid-frame"));
            // By now the atlas has already been through the first frame's growth, so this drawing
            // serves as the reference.
            renderer.BeginFrame(450, 900, Background);
            renderer.DrawText("Hello", 10, 10, 31, Color.White);
            renderer.EndFrame();
            return (first, renderer.Capture());
        });

        var differing = 0;
        var inked = 0;
        // Only rows 0 to 54 are compared: they hold the word drawn at 10, while the other letters,
        // absent from the second frame, start at 60.
        for (var y = 0; y < 55; y++)
        {
            for (var x = 0; x < 450; x++)
            {
                differing += grownMidFrame[x, y] == drawnAgain[x, y] ? 0 : 1;
                inked += drawnAgain[x, y].G - Background.G > 0.1f ? 1 : 0;
            }
        }

        // Two blank frames would also be equal, so the word must first be shown to have left
        // visible pixels.
        Assert.True(inked > 100, "the word is drawn");
        Assert.Equal(0, differing);
    }

    /// <summary>
    /// Returns one line of text per difference, so a failure lists all the glyphs concerned. A
    /// glyph can add two: one for its placement and one from the chain of texel checks, which stops
    /// at the first that applies.
    /// </summary>
    private static List<string> Compare(FontFace face, Glyph[] grown, Font reference)
    {
        var mismatches = new List<string>();
        var grownPixels = Read(face.Atlas);
        var referencePixels = Read(reference.Texture);
        var padding = reference.GlyphPadding;
        for (var slot = 0; slot < grown.Length; slot++)
        {
            var info = reference.Glyphs[slot];
            var rec = reference.Recs[slot];
            var glyph = grown[slot];
            var name = $"U+{info.Value:X4}";
            // A glyph with no advance of its own is expected to advance by the width of its
            // rectangle.
            var advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width;
            // The floats are compared exactly, without a tolerance. Raylib's offsets are those of
            // the bare glyph, so the padding is taken off to get the corner of the padded one.
            if (glyph.Offset.X != info.OffsetX - padding || glyph.Offset.Y != info.OffsetY - padding || glyph.Advance != advance)
                mismatches.Add($"{name}: placed at {glyph.Offset} advancing {glyph.Advance}, Raylib {info.OffsetX - padding},{info.OffsetY - padding} advancing {advance}");
            // Raylib's rectangle leaves the padding out and the face's includes it. With padding
            // 4, a rectangle at 10,20 of 8x12 becomes one at 6,16 of 16x20.
            var source = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + (2 * padding), rec.Height + (2 * padding));
            if (glyph.Source.Width == 0)
            {
                // Not kept: it must be whitespace or have no ink at all.
                if (!Rune.IsWhiteSpace(new Rune(info.Value)) && HasInk(referencePixels, reference.Texture.Width, Inside(source, padding)))
                    mismatches.Add($"{name}: inked in Raylib's atlas, not kept");
            }
            else if (glyph.Source.Width != source.Width || glyph.Source.Height != source.Height)
            {
                // Sizes must be settled before texels are compared, because SameTexels uses the
                // width of the first area for both.
                mismatches.Add($"{name}: {glyph.Source.Width}x{glyph.Source.Height} texels, Raylib {source.Width}x{source.Height}");
            }
            else if (!SameTexels(grownPixels, face.Atlas.Width, Inside(glyph.Source, padding), referencePixels, reference.Texture.Width, Inside(source, padding), reference.BaseSize + (2 * padding)))
            {
                mismatches.Add($"{name}: texels differ from Raylib's");
            }
            else if (!PaddingIsBlank(grownPixels, face.Atlas.Width, glyph.Source, padding))
            {
                mismatches.Add($"{name}: its padding is not blank");
            }
        }

        return mismatches;
    }

    /// <summary>
    /// Copies the texture's texels into a managed array. The pointer is native memory that Raylib
    /// allocated, so the copy must be made before MemFree, and leaving out the free would leak it.
    /// </summary>
    private static byte[] Read(Texture2D texture)
    {
        var pixels = (byte*)Rlgl.ReadTexturePixels(texture.Id, texture.Width, texture.Height, PixelFormat.UncompressedGrayAlpha);
        var copy = new ReadOnlySpan<byte>(pixels, texture.Width * texture.Height * 2).ToArray();
        Raylib.MemFree(pixels);
        return copy;
    }

    /// <summary>
    /// Undoes the widening by the padding: 6,16 of 16x20 with padding 4 gives 10,20 of 8x12 again.
    /// </summary>
    private static Rectangle Inside(Rectangle padded, int padding) =>
        new(padded.X + padding, padded.Y + padding, padded.Width - (2 * padding), padded.Height - (2 * padding));

    private static bool PaddingIsBlank(byte[] pixels, int width, Rectangle padded, int padding)
    {
        for (var y = 0; y < (int)padded.Height; y++)
        {
            for (var x = 0; x < (int)padded.Width; x++)
            {
                var inside = x >= padding && y >= padding && x < padded.Width - padding && y < padded.Height - padding;
                // In an atlas 512 wide, the texel at column 3 of row 2 starts at byte (2 * 512 +
                // 3) * 2 = 2054.
                var i = (((((int)padded.Y + y) * width) + (int)padded.X + x) * 2);
                // Blank means white with zero alpha, so grey has to be 255 even where nothing
                // shows.
                if (!inside && (pixels[i] != 255 || pixels[i + 1] != 0))
                    return false;
            }
        }

        return true;
    }

    private static bool HasInk(byte[] pixels, int width, Rectangle area)
    {
        for (var y = (int)area.Y; y < (int)(area.Y + area.Height); y++)
        {
            for (var x = (int)area.X; x < (int)(area.X + area.Width); x++)
            {
                // The second byte of the pair is alpha; grey is ignored here, as it says nothing
                // about ink.
                if (pixels[(((y * width) + x) * 2) + 1] != 0)
                    return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Raylib packs glyphs in rows one size (and padding) apart, so a glyph taller than that (U+0489 at 104 px)
    /// has its lowest rows overwritten by the row below in Raylib's atlas; those rows are not compared.
    /// </summary>
    private static bool SameTexels(byte[] a, int widthA, Rectangle areaA, byte[] b, int widthB, Rectangle areaB, int rowPitch)
    {
        var rowBytes = (int)areaA.Width * 2;
        // At 104 px with padding 4 the pitch is 112, so a taller glyph has only its first 112 rows
        // compared.
        for (var row = 0; row < Math.Min((int)areaA.Height, rowPitch); row++)
        {
            var rowA = a.AsSpan((((((int)areaA.Y + row) * widthA) + (int)areaA.X) * 2), rowBytes);
            var rowB = b.AsSpan((((((int)areaB.Y + row) * widthB) + (int)areaB.X) * 2), rowBytes);
            if (!rowA.SequenceEqual(rowB))
                return false;
        }

        return true;
    }
}
