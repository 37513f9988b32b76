namespace Glimra.Engine.Media;

/// <summary>
/// For one axis of a shrink: which source pixels each target pixel covers and by what share,
/// the shares of one target pixel summing to one.
/// </summary>
internal sealed class AxisCoverage
{
    private readonly int[] _first;
    private readonly int[] _offsets;
    private readonly float[] _weights;

    public AxisCoverage(int sourceLength, int targetLength)
    {
        TargetLength = targetLength;
        _first = new int[targetLength];
        _offsets = new int[targetLength + 1];
        var scale = (double)sourceLength / targetLength;
        var weights = new List<float>(sourceLength + targetLength);
        for (var i = 0; i < targetLength; i++)
        {
            var start = i * scale;
            var end = Math.Min(sourceLength, (i + 1) * scale);
            var first = (int)Math.Floor(start);
            var last = Math.Min(sourceLength - 1, (int)Math.Ceiling(end) - 1);
            _first[i] = first;
            _offsets[i] = weights.Count;
            for (var j = first; j <= last; j++)
            {
                var overlap = Math.Min(end, j + 1) - Math.Max(start, j);
                if (overlap > 0)
                    weights.Add((float)(overlap / scale));
                else if (j == first)
                    _first[i]++;
            }
        }

        _offsets[targetLength] = weights.Count;
        _weights = [.. weights];
    }

    public int TargetLength { get; }

    /// <summary>The shares of the source pixels under a target pixel, from <paramref name="first"/> on.</summary>
    public ReadOnlySpan<float> Weights(int target, out int first)
    {
        first = _first[target];
        var offset = _offsets[target];
        return _weights.AsSpan(offset, _offsets[target + 1] - offset);
    }
}
