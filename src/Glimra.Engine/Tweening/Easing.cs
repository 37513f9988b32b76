/*
 * Turns linear progress into eased progress by pure arithmetic, with no state. Evaluate selects
 * one formula per curve; the in-out power curves share InOutPower, and the three bounce curves are
 * built from OutBounce. Progress is not clamped in general, so callers keep it within 0..1: InCirc
 * at 2 would take the root of a negative number and give NaN.
 */
namespace Glimra.Engine.Tweening;

/// <summary>The easing curves as functions of progress 0..1 (Back and Elastic overshoot on the way).</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the Back curves overshoot: OutBack peaks at about 1.1 near t = 0.58.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// InOutBack halves the height of each half, so the larger constant keeps its overshoot at
    /// about 0.1 as well.
    /// </summary>
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// A factor on the sine's argument, in radians: with 10 * t one oscillation spans 0.3 of the
    /// progress, and with 20 * t the in-out factor makes it 0.225.
    /// </summary>
    private const float ElasticPeriod = 2 * MathF.PI / 3;
    private const float ElasticPeriodInOut = 2 * MathF.PI / 4.5f;

    /// <summary>
    /// The exponential curves pin the ends that their formula misses: at t = 0, InExpo would
    /// otherwise give 2^-10, about 0.001. An unlisted Ease value is treated as linear.
    /// </summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
        Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
        Ease.InQuad => t * t,
        Ease.OutQuad => 1 - ((1 - t) * (1 - t)),
        Ease.InOutQuad => InOutPower(t, 2),
        Ease.InCubic => t * t * t,
        Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
        Ease.InOutCubic => InOutPower(t, 3),
        Ease.InQuart => MathF.Pow(t, 4),
        Ease.OutQuart => 1 - MathF.Pow(1 - t, 4),
        Ease.InOutQuart => InOutPower(t, 4),
        Ease.InQuint => MathF.Pow(t, 5),
        Ease.OutQuint => 1 - MathF.Pow(1 - t, 5),
        Ease.InOutQuint => InOutPower(t, 5),
        Ease.InExpo => t <= 0 ? 0 : MathF.Pow(2, (10 * t) - 10),
        Ease.OutExpo => t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t),
        Ease.InOutExpo => t <= 0 ? 0 : t >= 1 ? 1 : t < 0.5f ? MathF.Pow(2, (20 * t) - 10) / 2 : (2 - MathF.Pow(2, (-20 * t) + 10)) / 2,
        Ease.InCirc => 1 - MathF.Sqrt(1 - (t * t)),
        Ease.OutCirc => MathF.Sqrt(1 - ((t - 1) * (t - 1))),
        Ease.InOutCirc => t < 0.5f
            ? (1 - MathF.Sqrt(1 - (4 * t * t))) / 2
            : (MathF.Sqrt(1 - MathF.Pow((-2 * t) + 2, 2)) + 1) / 2,
        Ease.InElastic => t <= 0 ? 0 : t >= 1 ? 1 : -MathF.Pow(2, (10 * t) - 10) * MathF.Sin(((10 * t) - 10.75f) * ElasticPeriod),
        Ease.OutElastic => t <= 0 ? 0 : t >= 1 ? 1 : (MathF.Pow(2, -10 * t) * MathF.Sin(((10 * t) - 0.75f) * ElasticPeriod)) + 1,
        Ease.InOutElastic => t <= 0 ? 0 : t >= 1 ? 1 : t < 0.5f
            ? -(MathF.Pow(2, (20 * t) - 10) * MathF.Sin(((20 * t) - 11.125f) * ElasticPeriodInOut)) / 2
            : (MathF.Pow(2, (-20 * t) + 10) * MathF.Sin(((20 * t) - 11.125f) * ElasticPeriodInOut) / 2) + 1,
        Ease.InBack => ((BackOvershoot + 1) * t * t * t) - (BackOvershoot * t * t),
        Ease.OutBack => 1 + ((BackOvershoot + 1) * MathF.Pow(t - 1, 3)) + (BackOvershoot * MathF.Pow(t - 1, 2)),
        Ease.InOutBack => t < 0.5f
            ? MathF.Pow(2 * t, 2) * ((((BackOvershootInOut + 1) * 2) * t) - BackOvershootInOut) / 2
            : ((MathF.Pow((2 * t) - 2, 2) * (((BackOvershootInOut + 1) * ((t * 2) - 2)) + BackOvershootInOut)) + 2) / 2,
        Ease.InBounce => 1 - OutBounce(1 - t),
        Ease.OutBounce => OutBounce(t),
        Ease.InOutBounce => t < 0.5f ? (1 - OutBounce(1 - (2 * t))) / 2 : (1 + OutBounce((2 * t) - 1)) / 2,
        _ => t,
    };

    /// <summary>
    /// Both halves meet at 0.5. For power 2, t = 0.25 gives 2 * 0.0625 = 0.125, and t = 0.75 gives
    /// 1 - 0.25 / 2 = 0.875.
    /// </summary>
    private static float InOutPower(float t, int power) =>
        t < 0.5f ? MathF.Pow(2, power - 1) * MathF.Pow(t, power) : 1 - (MathF.Pow((-2 * t) + 2, power) / 2);

    private static float OutBounce(float t)
    {
        // n equals d squared, so the first arc reaches exactly 1 at t = 1 / d.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1 / d)
            return n * t * t;
        if (t < 2 / d)
        {
            // Centres t on the arc's lowest point, 0.75; half a unit of 1 / d to either side adds
            // 0.25, so the arc joins its neighbours at 1.
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        // The last arc ends exactly at 1: for t = 1 the square term is 0.015625.
        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
