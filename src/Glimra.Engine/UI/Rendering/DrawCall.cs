using Glimra.Engine.Media;
using Glimra.Engine.Scene;

namespace Glimra.Engine.UI.Rendering;

/// <summary>
/// One recorded renderer call. <see cref="Rect"/> is in screen pixels; for text it is the run's
/// top-left corner with zero size, for lines the two end points as min and max, for circles the
/// bounding square. <see cref="Size"/> is the font size, blur size or line thickness.
/// </summary>
public readonly record struct DrawCall(
    DrawCallKind Kind,
    Rect Rect,
    Color Color,
    float Radius = 0,
    float Rotation = 0,
    float Size = 0,
    string? Text = null,
    Texture? Texture = null,
    Rect Uv = default,
    float StartAngle = 0,
    float EndAngle = 0,
    bool RightToLeft = false);
