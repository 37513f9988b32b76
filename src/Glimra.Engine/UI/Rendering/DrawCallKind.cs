/*
 * Tells which renderer operation a DrawCall records, clip changes included.
 */
namespace Glimra.Engine.UI.Rendering;

public enum DrawCallKind
{
    PushClip,
    PopClip,
    FillRect,
    StrokeRect,
    Texture,
    Text,
    Blur,
    Line,
    Circle,
}
