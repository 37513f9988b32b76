using System.Runtime.CompilerServices;

namespace Glimra.Engine.Media;

/// <summary>The PNG filters' predictor that needs more than a sum: shared by the encoder and the decoder.</summary>
internal static class PngPredictor
{
    /// <summary>Of the pixels to the left, above and above-left, the one nearest to left + up - upLeft.</summary>
    // Inlined: the decoder calls it for every byte, from loops compiled before it could be tiered up.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Paeth(int left, int up, int upLeft)
    {
        var estimate = left + up - upLeft;
        var toLeft = Math.Abs(estimate - left);
        var toUp = Math.Abs(estimate - up);
        var toUpLeft = Math.Abs(estimate - upLeft);
        if (toLeft <= toUp && toLeft <= toUpLeft)
            return left;
        return toUp <= toUpLeft ? up : upLeft;
    }
}
