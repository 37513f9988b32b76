using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI.Rendering;

namespace Glimra.Engine.UI;

/// <summary>A texture, or a part of it, stretched over the rectangle; a plain colour while there is none.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 with the origin at the top left.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius { get; set; }

    protected override void OnDraw(DrawContext context, Rect screenRect, Color color) =>
        DrawTextureOrFill(context, Texture, screenRect, UvRect, color, ToPixels(context, CornerRadius));
}
