using Glimra.Engine.Logging;
using Glimra.Engine.Scene;
using Raylib_cs;

namespace Glimra.Desktop.Rendering;

/// <summary>An off-screen colour target, resized on demand. Its texture is stored bottom-up, as GL renders it.</summary>
internal sealed class RenderTarget : IDisposable
{
    private RenderTexture2D _target;

    public int Width => _target.Texture.Width;

    public int Height => _target.Texture.Height;

    public RenderTexture2D Target => _target;

    public Texture2D Texture => _target.Texture;

    /// <summary>Makes the target the given size; true when it was (re)created and so holds nothing yet.</summary>
    public bool EnsureSize(int width, int height)
    {
        if (_target.Id != 0 && Width == width && Height == height)
            return false;
        if (_target.Id != 0)
            Raylib.UnloadRenderTexture(_target);
        _target = LoadColourOnly(Math.Max(1, width), Math.Max(1, height));
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        return true;
    }

    /// <summary>The source rectangle that reads a top-left-origin region of this target the right way up.</summary>
    public Rectangle SourceOf(Rect region) =>
        new(region.X, Height - region.Y - region.Height, region.Width, -region.Height);

    // Raylib's render texture comes with a depth buffer as large as its colour; 2D drawing never tests
    // depth, so the target has its colour texture only (1.6 MB less for a 450x900 frame).
    private static unsafe RenderTexture2D LoadColourOnly(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
            Log.Error($"A {width}x{height} off-screen target is incomplete; what is drawn into it is lost.");
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    public void Dispose()
    {
        if (_target.Id != 0)
            Raylib.UnloadRenderTexture(_target);
        _target = default;
    }
}
