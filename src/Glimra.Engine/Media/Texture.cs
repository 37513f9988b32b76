namespace Glimra.Engine.Media;

/// <summary>
/// An image in memory: RGBA32 pixels, rows from the top. The window backend uploads it to the
/// GPU the first time it is drawn and again after <see cref="MarkChanged"/>, and frees the GPU copy
/// when the texture is disposed.
/// </summary>
public sealed class Texture : IDisposable
{
    private readonly Lock _lock = new();
    private readonly bool _recyclable;
    private byte[]? _pixels;
    private byte[]? _mipLevels;
    private int _readers;

    public Texture(int width, int height, byte[] pixels, bool mipMaps = false, bool readable = true)
        : this(width, height, pixels, mipMaps, readable, recyclable: false)
    {
    }

    /// <param name="recyclable">The texture alone holds <paramref name="pixels"/>: they go back to <see cref="PixelBuffers"/> when it no longer needs them.</param>
    internal Texture(int width, int height, byte[] pixels, bool mipMaps, bool readable, bool recyclable)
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
        _recyclable = recyclable;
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

    /// <summary>The backend's GPU handle; owned by the backend.</summary>
    public object? GpuHandle { get; set; }

    /// <summary>Raised once, on dispose, so the backend can free the GPU copy.</summary>
    public static event Action<Texture>? Released;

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
            DropPixels();
    }

    /// <summary>
    /// The pixels, kept from going to another picture until the lease is disposed, for a reader
    /// that works on them after this frame (off the main thread); null when there are none.
    /// </summary>
    internal PixelLease? LeasePixels()
    {
        lock (_lock)
        {
            if (_pixels is null)
                return null;
            _readers++;
            return new PixelLease(this, _pixels);
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        DropPixels();
        ReleaseMipLevels();
        Released?.Invoke(this);
    }

    internal void EndLease(byte[] pixels)
    {
        lock (_lock)
        {
            _readers--;
            if (_readers > 0 || _pixels is not null)
                return;
        }

        Recycle(pixels);
    }

    private void DropPixels()
    {
        byte[]? dropped;
        lock (_lock)
        {
            dropped = _pixels;
            _pixels = null;
            if (_readers > 0)
                return; // the last lease recycles them
        }

        if (dropped is not null)
            Recycle(dropped);
    }

    private void Recycle(byte[] pixels)
    {
        if (_recyclable)
            PixelBuffers.Return(pixels);
    }
}
