using Glimra.Engine.Media;
using Glimra.Engine.Scene;

namespace Glimra.Engine.UI.Rendering;

/// <summary>
/// The drawing seam: everything the UI needs from a backend. Rectangles are in screen pixels,
/// origin top-left, y down; the UI converts from canvas space before calling.
/// </summary>
public interface IRenderer
{
    void BeginFrame(int width, int height, Color clear);

    /// <summary>Restricts drawing to the rectangle, intersected with the current clip.</summary>
    void PushClip(Rect rect);

    void PopClip();

    /// <summary>A filled rectangle with rounded corners (radius in pixels, 0 for square), rotated clockwise on screen about its centre.</summary>
    void FillRect(Rect rect, Color color, float cornerRadius, float rotationDegrees = 0);

    /// <summary>A rectangle outline of the given thickness.</summary>
    void StrokeRect(Rect rect, Color color, float cornerRadius, float thickness);

    /// <summary>Part of a texture (uv in 0..1, top-left origin) drawn into a rectangle, tinted, with rounded corners, rotated like <see cref="FillRect"/>.</summary>
    void DrawTexture(Texture texture, Rect rect, Rect uv, Color tint, float cornerRadius, float rotationDegrees = 0);

    /// <summary>
    /// A run of text in one direction with its top-left corner at the given point; a right-to-left run is
    /// shaped right to left and so reads from its right end.
    /// </summary>
    void DrawText(string text, float x, float y, float fontSize, Color color, bool rightToLeft = false);

    /// <summary>
    /// Blurs what has been drawn so far inside the rectangle and tints it (the backdrop blur).
    /// <paramref name="size"/> is the material's "_Size" as set by the app; 0 means no blur, only the tint.
    /// </summary>
    void DrawBlur(Rect rect, Color tint, float size, float cornerRadius);

    /// <summary>A line segment of the given thickness (icons drawn in code).</summary>
    void DrawLine(float x1, float y1, float x2, float y2, float thickness, Color color);

    /// <summary>A filled circle sector from one angle to another (degrees, clockwise from 12 o'clock); 0..360 fills the circle.</summary>
    void FillCircle(float centerX, float centerY, float radius, Color color, float startAngle = 0, float endAngle = 360);

    void EndFrame();
}
