/*
 * Draws in one of three ways: a blurred backdrop, a circle sector, or a textured or plain
 * rectangle. OnDraw receives a screen rectangle with y down, shrinks it to the texture's
 * proportions if asked, then cuts it to the fill amount. For layout, the texture's pixel size is
 * the preferred size, and 0 when there is no texture.
 */
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI.Layout;
using Glimra.Engine.UI.Rendering;

namespace Glimra.Engine.UI;

/// <summary>
/// A texture or a plain colour in the rectangle, tinted by <see cref="Graphic.Color"/>, with
/// rounded corners, optionally filled only in part (progress bars, rings). An image whose material
/// is the tinted blur draws the blurred backdrop instead.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private float _fillAmount = 1;

    public Texture? Texture { get; set; }

    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        // The range 0 to 1 keeps the cut rectangle and texture area in OnDraw within their full
        // size.
        set => _fillAmount = Math.Clamp(value, 0, 1);
    }

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Fit the texture inside the rectangle keeping its proportions.</summary>
    public bool PreserveAspect { get; set; }

    float ILayoutElement.MinWidth => 0;

    float ILayoutElement.PreferredWidth => Texture?.Width ?? 0;

    float ILayoutElement.FlexibleWidth => -1;

    float ILayoutElement.MinHeight => 0;

    float ILayoutElement.PreferredHeight => Texture?.Height ?? 0;

    float ILayoutElement.FlexibleHeight => -1;

    int ILayoutElement.LayoutPriority => 0;

    protected override void OnDraw(DrawContext context, Rect screenRect, Color color)
    {
        var renderer = context.Renderer;
        var radius = ToPixels(context, CornerRadius);
        // Checked first, so texture, fill and aspect settings have no effect on a blur.
        if (Material is { IsTintedBlur: true } blur)
        {
            renderer.DrawBlur(screenRect, blur.GetColor(Material.ColorProperty) * color, blur.GetFloat(Material.SizeProperty), radius);
            return;
        }

        var rect = screenRect;
        if (PreserveAspect && Texture is { } texture)
            rect = Fit(rect, texture.Width / (float)texture.Height);
        var uv = new Rect(0, 0, 1, 1);
        if (Type == ImageType.Filled)
        {
            if (_fillAmount <= 0)
                return;
            switch (FillMethod)
            {
                case FillMethod.Horizontal:
                    // Rectangle and texture area shrink by the same share, so the texture is
                    // cropped, not squeezed.
                    rect = rect with { Width = rect.Width * _fillAmount };
                    uv = uv with { Width = _fillAmount };
                    break;
                case FillMethod.Vertical:
                    var height = rect.Height * _fillAmount;
                    // Screen y grows downwards, so the bottom edge is held and the top moves: Y
                    // 100 and height 80 at 0.25 become Y 160 and height 20, showing the texture
                    // area from 0.75 down.
                    rect = new Rect(rect.X, rect.YMax - height, rect.Width, height);
                    uv = new Rect(0, 1 - _fillAmount, 1, _fillAmount);
                    break;
                case FillMethod.Radial360:
                    var sweep = 360 * _fillAmount;
                    var center = rect.Center;
                    // Both directions meet at 12 o'clock: 0.25 gives 0 to 90 clockwise, or 270 to
                    // 360 the other way.
                    var (start, end) = FillClockwise ? (0f, sweep) : (360 - sweep, 360f);
                    renderer.FillCircle(center.X, center.Y, MathF.Min(rect.Width, rect.Height) / 2, color, start, end);
                    return;
            }
        }

        DrawTextureOrFill(context, Texture, rect, uv, color, radius);
    }

    /// <summary>
    /// Centres the largest area of the given width to height ratio: for aspect 2, a 300 by 100
    /// rectangle gives 200 by 100 moved right by 50, and a 100 by 100 one gives 100 by 50 moved
    /// down by 25.
    /// </summary>
    private static Rect Fit(Rect rect, float aspect)
    {
        if (rect.Width / rect.Height > aspect)
        {
            var width = rect.Height * aspect;
            return new Rect(rect.X + ((rect.Width - width) / 2), rect.Y, width, rect.Height);
        }

        var height = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + ((rect.Height - height) / 2), rect.Width, height);
    }
}
