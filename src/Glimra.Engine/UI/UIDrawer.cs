/*
 * Turns the canvas tree into renderer calls for one frame. Draw points the one reused context at
 * the renderer it is given, then DrawNode recurses from each canvas's node. The list is walked as
 * it stands, so UISystem sorts it first.
 */
using Glimra.Engine.Scene;
using Glimra.Engine.UI.Rendering;

namespace Glimra.Engine.UI;

/// <summary>
/// The draw walk: canvases in sort order, nodes depth-first in sibling order, opacity multiplied
/// down through canvas groups, fully transparent subtrees skipped, masks clipping their children.
/// </summary>
internal sealed class UIDrawer(UISystem ui)
{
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
        }

        renderer.EndFrame();
    }

    /// <summary>
    /// Both values are passed by copy, so a group affects its own node and descendants but not
    /// siblings; nested groups of 0.5 and 0.5 draw at 0.25.
    /// </summary>
    private void DrawNode(Node node, float alpha, bool interactable)
    {
        if (!node.ActiveSelf)
            return;
        var components = node.Components;
        RectMask2D? mask = null;
        var drawOwn = true;
        // Groups and masks are gathered before any graphic draws, so their place among the
        // components doesn't matter; of several enabled masks the last wins.
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { Enabled: true } group:
                    alpha *= group.Alpha;
                    interactable &= group.Interactable;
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

        // Pushed after the node's own graphics, so the mask clips only descendants; the pop below
        // must match it.
        if (mask is not null)
            _context.PushClip(node.RectTransform.WorldRect);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            DrawNode(children[i], alpha, interactable);
        if (mask is not null)
            _context.PopClip();
    }
}
