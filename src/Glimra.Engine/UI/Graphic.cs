using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI.Rendering;

namespace Glimra.Engine.UI;

/// <summary>
/// Something the UI draws in its node's rectangle: an image, a text, or an icon drawn in code.
/// A graphic is also what pointer raycasts hit, unless <see cref="RaycastTarget"/> is off.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Shared by reference; see <see cref="UI.Material"/>.</summary>
    public Material? Material { get; set; }

    internal ITintSource? TintSource { get; set; }

    /// <summary>Whether a canvas-space point hits this graphic.</summary>
    public virtual bool Raycast(Vector2 canvasPoint) => RectTransform.WorldRect.Contains(canvasPoint);

    internal void Draw(DrawContext context, float alpha, bool groupsInteractable)
    {
        var color = Color;
        if (TintSource is { } tint)
            color *= tint.Tint(groupsInteractable);
        color = color with { A = color.A * alpha };
        if (color.A <= 0)
            return;
        var rect = RectTransform.WorldRect;
        if (!context.IsVisible(rect))
            return;
        OnDraw(context, context.ToScreen(rect), color);
    }

    /// <summary>Draws the graphic; <paramref name="color"/> already carries tint and opacity.</summary>
    protected abstract void OnDraw(DrawContext context, Rect screenRect, Color color);

    /// <summary>Screen rotation in degrees, clockwise (the rectangle's rotation is counter-clockwise in canvas space).</summary>
    protected float ScreenRotation => -RectTransform.Rotation;

    /// <summary>The texture when there is one (and it is not disposed), else the colour, rotated with the rectangle.</summary>
    protected void DrawTextureOrFill(DrawContext context, Texture? texture, Rect screenRect, Rect uv, Color color, float radiusPixels)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (texture is { IsDisposed: false })
            context.Renderer.DrawTexture(texture, screenRect, uv, color, radiusPixels, ScreenRotation);
        else
            context.Renderer.FillRect(screenRect, color, radiusPixels, ScreenRotation);
    }

    /// <summary>A length in this node's units as screen pixels, the node's scale applied.</summary>
    protected float ToPixels(DrawContext context, float units)
    {
        ArgumentNullException.ThrowIfNull(context);
        var scale = RectTransform.WorldScale;
        return context.ToPixels(units * MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y)));
    }
}
