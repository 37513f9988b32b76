using System.Runtime.CompilerServices;
namespace Glimra.Services.Imaging;

/// <summary>A named list of colours, sampled smoothly along its stops or picked one by one.</summary>
internal sealed class Palette
{
    private readonly Rgb[] _colors;

    public Palette(string name, params string[] hex)
    {
        Name = name;
        _colors = hex.Select(Rgb.Hex).ToArray();
        Darkest = _colors.MinBy(c => c.Luma);
        Lightest = _colors.MaxBy(c => c.Luma);
    }

    public string Name { get; }

    public int Count => _colors.Length;

    public Rgb Darkest { get; }

    public Rgb Lightest { get; }

    public Rgb this[int index] => _colors[((index % _colors.Length) + _colors.Length) % _colors.Length];

    /// <summary>The colour at <paramref name="t"/> (0 to 1) along the stops, eased between neighbours.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Rgb Sample(float t)
    {
        t = Math.Clamp(t, 0f, 1f) * (_colors.Length - 1);
        var i = Math.Min((int)t, _colors.Length - 2);
        var f = t - i;
        f = f * f * (3 - (2 * f));
        return Rgb.Lerp(_colors[i], _colors[i + 1], f);
    }

    /// <summary>Like <see cref="Sample"/> but wrapping round from the last colour to the first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Rgb Cycle(float t)
    {
        t = Shaping.Fract(t) * _colors.Length;
        var i = (int)t % _colors.Length;
        var f = t - MathF.Floor(t);
        f = f * f * (3 - (2 * f));
        return Rgb.Lerp(_colors[i], _colors[(i + 1) % _colors.Length], f);
    }
}
