namespace Glimra.UI;

/// <summary>How a toggle shows its state.</summary>
public enum SwitchVariants
{
    /// <summary>Swaps the image's sprite.</summary>
    Sprite = 0,

    /// <summary>Tints the image.</summary>
    Color = 1,
}
