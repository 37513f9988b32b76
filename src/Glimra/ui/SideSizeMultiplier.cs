namespace Glimra.UI;

/// <summary>Scales the safe-area inset kept on one side.</summary>
public readonly record struct SideSizeMultiplier(Side side, float multiplier);
