namespace Glimra.Engine.Media;

/// <summary>
/// An image in memory: RGBA32 pixels, rows from the top. The window backend uploads it to the
/// GPU the first time it is drawn and again after <see cref="MarkChanged"/>, and frees the GPU copy
/// when the texture is disposed.
/// </summary>
public sealed class Texture : IDisposable
{
    private byte[]? _pixels;
    private byte[]? _mipLevels;

    public Texture(int width, int height, byte[] pixels, bool mipMaps = false, bool readable = true)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels.Length != checked(width * height * 4))
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA for {width}x{height}, got {pixels.Length}.", nameof(pixels));
        Width = width;
        Height = height;
        _pixels = pixels;
        MipMaps = mipMaps;
        Readable = readable;
    }

    public int Width { get; }

    public int Height { get; }

    public bool MipMaps { get; }

    /// <summary>Whether the CPU copy stays after upload; an unreadable texture drops it once uploaded.</summary>
    public bool Readable { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/> so the backend knows to upload again.</summary>
    public int Version { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>The RGBA32 pixels; null once an unreadable texture was uploaded or the texture disposed.</summary>
    public byte[]? Pixels => _pixels;

    /// <summary>
    /// The levels below the full-size one (see <see cref="MipChain"/>) when <see cref="PrepareMipLevels"/>
    /// made them and the pixels have not changed since; null otherwise, and once uploaded.
    /// </summary>
    public byte[]? MipLevels => _mipLevels;

    /// <summary>Levels in the chain, the full-size one included; 1 without <see cref="MipLevels"/>.</summary>
    public int MipLevelCount { get; private set; } = 1;

    /// <summary>The backend's GPU copy; owned by the backend, and released when the texture is disposed.</summary>
    public ITextureGpuCopy? GpuHandle { get; set; }

    public long CpuBytes => (_pixels?.LongLength ?? 0) + (_mipLevels?.LongLength ?? 0);

    public void MarkChanged()
    {
        Version++;
        ReleaseMipLevels();
    }

    /// <summary>
    /// Makes the smaller mip levels now, on the calling thread; for a mipmapped texture, before it
    /// is first drawn (typically where it was decoded or painted, off the main thread).
    /// </summary>
    public void PrepareMipLevels()
    {
        if (!MipMaps || _pixels is null || _mipLevels is not null)
            return;
        _mipLevels = MipChain.Build(_pixels, Width, Height, out var levels);
        MipLevelCount = levels;
    }

    /// <summary>Called by the backend once the levels are on the GPU, or when they no longer match the pixels.</summary>
    public void ReleaseMipLevels()
    {
        _mipLevels = null;
        MipLevelCount = 1;
    }

    /// <summary>Called by the backend after uploading.</summary>
    public void DropCpuCopyIfUnreadable()
    {
        if (!Readable)
            _pixels = null;
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        _pixels = null;
        ReleaseMipLevels();
        GpuHandle?.Release();
    }
}
