using System.Numerics;
using Glimra.Engine.Scene;

namespace Glimra.Engine.UI.EventSystems;

/// <summary>
/// The pointer as the handlers see it. Positions are screen pixels (y down); the canvas values
/// are in canvas units (y up). One instance is reused for every event.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel notches; positive scrolls towards the start of the content.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The canvas the pointer is over (for a drag: the one it went down on).</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The top-most node under the pointer.</summary>
    public Node? Hit { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Whether releasing now still counts as a click (no drag started since the press).</summary>
    public bool EligibleForClick { get; internal set; }

    public Vector2 CanvasPosition => Canvas?.ScreenToCanvas(Position) ?? Position;

    public Vector2 CanvasDelta
    {
        get
        {
            var scale = Canvas?.ScaleFactor ?? 1;
            return new Vector2(Delta.X / scale, -Delta.Y / scale);
        }
    }
}
