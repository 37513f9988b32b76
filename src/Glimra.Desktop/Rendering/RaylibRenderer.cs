using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Glimra.Engine.Scene;
using Glimra.Engine.UI.Rendering;
using Raylib_cs;
using EngineColor = Glimra.Engine.Media.Color;
using EngineTexture = Glimra.Engine.Media.Texture;

namespace Glimra.Desktop.Rendering;

/// <summary>
/// Draws the UI with Raylib into an off-screen frame, so the backdrop blur can read what is drawn so far
/// and screenshots work without a compositor. Square, unrotated shapes go through Raylib's batch;
/// rounded, rotated and round shapes through one signed-distance shader, which also smooths their edges.
/// Needs the window to be open; every call belongs on the window's thread.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer, ITextMeasurer, IDisposable
{
    // Colour blends over the frame as usual; alpha accumulates towards opaque, so the frame stays opaque.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly RenderTarget _frame = new();
    private readonly ClipStack _clips = new();
    private readonly ShapeShader _shapes = new();
    private readonly BlurEffect _blur = new();
    private readonly TextureCache _textures = new();
    /// <summary>
    /// Bounds and hash of what this frame has drawn so far, in the terms DrawBlur needs to
    /// recognise an unchanged backdrop.
    /// </summary>
    private readonly DrawHistory _history = new();
    private readonly FontLibrary _fonts;
    /// <summary>
    /// False until the first BeginFrame; until then Present shows plain black, as there is no
    /// target to read.
    /// </summary>
    private bool _hasFrame;
    /// <summary>
    /// Starts the backdrop hash with the frame's size and clear colour, which no recorded draw
    /// carries.
    /// </summary>
    private int _frameSeed;
    /// <summary>
    /// Number of blurs issued this frame; it gives each blur its own index, so it restarts with the
    /// frame.
    /// </summary>
    private int _blurs;

    /// <param name="fontPath">The TrueType file for text; null (or a file that does not load) falls back to Raylib's built-in font.</param>
    public RaylibRenderer(string? fontPath)
        : this(FontLibrary.Open(fontPath))
    {
    }

    /// <param name="fonts">The fonts text is drawn with, opened beforehand (they need no window); the renderer owns them from here.</param>
    public RaylibRenderer(FontLibrary fonts) => _fonts = fonts;

    /// <summary>The font file text is drawn with; null when Raylib's built-in font stands in.</summary>
    public string? FontPath => _fonts.FontPath;

    public int LiveTextureCount => _textures.LiveCount;

    /// <summary>Blurs actually computed so far; the others reused an unchanged backdrop.</summary>
    public long BlursComputed => _blur.Computed;

    /// <summary>Whether some installed face draws the character (the main face or a fallback).</summary>
    public bool HasGlyph(int codepoint) => _fonts.Shaper?.Fonts.For(codepoint, emoji: false) is not null;

    /// <summary>The fonts, for the memory report.</summary>
    internal FontLibrary Fonts => _fonts;

    /// <summary>Frees the GPU copies of textures released since; every drawn frame does it first, a frame left undrawn calls this.</summary>
    public void FreeReleasedTextures() => _textures.FreeReleased();

    public void BeginFrame(int width, int height, EngineColor clear)
    {
        // Runs before anything is drawn, so no batched draw can still refer to a texture being
        // freed.
        _textures.FreeReleased();
        // A minimised window can report a zero size; the target stays at least 1 by 1.
        _frame.EnsureSize(Math.Max(1, width), Math.Max(1, height));
        Raylib.BeginTextureMode(_frame.Target);
        Raylib.ClearBackground(clear.ToRaylib());
        BeginBlending();
        _hasFrame = true;
        _history.Clear();
        // A resize or a new clear colour changes the seed and with it every backdrop hash, even if
        // the draws are the same.
        _frameSeed = HashCode.Combine(_frame.Width, _frame.Height, clear);
        _blurs = 0;
    }

    public void EndFrame()
    {
        // The shader and clips are ended while the frame is still the target, so pending shapes
        // land in it and not in the window.
        _shapes.End();
        _clips.Clear();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _fonts.EndFrame();
    }

    /// <summary>When <see cref="Present"/> last returned, as a <see cref="System.Diagnostics.Stopwatch"/> timestamp; 0 before the first.</summary>
    public long LastPresented { get; private set; }

    /// <summary>Shows the last frame in the window (and lets Raylib swap, poll input and pace).</summary>
    public void Present()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        if (_hasFrame)
        {
            Rlgl.DisableColorBlend();
            var whole = new Rect(0, 0, _frame.Width, _frame.Height);
            Raylib.DrawTexturePro(_frame.Texture, _frame.SourceOf(whole), new Rectangle(0, 0, _frame.Width, _frame.Height), Vector2.Zero, 0, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        Raylib.EndDrawing();
        LastPresented = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    public void PushClip(Rect rect)
    {
        // Ending the shader flushes the shape still pending, so it is drawn under the clip it was
        // issued with.
        _shapes.End();
        _clips.Push(rect);
    }

    public void PopClip()
    {
        _shapes.End();
        _clips.Pop();
    }

    public void FillRect(Rect rect, EngineColor color, float cornerRadius, float rotationDegrees = 0)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A <= 0)
            return;
        // The clamped radius is hashed below, so two radii beyond the limit count as the same
        // drawing.
        var radius = ClampRadius(rect, cornerRadius);
        Record(Bounds(rect, rotationDegrees), HashCode.Combine(DrawKind.Fill, rect, color, radius, rotationDegrees));
        // Square and unrotated: edges need no smoothing, and consecutive rectangles can share one
        // batch, whereas each shader shape costs a flush.
        if (radius <= 0 && rotationDegrees == 0)
        {
            _shapes.End();
            Raylib.DrawRectangleRec(ToRectangle(rect), color.ToRaylib());
            return;
        }

        _shapes.Begin(ShapeParameters.Box(rect.Center, rect.Size / 2, radius, rotationDegrees));
        DrawCoveringQuad(rect, rotationDegrees, color.ToRaylib());
    }

    public void StrokeRect(Rect rect, EngineColor color, float cornerRadius, float thickness)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A <= 0 || thickness <= 0)
            return;
        Record(rect, HashCode.Combine(DrawKind.Stroke, rect, color, cornerRadius, thickness));
        // Square corners take the shader too, since it cuts the outline. The band lies inside the
        // rectangle, from its edge to thickness pixels inwards.
        _shapes.Begin(ShapeParameters.Box(rect.Center, rect.Size / 2, ClampRadius(rect, cornerRadius)) with { Stroke = thickness });
        DrawCoveringQuad(rect, 0, color.ToRaylib());
    }

    public void DrawTexture(EngineTexture texture, Rect rect, Rect uv, EngineColor tint, float cornerRadius, float rotationDegrees = 0)
    {
        ArgumentNullException.ThrowIfNull(texture);
        // TryGet stands last because it may upload; an empty or fully transparent draw never
        // causes that.
        if (rect.Width <= 0 || rect.Height <= 0 || tint.A <= 0 || !_textures.TryGet(texture, out var handle))
            return;
        // From 0..1 coordinates to texels: on a 200x100 texture, uv (0.5, 0, 0.5, 1) gives the
        // source (100, 0, 100, 100).
        var source = new Rectangle(uv.X * handle.Width, uv.Y * handle.Height, uv.Width * handle.Width, uv.Height * handle.Height);
        var radius = ClampRadius(rect, cornerRadius);
        // The texture's identity and version stand for its pixels, so new content under a blur
        // changes the backdrop hash.
        Record(Bounds(rect, rotationDegrees), HashCode.Combine(DrawKind.Texture, rect, uv, tint, radius, rotationDegrees, RuntimeHelpers.GetHashCode(texture), texture.Version));
        if (radius <= 0 && rotationDegrees == 0)
        {
            _shapes.End();
            Raylib.DrawTexturePro(handle, source, ToRectangle(rect), Vector2.Zero, 0, tint.ToRaylib());
            return;
        }

        _shapes.Begin(ShapeParameters.Box(rect.Center, rect.Size / 2, radius, rotationDegrees));
        DrawCoveringTexture(handle, source, rect, rotationDegrees, tint.ToRaylib());
    }

    public void DrawText(string text, float x, float y, float fontSize, EngineColor color, bool rightToLeft = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0 || fontSize <= 0 || color.A <= 0)
            return;
        _shapes.End();
        var tint = color.ToRaylib();
        if (_fonts.Shaper is not { } shaper)
        {
            DrawBuiltIn(text, x, y, fontSize, tint);
            return;
        }

        var run = shaper.Shape(text, rightToLeft);
        var baseline = y + (_fonts.Metrics.Ascent * fontSize);
        var emoji = new Color(255, 255, 255, (int)tint.A);
        FontFace? face = null;
        foreach (var shaped in run.Glyphs)
        {
            if (shaped.Source is not { } source)
            {
                DrawMissing(x + (shaped.X * fontSize), baseline, shaped.Advance * fontSize, fontSize, tint);
                continue;
            }

            var em = fontSize * source.Scale;
            if (face?.Source != source)
                face = _fonts.FaceFor(source, em);
            var glyph = face.GlyphFor(shaped.Id);
            if (glyph.Source.Width <= 0)
                continue;
            // Positions stay fractional through shaping; only where a glyph lands is rounded, which keeps small text sharp.
            var scale = em / face.PixelSize;
            var destination = new Rectangle(
                MathF.Round(x + (shaped.X * fontSize) + (glyph.Offset.X * scale)),
                MathF.Round(baseline + (shaped.Y * fontSize) + (glyph.Offset.Y * scale)),
                glyph.Source.Width * scale,
                glyph.Source.Height * scale);
            Raylib.DrawTexturePro(face.Atlas, glyph.Source, destination, Vector2.Zero, 0, source.IsColor ? emoji : tint);
        }

        var box = fontSize * _fonts.Metrics.BoxPerEm;
        Record(new Rect(x - 1, MathF.Round(y) - 1, (run.Width * fontSize) + 2, box + 2), HashCode.Combine(DrawKind.Text, text, x, y, fontSize, color, rightToLeft));
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize) =>
        new(fontSize <= 0 ? 0 : TextShaping.Width(this, text, fontSize), Math.Max(0, fontSize * _fonts.Metrics.BoxPerEm));

    public void Shape(ReadOnlySpan<char> run, float fontSize, bool rightToLeft, Span<float> advances, Span<bool> caretStops)
    {
        if (_fonts.Shaper is not { } shaper)
        {
            ShapeBuiltIn(run, fontSize, advances, caretStops);
            return;
        }

        var shaped = shaper.Shape(run, rightToLeft);
        for (var i = 0; i < run.Length; i++)
        {
            advances[i] = shaped.Advances[i] * fontSize;
            caretStops[i] = shaped.CaretStops[i];
        }
    }

    public float LineHeight(float fontSize) => fontSize * _fonts.Metrics.LinePerEm;

    public void DrawBlur(Rect rect, EngineColor tint, float size, float cornerRadius)
    {
        // Used only to drop blurs wholly outside the frame; the drawing below keeps the full
        // rectangle, so its corners stay in place.
        var region = rect.Intersect(new Rect(0, 0, _frame.Width, _frame.Height));
        if (region.Width <= 0 || region.Height <= 0)
            return;
        // Too small a blur to compute: the tint is simply blended over the sharp backdrop.
        if (size < 0.5f)
        {
            FillRect(rect, tint, cornerRadius);
            return;
        }

        var reach = BlurEffect.Reach(size);
        // Pixels up to reach outside the rectangle bleed into the blur, so draws there count as
        // well. Hashed before this blur is recorded, or it would include itself.
        var backdrop = _history.HashUnder(Grow(rect, reach).Intersect(new Rect(0, 0, _frame.Width, _frame.Height)), HashCode.Combine(_frameSeed, size));
        // The backdrop hash is part of this record, so a blur stacked on top notices a change
        // beneath this one.
        Record(rect, HashCode.Combine(DrawKind.Blur, backdrop, tint, cornerRadius));

        // The frame cannot be sampled while it is the render target, so drawing to it stops here.
        // The scissor is switched off, as it would also cut the blur's own passes.
        _shapes.End();
        Raylib.EndTextureMode();
        Rlgl.DisableScissorTest();
        var (result, downsample) = _blur.Blur(_blurs++, backdrop, _frame, rect, size);
        // Target, blending and clip are set up again, since the blur left all three in another
        // state.
        Raylib.BeginTextureMode(_frame.Target);
        BeginBlending();
        if (!_clips.IsEmpty)
            _clips.Apply();

        var scale = 1f / downsample;
        var covering = Grow(rect, 1);
        // The result is laid out like the frame but smaller: with a downsample of 4, a rectangle
        // at x 80 is read from x 20.
        var source = result.SourceOf(new Rect(covering.X * scale, covering.Y * scale, covering.Width * scale, covering.Height * scale));
        // The tint goes in as an overlay, mixed by its alpha, while the blurred picture keeps its
        // own; the panel covers the sharp pixels beneath.
        _shapes.Begin(ShapeParameters.Box(rect.Center, rect.Size / 2, ClampRadius(rect, cornerRadius)) with { Overlay = tint.ToVector() });
        Raylib.DrawTexturePro(result.Texture, source, ToRectangle(covering), Vector2.Zero, 0, Color.White);
    }

    public void DrawLine(float x1, float y1, float x2, float y2, float thickness, EngineColor color)
    {
        if (thickness <= 0 || color.A <= 0)
            return;
        var from = new Vector2(x1, y1);
        var to = new Vector2(x2, y2);
        var length = Vector2.Distance(from, to);
        var half = thickness / 2;
        // Round caps: joined strokes (a check mark, a cross) meet without notches.
        var body = new Rect(((x1 + x2) / 2) - (length / 2) - half, ((y1 + y2) / 2) - half, length + thickness, thickness);
        var degrees = MathF.Atan2(y2 - y1, x2 - x1) * (180f / MathF.PI);
        Record(
            Rect.FromMinMax(Vector2.Min(from, to) - new Vector2(thickness), Vector2.Max(from, to) + new Vector2(thickness)),
            HashCode.Combine(DrawKind.Line, from, to, thickness, color));
        _shapes.Begin(ShapeParameters.Box(body.Center, body.Size / 2, half, degrees));
        DrawCoveringQuad(body, degrees, color.ToRaylib());
    }

    public void FillCircle(float centerX, float centerY, float radius, EngineColor color, float startAngle = 0, float endAngle = 360)
    {
        if (radius <= 0 || color.A <= 0)
            return;
        // The angles may come in either order; the sector runs clockwise from the smaller one,
        // measured from 12 o'clock.
        var start = MathF.Min(startAngle, endAngle);
        var span = MathF.Min(MathF.Abs(endAngle - startAngle), 360);
        if (span <= 0)
            return;
        // The double remainder brings a negative start into 0..360: -90 becomes 270, so -90 to 90
        // is the upper half. FullTurn makes the shader skip the cut, which leaves no seam.
        var sector = span >= 360
            ? ShapeParameters.FullTurn
            : new Vector2(((start % 360) + 360) % 360 * (MathF.PI / 180f), span * (MathF.PI / 180f));
        var bounds = new Rect(centerX - radius, centerY - radius, radius * 2, radius * 2);
        Record(Grow(bounds, 1), HashCode.Combine(DrawKind.Circle, bounds, color, start, span));
        _shapes.Begin(ShapeParameters.Box(bounds.Center, bounds.Size / 2, radius) with { Sector = sector });
        DrawCoveringQuad(bounds, 0, color.ToRaylib());
    }

    /// <summary>The pixels of the last frame, rows from the top; call between frames.</summary>
    public FrameCapture Capture()
    {
        var image = Raylib.LoadImageFromTexture(_frame.Texture);
        try
        {
            // GL stores the rows bottom-up.
            Raylib.ImageFlipVertical(ref image);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // Four bytes per pixel, hence the conversion above; the copy lets the native image be
            // freed below.
            var pixels = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, pixels, 0, pixels.Length);
            return new FrameCapture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Saves the last frame as an opaque PNG; call between frames.</summary>
    public bool SaveScreenshot(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null)
            Directory.CreateDirectory(directory);
        var image = Raylib.LoadImageFromTexture(_frame.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            // Dropping the alpha channel is what makes the file opaque.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        // Also unsubscribes the cache from the static Released event, which would otherwise keep
        // it alive.
        _textures.Dispose();
        _fonts.Dispose();
        _blur.Dispose();
        _shapes.Dispose();
        _frame.Dispose();
    }

    /// <summary>A character no installed face has: an outlined box, so that it is seen to be missing.</summary>
    private static void DrawMissing(float x, float baseline, float advance, float fontSize, Color tint)
    {
        var thickness = MathF.Max(1, MathF.Round(fontSize / 14));
        var height = MathF.Round(fontSize * 0.7f);
        var box = new Rectangle(MathF.Round(x + (advance * 0.1f)), MathF.Round(baseline) - height, MathF.Round(advance * 0.8f), height);
        Raylib.DrawRectangleLinesEx(box, thickness, tint);
    }

    private static void DrawBuiltIn(string text, float x, float y, float fontSize, Color tint)
    {
        var font = Raylib.GetFontDefault();
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(x), MathF.Round(y)), fontSize, fontSize / 10, tint);
    }

    private static void ShapeBuiltIn(ReadOnlySpan<char> run, float fontSize, Span<float> advances, Span<bool> caretStops)
    {
        // The built-in font draws with a one-pixel gap per ten pixels of height.
        var font = Raylib.GetFontDefault();
        var scale = fontSize / font.BaseSize;
        for (var i = 0; i < run.Length; i++)
        {
            caretStops[i] = !char.IsLowSurrogate(run[i]);
            if (!caretStops[i])
            {
                advances[i] = 0;
                continue;
            }

            var codepoint = char.IsSurrogatePair(run[i], i + 1 < run.Length ? run[i + 1] : '\0') ? char.ConvertToUtf32(run[i], run[i + 1]) : run[i];
            var index = Raylib.GetGlyphIndex(font, codepoint);
            var info = font.Glyphs[index];
            advances[i] = ((info.AdvanceX != 0 ? info.AdvanceX : font.Recs[index].Width) * scale) + (fontSize / 10);
        }
    }

    private static void BeginBlending()
    {
        // The factors must be in place before the custom mode starts. A colour of 0.8 at alpha
        // 0.25 over 0.4 gives 0.2 + 0.3 = 0.5; the alpha gives 0.25 + 0.75 = 1.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>The rectangle a rotated rectangle can cover: the square around its diagonal.</summary>
    private static Rect Bounds(Rect rect, float rotationDegrees)
    {
        if (rotationDegrees == 0)
            return Grow(rect, 1);
        // A 30x40 rectangle has a diagonal of 50, so at any angle it fits the 52x52 square
        // returned, smoothing pixel included.
        var half = rect.Size.Length() / 2;
        return new Rect(rect.Center.X - half - 1, rect.Center.Y - half - 1, (half * 2) + 2, (half * 2) + 2);
    }

    /// <summary>
    /// Only the visible part is recorded; what a clip hides cannot change a backdrop.
    /// </summary>
    private void Record(Rect bounds, int hash) =>
        _history.Add(_clips.IsEmpty ? bounds : bounds.Intersect(_clips.Current), hash);

    /// <summary>
    /// At most half the shorter side: 30 on a 100x40 rectangle becomes 20. Math.Clamp throws if the
    /// upper limit is negative, so callers must reject such rectangles first.
    /// </summary>
    private static float ClampRadius(Rect rect, float radius) =>
        Math.Clamp(radius, 0, MathF.Min(rect.Width, rect.Height) / 2);

    private static Rectangle ToRectangle(Rect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    private static Rect Grow(Rect rect, float by) => new(rect.X - by, rect.Y - by, rect.Width + (2 * by), rect.Height + (2 * by));

    /// <summary>A quad one pixel larger than the shape on every side, so the shader can smooth the edge.</summary>
    private static void DrawCoveringQuad(Rect shape, float rotationDegrees, Color color)
    {
        var covering = Grow(shape, 1);
        // Raylib places the origin at the given position and turns about it; with the origin in
        // the middle, the quad turns about the same centre as the shader's shape.
        Raylib.DrawRectanglePro(
            new Rectangle(shape.Center.X, shape.Center.Y, covering.Width, covering.Height),
            new Vector2(covering.Width / 2, covering.Height / 2),
            rotationDegrees,
            color);
    }

    private static void DrawCoveringTexture(Texture2D texture, Rectangle source, Rect shape, float rotationDegrees, Color tint)
    {
        // Widen the source by the same pixel, in texels, so the image keeps its place.
        var texelsX = source.Width / shape.Width;
        var texelsY = source.Height / shape.Height;
        // A 200-texel source on a 100-pixel shape has 2 texels per pixel, so 204 texels are spread
        // over 102 pixels and the scale is unchanged.
        var widened = new Rectangle(source.X - texelsX, source.Y - texelsY, source.Width + (2 * texelsX), source.Height + (2 * texelsY));
        var covering = Grow(shape, 1);
        Raylib.DrawTexturePro(
            texture,
            widened,
            new Rectangle(shape.Center.X, shape.Center.Y, covering.Width, covering.Height),
            new Vector2(covering.Width / 2, covering.Height / 2),
            rotationDegrees,
            tint);
    }
}
