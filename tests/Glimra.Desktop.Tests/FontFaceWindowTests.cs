/*
 * Tests glyph atlases on a real window session, since growth and drawing involve textures that
 * must be read back. One test compares a glyph's texels before and after its atlas has grown; the
 * other compares a word drawn before growth within a frame with the same word drawn in a later
 * frame. Both skip when the renderer has no font path.
 */
using Glimra.Desktop.Rendering;
using Glimra.Desktop.Tests.Harness;
using Raylib_cs;
using Color = Glimra.Engine.Media.Color;

namespace Glimra.Desktop.Tests;

/// <summary>Faces that rasterise glyphs as texts ask for them into atlases that grow.</summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class FontFaceWindowTests
{
    private static readonly Color Background = Color.FromHex("#15161C");

    [SkippableTheory]
    [InlineData(19)]
    [InlineData(104)]
    public void AGlyphKeepsItsTexelsWhenTheAtlasGrowsUnderIt(int pixelSize)
    {
        using var session = WindowTestSession.Start(_ => null);
        var path = session.Renderer.FontPath;
        Skip.If(path is null, "No TrueType font on this machine (install fonts-dejavu-core).");

        var (before, after, grewFrom, grewTo) = session.Invoke(_ =>
        {
            using var source = FontSource.Open(path)!;
            using var face = new FontFace(source, pixelSize);
            var first = face.GlyphFor(36); // 'A' in most Latin fonts
            var texels = Read(face.Atlas, first.Source);
            var size = (face.Atlas.Width, face.Atlas.Height);
            // Asks for 663 further glyphs, one per frame, to push the atlas past its first size.
            for (var id = 37u; id < 700; id++)
            {
                face.GlyphFor(id);
                face.EndFrame();
            }

            // Reads the rectangle obtained before the growth, so the glyph must keep both its
            // pixels and its position.
            return (texels, Read(face.Atlas, first.Source), size, (face.Atlas.Width, face.Atlas.Height));
        });

        // Guards the comparison below: without growth it would prove nothing, and two blank areas
        // would also be equal, hence the check for a non-zero byte.
        Assert.NotEqual(grewFrom, grewTo);
        Assert.Contains(before, b => b != 0);
        Assert.Equal(before, after);
    }

    [SkippableFact]
    public void TextDrawnBeforeTheAtlasGrowsInTheSameFrameStillShows()
    {
        using var session = WindowTestSession.Start(_ => null);
        Skip.If(session.Renderer.FontPath is null, "No TrueType font on this machine (install fonts-dejavu-core).");
        // Accented Latin, Greek and Cyrillic letters: more than the atlas holds after "Hello".
        var letters = string.Concat(new[] { (0xC0, 0x40), (0x100, 0x80), (0x391, 0x39), (0x410, 0x40) }
            .SelectMany(range => Enumerable.Range(range.Item1, range.Item2))
            .Select(char.ConvertFromUtf32));

        var (grownMidFrame, drawnAgain) = session.Invoke(host =>
        {
            var renderer = host.Renderer!;
            renderer.BeginFrame(450, 900, Background);
            renderer.DrawText("Hello", 10, 10, 31, Color.White);
            // The 313 letters make 20 lines of up to 16; the last holds 9 and starts at y = 858,
            // inside the 900-pixel frame.
            for (var line = 0; line * 16 < letters.Length; line++)
                renderer.DrawText(letters.Substring(line * 16, Math.Min(16, letters.Length - (line * 16))), 10, 60 + (line * 42), 31, Color.White);
            renderer.EndFrame();
            var first = renderer.Capture();
            renderer.SaveScreenshot(Screenshots.PathFor("font-faces-grown-mid-frame"));
            // The reference frame: the word alone, drawn when the atlas has already grown.
            renderer.BeginFrame(450, 900, Background);
            renderer.DrawText("Hello", 10, 10, 31, Color.White);
            renderer.EndFrame();
            return (first, renderer.Capture());
        });

        var differing = 0;
        var inked = 0;
        // Compares the top 55 rows, which hold just the word, because the other lines start at y =
        // 60 and exist in the first frame alone.
        for (var y = 0; y < 55; y++)
        {
            for (var x = 0; x < 450; x++)
            {
                differing += grownMidFrame[x, y] == drawnAgain[x, y] ? 0 : 1;
                inked += drawnAgain[x, y].G - Background.G > 0.1f ? 1 : 0;
            }
        }

        // Two empty frames would match as well, so the word must first be shown to have left
        // visible pixels.
        Assert.True(inked > 100, "the word is drawn");
        Assert.Equal(0, differing);
    }

    private static byte[] Read(Texture2D texture, Rectangle area)
    {
        var pixels = (byte*)Rlgl.ReadTexturePixels(texture.Id, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8);
        var copy = new List<byte>();
        // Copies the area row by row at four bytes a pixel: in a texture 256 wide, x = 3 and y = 2
        // start at byte (512 + 3) * 4 = 2060.
        for (var y = (int)area.Y; y < (int)(area.Y + area.Height); y++)
            copy.AddRange(new ReadOnlySpan<byte>(pixels + (((y * texture.Width) + (int)area.X) * 4), (int)area.Width * 4).ToArray());
        // The pixels are native memory that the garbage collector does not manage, so they are
        // freed here, after the rows were copied.
        Raylib.MemFree(pixels);
        return [.. copy];
    }
}
