using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Glimra.Desktop.Rendering;

/// <summary>
/// The texture a face's glyphs are copied into as they are first needed, in colour with alpha (a plain
/// glyph is white, so the text's colour tints it; an emoji keeps its own). It starts one row high and doubles when full (its height up to its width, then its width),
/// keeping the glyphs it holds where they are.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    private const int MaxSide = 8192;

    private readonly List<Shelf> _shelves = [];
    private readonly List<Texture2D> _retired = [];
    private readonly int _rowHeight;
    private int _width;
    private int _height;
    private int _bottom;

    public GlyphAtlas(int rowHeight)
    {
        _rowHeight = rowHeight;
        _width = Math.Clamp((int)BitOperations.RoundUpToPowerOf2((uint)(rowHeight * 8)), 256, 2048);
        _height = (int)BitOperations.RoundUpToPowerOf2((uint)rowHeight);
    }

    /// <summary>The texture to draw from; it changes when the atlas grows. No texture until the first glyph.</summary>
    public Texture2D Texture { get; private set; }

    /// <summary>
    /// Copies a glyph image (RGBA, rows from the top, not premultiplied) in with <paramref name="padding"/> empty
    /// texels around it; returns where it sits with the padding, or an empty rectangle when the atlas has reached the largest texture.
    /// </summary>
    public Rectangle Add(ReadOnlySpan<byte> rgba, int imageWidth, int imageHeight, int padding)
    {
        var width = imageWidth + (2 * padding);
        var height = imageHeight + (2 * padding);
        if (!TryPlace(width, height, out var x, out var y))
            return default;
        fixed (byte* data = rgba)
            Raylib.UpdateTextureRec(Texture, new Rectangle(x + padding, y + padding, imageWidth, imageHeight), data);
        return new Rectangle(x, y, width, height);
    }

    /// <summary>Frees the textures the atlas outgrew; call once nothing pending can still draw from them.</summary>
    public void FreeRetired()
    {
        foreach (var texture in _retired)
            Raylib.UnloadTexture(texture);
        _retired.Clear();
    }

    public void Dispose()
    {
        FreeRetired();
        if (Texture.Id != 0)
            Raylib.UnloadTexture(Texture);
        Texture = default;
    }

    private bool TryPlace(int width, int height, out int x, out int y)
    {
        while (true)
        {
            for (var i = 0; i < _shelves.Count; i++)
            {
                var shelf = _shelves[i];
                if (shelf.Height >= height && shelf.Used + width <= _width)
                {
                    (x, y) = (shelf.Used, shelf.Top);
                    _shelves[i] = shelf with { Used = shelf.Used + width };
                    return EnsureTexture();
                }
            }

            var rowHeight = Math.Max(height, _rowHeight);
            if (width <= _width && _bottom + rowHeight <= _height)
            {
                _shelves.Add(new Shelf(_bottom, rowHeight, width));
                (x, y) = (0, _bottom);
                _bottom += rowHeight;
                return EnsureTexture();
            }

            if (!Grow())
            {
                (x, y) = (0, 0);
                return false;
            }
        }
    }

    private bool Grow()
    {
        if (_height < _width && _height < MaxSide)
            _height *= 2;
        else if (_width < MaxSide)
            _width *= 2;
        else
            return false;
        if (Texture.Id != 0)
            Replace();
        return true;
    }

    private bool EnsureTexture()
    {
        if (Texture.Id == 0)
            Replace();
        return Texture.Id != 0;
    }

    /// <summary>A new texture of the current size holding what the old one held; the old one is retired, not freed, since draws may be pending.</summary>
    private void Replace()
    {
        var stride = _width * 4;
        var pixels = (byte*)NativeMemory.Alloc((nuint)(stride * _height));
        try
        {
            // Empty texels are white and transparent: filtering at a glyph's edge then fades its alpha
            // without darkening its colour.
            new Span<uint>(pixels, _width * _height).Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);
            var old = Texture;
            if (old.Id != 0)
            {
                var held = (byte*)Rlgl.ReadTexturePixels(old.Id, old.Width, old.Height, PixelFormat.UncompressedR8G8B8A8);
                for (var row = 0; row < old.Height; row++)
                    new Span<byte>(held + (row * old.Width * 4), old.Width * 4).CopyTo(new Span<byte>(pixels + (row * stride), old.Width * 4));
                Raylib.MemFree(held);
                _retired.Add(old);
            }

            var id = Rlgl.LoadTexture(pixels, _width, _height, PixelFormat.UncompressedR8G8B8A8, 1);
            Texture = new Texture2D { Id = id, Width = _width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (id != 0)
                Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
        }
        finally
        {
            NativeMemory.Free(pixels);
        }
    }

    private readonly record struct Shelf(int Top, int Height, int Used);
}
