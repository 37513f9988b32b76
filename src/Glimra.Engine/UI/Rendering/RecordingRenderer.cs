/*
 * Turns each renderer call into a DrawCall appended to one list, so list order is drawing order
 * and clip pushes and pops sit among the drawing they enclose. BeginFrame empties the list and
 * resets the clip depth, and the record stays readable after EndFrame until the next BeginFrame.
 * Texts and OfKind filter that list into new lists, which outlive the frame.
 */
using Glimra.Engine.Media;
using Glimra.Engine.Scene;

namespace Glimra.Engine.UI.Rendering;

/// <summary>
/// A renderer that draws nothing and keeps the calls of the last frame, so tests can assert what
/// would be on screen. The list is reused from frame to frame.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<DrawCall> _calls = [];
    /// <summary>
    /// Pushes minus pops since BeginFrame; one pop too many leaves -1, which also counts as
    /// unbalanced.
    /// </summary>
    private int _clipDepth;

    /// <summary>
    /// A live view of the reused list: copy it before the next BeginFrame to compare two frames.
    /// </summary>
    public IReadOnlyList<DrawCall> Calls => _calls;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public Color ClearColor { get; private set; }

    /// <summary>
    /// Counts BeginFrame calls and is not reset between frames.
    /// </summary>
    public int Frames { get; private set; }

    /// <summary>Whether every pushed clip of the last frame was popped.</summary>
    public bool ClipsBalanced => _clipDepth == 0;

    public void BeginFrame(int width, int height, Color clear)
    {
        _calls.Clear();
        _clipDepth = 0;
        Width = width;
        Height = height;
        ClearColor = clear;
        Frames++;
    }

    public void PushClip(Rect rect)
    {
        _clipDepth++;
        // Stores the rectangle as passed; DrawContext has already intersected it with the outer
        // clip.
        _calls.Add(new DrawCall(DrawCallKind.PushClip, rect, Color.Clear));
    }

    public void PopClip()
    {
        _clipDepth--;
        _calls.Add(new DrawCall(DrawCallKind.PopClip, default, Color.Clear));
    }

    public void FillRect(Rect rect, Color color, float cornerRadius, float rotationDegrees = 0) =>
        _calls.Add(new DrawCall(DrawCallKind.FillRect, rect, color, cornerRadius, rotationDegrees));

    public void StrokeRect(Rect rect, Color color, float cornerRadius, float thickness) =>
        _calls.Add(new DrawCall(DrawCallKind.StrokeRect, rect, color, cornerRadius, Size: thickness));

    /// <summary>
    /// Holds a reference to the texture, not a copy of its pixels.
    /// </summary>
    public void DrawTexture(Texture texture, Rect rect, Rect uv, Color tint, float cornerRadius, float rotationDegrees = 0) =>
        _calls.Add(new DrawCall(DrawCallKind.Texture, rect, tint, cornerRadius, rotationDegrees, Texture: texture, Uv: uv));

    /// <summary>
    /// The rectangle has zero size because no text is measured here.
    /// </summary>
    public void DrawText(string text, float x, float y, float fontSize, Color color, bool rightToLeft = false) =>
        _calls.Add(new DrawCall(DrawCallKind.Text, new Rect(x, y, 0, 0), color, Size: fontSize, Text: text, RightToLeft: rightToLeft));

    public void DrawBlur(Rect rect, Color tint, float size, float cornerRadius) =>
        _calls.Add(new DrawCall(DrawCallKind.Blur, rect, tint, cornerRadius, Size: size));

    /// <summary>
    /// Width and height are signed to keep the direction: a line from (10, 20) to (4, 25) is stored
    /// with size (-6, 5).
    /// </summary>
    public void DrawLine(float x1, float y1, float x2, float y2, float thickness, Color color) =>
        _calls.Add(new DrawCall(DrawCallKind.Line, new Rect(x1, y1, x2 - x1, y2 - y1), color, Size: thickness));

    /// <summary>
    /// A centre of (50, 50) with radius 10 gives the square at (40, 40) with side 20, even when the
    /// angles cover only a sector.
    /// </summary>
    public void FillCircle(float centerX, float centerY, float radius, Color color, float startAngle = 0, float endAngle = 360) =>
        _calls.Add(new DrawCall(DrawCallKind.Circle, new Rect(centerX - radius, centerY - radius, radius * 2, radius * 2), color, radius, StartAngle: startAngle, EndAngle: endAngle));

    public void EndFrame()
    {
    }

    /// <summary>The texts drawn in the last frame, in drawing order.</summary>
    public IReadOnlyList<string> Texts()
    {
        var texts = new List<string>();
        foreach (var call in _calls)
        {
            if (call.Kind == DrawCallKind.Text)
                texts.Add(call.Text!);
        }

        return texts;
    }

    public IReadOnlyList<DrawCall> OfKind(DrawCallKind kind)
    {
        var found = new List<DrawCall>();
        foreach (var call in _calls)
        {
            if (call.Kind == kind)
                found.Add(call);
        }

        return found;
    }
}
