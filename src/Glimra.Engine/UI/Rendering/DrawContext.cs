using System.Numerics;
using Glimra.Engine.Scene;

namespace Glimra.Engine.UI.Rendering;

/// <summary>
/// What a graphic needs while it draws: the renderer, the canvas's conversion from canvas space
/// (y up) to screen pixels (y down), the current clip and the frame time (caret blink, spinners).
/// </summary>
public sealed class DrawContext
{
    private readonly List<Rect> _clips = [];

    internal DrawContext()
    {
    }

    public IRenderer Renderer { get; internal set; } = null!;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 1;

    public float ScreenHeight { get; private set; }

    public double Time { get; internal set; }

    internal void BeginCanvas(float scale, float screenHeight)
    {
        Scale = scale;
        ScreenHeight = screenHeight;
        _clips.Clear();
    }

    public Vector2 ToScreen(Vector2 canvasPoint) => new(canvasPoint.X * Scale, ScreenHeight - (canvasPoint.Y * Scale));

    public Rect ToScreen(Rect canvasRect) => new(
        canvasRect.X * Scale,
        ScreenHeight - (canvasRect.YMax * Scale),
        canvasRect.Width * Scale,
        canvasRect.Height * Scale);

    public float ToPixels(float canvasUnits) => canvasUnits * Scale;

    /// <summary>Whether a canvas-space rectangle is at least partly inside the current clip.</summary>
    public bool IsVisible(Rect canvasRect) => _clips.Count == 0 || canvasRect.Overlaps(_clips[^1]);

    internal void PushClip(Rect canvasRect)
    {
        var clip = _clips.Count == 0 ? canvasRect : canvasRect.Intersect(_clips[^1]);
        _clips.Add(clip);
        Renderer.PushClip(ToScreen(clip));
    }

    internal void PopClip()
    {
        _clips.RemoveAt(_clips.Count - 1);
        Renderer.PopClip();
    }
}
