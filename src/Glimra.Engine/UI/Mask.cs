namespace Glimra.Engine.UI;

/// <summary>
/// Clips the children to the node's rectangle, like <see cref="RectMask2D"/>, and can hide the
/// node's own graphic so it serves only as the mask.
/// </summary>
public sealed class Mask : RectMask2D
{
    public bool ShowMaskGraphic { get; set; } = true;
}
