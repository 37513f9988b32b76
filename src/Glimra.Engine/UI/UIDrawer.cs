using Glimra.Engine.Scene;
using Glimra.Engine.UI.Rendering;

namespace Glimra.Engine.UI;

/// <summary>
/// The draw walk: canvases in sort order, nodes depth-first in sibling order, opacity multiplied
/// down through canvas groups, fully transparent subtrees skipped, masks clipping their children;
/// the keyboard's focus ring over the canvas of the control it is on.
/// </summary>
internal sealed class UIDrawer(UISystem ui)
{
    // In canvas units: clear of the control's edge, and thick enough to see at a glance.
    private const float FocusRingGap = 6;
    private const float FocusRingWidth = 8;

    private static readonly Media.Color FocusRingColor = new(1, 1, 1);
    private static readonly Media.Color FocusRingInner = new(0.08f, 0.09f, 0.11f);

    private readonly DrawContext _context = new();

    public void Draw(IRenderer renderer, List<Canvas> canvases)
    {
        _context.Renderer = renderer;
        _context.Time = ui.Loop.Time;
        renderer.BeginFrame(ui.ScreenWidth, ui.ScreenHeight, ui.ClearColor);
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled)
                continue;
            _context.BeginCanvas(canvas.ScaleFactor, canvas.PixelSize.Y);
            DrawNode(canvas.Node, 1f, true);
            if (ui.EventSystem.FocusRingTarget is { } focused && focused.GetComponentInParent<Canvas>() == canvas)
                DrawFocusRing(focused);
        }

        renderer.EndFrame();
    }

    /// <summary>
    /// A light ring with a dark one inside it, a little outside the control: a shape that reads
    /// on dark panels and on the bright accent alike, not a change of colour alone.
    /// </summary>
    private void DrawFocusRing(Component control)
    {
        var gap = _context.ToPixels(FocusRingGap);
        var width = Math.Max(2, _context.ToPixels(FocusRingWidth));
        var rect = _context.ToScreen(control.RectTransform.WorldRect);
        var radius = _context.ToPixels(control.GetComponent<Image>()?.CornerRadius ?? 0);
        var outer = new Rect(rect.X - gap - width, rect.Y - gap - width, rect.Width + (2 * (gap + width)), rect.Height + (2 * (gap + width)));
        _context.Renderer.StrokeRect(outer, FocusRingColor, radius + gap + width, width);
        var inner = new Rect(rect.X - gap, rect.Y - gap, rect.Width + (2 * gap), rect.Height + (2 * gap));
        _context.Renderer.StrokeRect(inner, FocusRingInner, radius + gap, Math.Max(1, width / 2));
    }

    private void DrawNode(Node node, float alpha, bool interactable)
    {
        if (!node.ActiveSelf)
            return;
        var components = node.Components;
        RectMask2D? mask = null;
        var drawOwn = true;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { Enabled: true } group:
                    alpha *= group.Alpha;
                    interactable &= group.Interactable;
                    break;
                case Button { Enabled: true, DisabledAlpha: < 1 } button when !button.Interactable || !interactable:
                    alpha *= button.DisabledAlpha;
                    break;
                case RectMask2D { Enabled: true } clip:
                    mask = clip;
                    drawOwn = clip is not Mask { ShowMaskGraphic: false };
                    break;
            }
        }

        if (alpha <= 0)
            return;
        if (drawOwn)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { Enabled: true } graphic)
                    graphic.Draw(_context, alpha, interactable);
            }
        }

        if (mask is not null)
            _context.PushClip(node.RectTransform.WorldRect);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            DrawNode(children[i], alpha, interactable);
        if (mask is not null)
            _context.PopClip();
    }
}
