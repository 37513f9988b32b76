using Glimra.Engine.Scene;
using Raylib_cs;

namespace Glimra.Desktop.Rendering;

/// <summary>Nested scissor rectangles in screen pixels; each push intersects with the one below.</summary>
internal sealed class ClipStack
{
    private readonly Stack<Rect> _clips = new();

    public bool IsEmpty => _clips.Count == 0;

    public Rect Current => _clips.Peek();

    public void Push(Rect rect)
    {
        _clips.Push(_clips.Count == 0 ? rect : _clips.Peek().Intersect(rect));
        Apply();
    }

    public void Pop()
    {
        if (_clips.Count == 0)
            return;
        _clips.Pop();
        Apply();
    }

    public void Clear()
    {
        if (_clips.Count == 0)
            return;
        _clips.Clear();
        Raylib.EndScissorMode();
    }

    /// <summary>Sets the current clip on the bound target again (after drawing into another one).</summary>
    public void Apply()
    {
        if (_clips.Count == 0)
        {
            Raylib.EndScissorMode();
            return;
        }

        var clip = _clips.Peek();
        // Whole pixels that the rectangle touches; an empty clip still scissors everything away.
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        var right = (int)MathF.Ceiling(clip.XMax);
        var bottom = (int)MathF.Ceiling(clip.YMax);
        Raylib.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }
}
