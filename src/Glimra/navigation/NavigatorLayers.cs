using Glimra.Engine.Scene;

namespace Glimra.Navigation;

/// <summary>
/// The three navigators' rectangles in one canvas, stretched over it and ordered by sibling index:
/// screens are drawn first, modals over them, alerts over everything.
/// </summary>
public sealed class NavigatorLayers
{
    private NavigatorLayers(RectTransform screens, RectTransform modals, RectTransform alerts)
    {
        Screens = screens;
        Modals = modals;
        Alerts = alerts;
    }

    public RectTransform Screens { get; }

    public RectTransform Modals { get; }

    public RectTransform Alerts { get; }

    public static NavigatorLayers Create(RectTransform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        return new NavigatorLayers(Layer(canvas, "ScreensLayer"), Layer(canvas, "ModalsLayer"), Layer(canvas, "AlertsLayer"));
    }

    private static RectTransform Layer(RectTransform canvas, string name)
    {
        var node = new Node(name, canvas.Node);
        node.RectTransform.StretchToParent();
        return node.RectTransform;
    }
}
