using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Glimra.Engine.Logging;
using Raylib_cs;
using EngineTexture = Glimra.Engine.Media.Texture;

namespace Glimra.Desktop.Rendering;

/// <summary>
/// Uploads textures on first draw and again when their version changes, and frees the GPU copy when a
/// texture is released. Releases may come from any thread; they are applied on the main thread at the
/// start of the next frame, when no pending draw can still refer to them.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly ConcurrentQueue<GpuTexture> _released = new();
    private readonly HashSet<GpuTexture> _live = [];

    /// <summary>GPU textures alive now.</summary>
    public int LiveCount => _live.Count;

    /// <summary>The GPU texture to draw, uploading as needed; false when there is nothing to draw.</summary>
    public bool TryGet(EngineTexture texture, out Texture2D handle)
    {
        handle = default;
        if (texture.IsDisposed)
            return false;
        if (texture.GpuHandle is GpuTexture gpu && gpu.Owner == this)
        {
            if (gpu.Version != texture.Version && !gpu.Failed)
                Update(texture, gpu);
            handle = gpu.Handle;
            return !gpu.Failed;
        }

        gpu = Upload(texture);
        texture.GpuHandle = gpu;
        handle = gpu.Handle;
        return !gpu.Failed;
    }

    /// <summary>Frees what was released since the last frame.</summary>
    public void FreeReleased()
    {
        while (_released.TryDequeue(out var gpu))
        {
            if (_live.Remove(gpu))
                Raylib.UnloadTexture(gpu.Handle);
        }
    }

    public void Dispose()
    {
        FreeReleased();
        foreach (var gpu in _live)
            Raylib.UnloadTexture(gpu.Handle);
        _live.Clear();
    }

    private static void ApplySampling(EngineTexture texture, ref Texture2D handle)
    {
        if (texture.MipMaps)
        {
            // Levels made on the CPU were uploaded with the image; only a texture without them asks the GL.
            if (handle.Mipmaps <= 1)
                Raylib.GenTextureMipmaps(ref handle);
            Raylib.SetTextureFilter(handle, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(handle, TextureFilter.Bilinear);
        }

        Raylib.SetTextureWrap(handle, TextureWrap.Clamp);
    }

    /// <summary>Takes back a copy of this cache whose texture was disposed; any thread.</summary>
    public void Free(GpuTexture gpu) => _released.Enqueue(gpu);

    private GpuTexture Upload(EngineTexture texture)
    {
        var pixels = texture.Pixels;
        if (pixels is null)
        {
            Log.Error($"A {texture.Width}x{texture.Height} texture has no pixels left to upload; it is not drawn.");
            return new GpuTexture(this, default, texture.Version);
        }

        Texture2D handle;
        if (texture.MipLevels is { } levels)
        {
            handle = LoadWithLevels(texture, pixels, levels);
        }
        else
        {
            fixed (byte* data = pixels)
                handle = Load(data, texture, mipmaps: 1);
        }

        texture.ReleaseMipLevels();

        if (handle.Id == 0)
        {
            Log.Error($"A {texture.Width}x{texture.Height} texture could not be uploaded; it is not drawn.");
            return new GpuTexture(this, default, texture.Version);
        }

        ApplySampling(texture, ref handle);
        var gpu = new GpuTexture(this, handle, texture.Version);
        _live.Add(gpu);
        texture.DropCpuCopyIfUnreadable();
        return gpu;
    }

    private static Texture2D Load(byte* data, EngineTexture texture, int mipmaps) => Raylib.LoadTextureFromImage(new Image
    {
        Data = data,
        Width = texture.Width,
        Height = texture.Height,
        Mipmaps = mipmaps,
        Format = PixelFormat.UncompressedR8G8B8A8,
    });

    // Raylib takes every level in one block: a native one, so no large managed copy is left to collect.
    private static Texture2D LoadWithLevels(EngineTexture texture, byte[] pixels, byte[] levels)
    {
        var block = (byte*)NativeMemory.Alloc((nuint)(pixels.Length + levels.Length));
        try
        {
            pixels.CopyTo(new Span<byte>(block, pixels.Length));
            levels.CopyTo(new Span<byte>(block + pixels.Length, levels.Length));
            return Load(block, texture, texture.MipLevelCount);
        }
        finally
        {
            NativeMemory.Free(block);
        }
    }

    private void Update(EngineTexture texture, GpuTexture gpu)
    {
        gpu.Version = texture.Version;
        var pixels = texture.Pixels;
        if (pixels is null)
            return; // an unreadable texture keeps what it uploaded first
        var handle = gpu.Handle;
        fixed (byte* data = pixels)
            Raylib.UpdateTexture(handle, data);
        if (texture.MipMaps)
            Raylib.GenTextureMipmaps(ref handle);
        texture.DropCpuCopyIfUnreadable();
    }
}
