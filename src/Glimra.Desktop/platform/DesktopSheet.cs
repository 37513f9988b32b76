using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Engine.UI.EventSystems;
using Glimra.Engine.UI.Layout;
using Glimra.UI;

namespace Glimra.Desktop.Platform;

/// <summary>
/// A sheet the desktop stand-ins draw on a canvas of their own, over the app and its test ads: a
/// veil that keeps taps from the app, and a panel along the bottom with a title, a message, an
/// optional scrolling list and a column of actions.
/// </summary>
public sealed class DesktopSheet
{
    public const int kSortOrder = 1100;

    private const float kActionHeight = 128;
    private const float kActionGap = 24;
    private const float kHeaderHeight = 200;

    private readonly Canvas _canvas;
    private readonly Node _actions;
    private readonly RectTransform? _list;
    private readonly Text _message;

    private DesktopSheet(Canvas canvas, Node actions, RectTransform? list, Text message)
    {
        _canvas = canvas;
        _actions = actions;
        _list = list;
        _message = message;
    }

    public bool IsOpen => !_canvas.Node.IsDestroyed;

    /// <summary>The sheet's root, for tests and tools.</summary>
    public Node Root => _canvas.Node;

    /// <summary>The content of the scrolling list, for a sheet that lays its items out itself; null without a list.</summary>
    public RectTransform? List => _list;

    public void SetMessage(string message) => _message.Value = message;

    /// <param name="listHeight">Room for a scrolling list above the actions; 0 for none.</param>
    /// <param name="actionCount">How many actions will be added.</param>
    public static DesktopSheet Open(UISystem ui, string name, string title, string message, float listHeight, int actionCount)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var canvas = ui.CreateCanvas(name, kSortOrder);
        var root = canvas.Node;
        root.AddComponent<FocusScope>();
        UiNodes.Fill(UiNodes.Stretched(root, "Veil"), Theme.Background.WithAlpha(0.7f));

        var actionsHeight = (actionCount * (kActionHeight + kActionGap)) - kActionGap;
        var panelHeight = kHeaderHeight + (listHeight > 0 ? listHeight + Theme.Spacing : 0) + actionsHeight + (2 * Theme.Spacing);
        var panel = UiNodes.BottomPanel(root, panelHeight);

        UiNodes.Label(UiNodes.TopRow(panel, "Title", Theme.Spacing, 72, Theme.Spacing), title, Theme.BodySize, Theme.TextPrimary, TextAnchor.MiddleLeft);
        var text = UiNodes.Label(UiNodes.TopRow(panel, "Message", Theme.Spacing + 80, 100, Theme.Spacing), message, Theme.CaptionSize, Theme.TextSecondary, TextAnchor.UpperLeft);
        text.Overflow = TextOverflow.Ellipsis;

        RectTransform? list = null;
        if (listHeight > 0)
            list = BuildList(UiNodes.TopRow(panel, "List", Theme.Spacing + kHeaderHeight, listHeight, Theme.Spacing));

        var actions = new Node("Actions", panel);
        var actionsRect = actions.RectTransform;
        actionsRect.AnchorMin = Vector2.Zero;
        actionsRect.AnchorMax = new Vector2(1, 0);
        actionsRect.Pivot = new Vector2(0.5f, 0);
        actionsRect.AnchoredPosition = new Vector2(0, Theme.PillRadius + Theme.Spacing);
        actionsRect.SizeDelta = new Vector2(-2 * Theme.Spacing, actionsHeight);
        var column = actions.AddComponent<VerticalLayoutGroup>();
        column.Spacing = kActionGap;
        column.ChildForceExpandHeight = false;
        return new DesktopSheet(canvas, actions, list, text);
    }

    /// <summary>
    /// A pill in the column of actions, in the order added; the first primary one has the accent fill.
    /// The one that <paramref name="cancels"/> is what Esc presses.
    /// </summary>
    public Button AddAction(string label, bool primary = false, bool cancels = false)
    {
        var node = new Node(label, _actions);
        node.AddComponent<LayoutElement>().PreferredHeight = kActionHeight;
        var background = UiNodes.Fill(node, primary ? Color.White : Theme.Card, Theme.PillRadius);
        if (primary)
            background.Texture = Theme.AccentGradient;
        UiNodes.Label(UiNodes.Stretched(node, "Label"), label, Theme.BodySize, Theme.TextPrimary, TextAnchor.MiddleCenter);
        var button = node.AddComponent<Button>();
        button.MinimumHitSize = Theme.MinimumHitSize;
        if (cancels)
            _canvas.Node.GetComponent<FocusScope>()!.CancelButton = button;
        return button;
    }

    public void Close()
    {
        if (IsOpen)
            _canvas.Node.Destroy();
    }

    private static RectTransform BuildList(Node viewport)
    {
        var content = new Node("Rows", viewport);
        var rect = content.RectTransform;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = Vector2.Zero;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 16;
        column.ChildForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Content = rect;
        scroll.Horizontal = false;
        UiNodes.Fill(viewport, Color.Clear);
        return rect;
    }
}
