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
        var toLeft = Math.Abs(up - upLeft);
        var toUp = Math.Abs(left - upLeft);
        var toUpLeft = Math.Abs(left + up - upLeft - upLeft);
        // Without short-circuits: a decode runs this for every byte, and the choice is unpredictable.
        var upOrUpLeft = toUp <= toUpLeft ? up : upLeft;
        return (toLeft <= toUp) & (toLeft <= toUpLeft) ? left : upOrUpLeft;
    }
}
