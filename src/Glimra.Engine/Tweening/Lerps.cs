/*
 * Supplies the delegates a tweener calls with its start, its end and the eased progress, one per
 * animated type.
 */
using System.Numerics;
using Glimra.Engine.Media;

namespace Glimra.Engine.Tweening;

/// <summary>Unclamped interpolation per value type, so overshooting eases and incremental loops extrapolate.</summary>
internal static class Lerps
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + ((b - a) * t);

    public static readonly Func<Vector2, Vector2, float, Vector2> Vector = static (a, b, t) => a + ((b - a) * t);

    public static readonly Func<Color, Color, float, Color> Color = static (a, b, t) => Media.Color.Lerp(a, b, t);

    /// <summary>
    /// Halves round to even: 0 to 5 at 0.5 gives 2.5, shown as 2.
    /// </summary>
    public static readonly Func<int, int, float, int> Int = static (a, b, t) => (int)MathF.Round(a + ((b - a) * t));
}
