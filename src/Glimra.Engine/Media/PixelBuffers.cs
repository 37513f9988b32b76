namespace Glimra.Engine.Media;

/// <summary>
/// The large pixel arrays of decoded pictures, kept when their texture goes for the next picture of
/// the same size: a picture shown after another would otherwise leave a few megabytes on the
/// large-object heap each time, which the collector keeps committed long after. Only a couple are
/// kept; a rented array holds whatever the last picture left in it and must be overwritten whole.
/// </summary>
internal static class PixelBuffers
{
    // Below this the collector's small-object heap handles them well.
    private const int kSmallest = 256 * 1024;
    private const int kKept = 2;
    private static readonly Lock _lock = new();
    private static readonly List<byte[]> _kept = [];

    /// <summary>An array of exactly <paramref name="length"/> bytes, holding anything.</summary>
    public static byte[] Rent(int length)
    {
        if (length >= kSmallest)
        {
            lock (_lock)
            {
                var index = _kept.FindIndex(kept => kept.Length == length);
                if (index >= 0)
                {
                    var pixels = _kept[index];
                    _kept.RemoveAt(index);
                    return pixels;
                }
            }
        }

        return GC.AllocateUninitializedArray<byte>(length);
    }

    /// <summary>Takes an array nothing reads any more; the oldest kept one goes when too many are.</summary>
    public static void Return(byte[] pixels)
    {
        if (pixels.Length < kSmallest)
            return;
        lock (_lock)
        {
            if (_kept.Count == kKept)
                _kept.RemoveAt(0);
            _kept.Add(pixels);
        }
    }
}
