using Glimra.Engine.Scene;

namespace Glimra.Desktop.Rendering;

/// <summary>
/// What this frame has drawn so far: where each draw landed (after clipping) and a hash of what it
/// drew. Two frames whose draws under a region hash alike have the same pixels there, so a blur of
/// that region can be kept from the last frame instead of made again.
/// </summary>
internal sealed class DrawHistory
{
    private readonly List<(Rect Bounds, int Hash)> _draws = [];

    public void Clear() => _draws.Clear();

    public void Add(Rect bounds, int hash)
    {
        if (bounds.Width > 0 && bounds.Height > 0)
            _draws.Add((bounds, hash));
    }

    /// <summary>A hash of every draw that touched the region, in drawing order.</summary>
    public int HashUnder(Rect region, int seed)
    {
        var hash = new HashCode();
        hash.Add(seed);
        hash.Add(region);
        for (var i = 0; i < _draws.Count; i++)
        {
            var (bounds, drawn) = _draws[i];
            if (!bounds.Overlaps(region))
                continue;
            hash.Add(bounds);
            hash.Add(drawn);
        }

        return hash.ToHashCode();
    }
}
