/*
 * Builds the showcase page on a canvas of its own and takes it down again. Setup leads to the
 * constructor, which makes the textures, the canvas and a scrolling column, then lets each section
 * add its rows, so the order of the Build calls is the order down the page. The scene keeps the
 * canvas, the textures and the backdrop's tweens because Dispose has to release all three.
 */
using Glimra.UI;
using System.Numerics;
using Glimra.Desktop.Hosting;
using Glimra.Engine.Scene;
using Glimra.Engine.Tweening;
using Glimra.Engine.UI;
using Glimra.Engine.UI.Layout;

namespace Glimra.Desktop.Showcase;

/// <summary>Every widget of the UI toolkit on one page, in the app's look.</summary>
internal sealed class ShowcaseScene : IDisposable
{
    public const string CanvasName = "Showcase";

    private readonly Node _canvas;
    private readonly ShowcaseAssets _assets;
    private readonly IReadOnlyList<Tween> _tweens;

    private ShowcaseScene(UISystem ui)
    {
        ui.ClearColor = Theme.Background;
        _assets = new ShowcaseAssets();
        _canvas = ui.CreateCanvas(CanvasName).Node;
        var page = ScrollingPage(_canvas);

        Header(page);
        ButtonsSection.Build(page);
        ProgressSection.Build(page);
        TextFieldSection.Build(page);
        StylesSection.Build(page, _assets);
        _tweens = BackdropSection.Build(page, _assets);
        MotionSection.Build(page);
    }

    /// <summary>
    /// The caller owns the result; disposing it is what removes the page.
    /// </summary>
    public static IDisposable? Setup(HostServices host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return new ShowcaseScene(host.Ui);
    }

    public void Dispose()
    {
        // Tweens stop first, so none is left to change a node that has been destroyed; the
        // textures go last, once no node of the page draws them.
        foreach (var tween in _tweens)
            tween.Kill();
        _canvas.Destroy();
        _assets.Dispose();
    }

    /// <summary>A column of rows that scrolls up and down when the window is too short for it.</summary>
    private static Node ScrollingPage(Node canvas)
    {
        var viewport = Widgets.Fill(canvas, "PageViewport");
        Widgets.Panel(viewport, Engine.Media.Color.Clear, 0); // catches drags and the wheel between widgets
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;

        var page = new Node("Page", viewport);
        var rect = page.RectTransform;
        // Anchors and pivot sit on the viewport's top edge: the page takes the viewport's width
        // and grows downwards as the fitter sets its height. A centred pivot would push the title
        // up as rows were added.
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = Vector2.Zero;
        var column = page.AddComponent<VerticalLayoutGroup>();
        column.Padding = RectOffset.All(Theme.Spacing);
        column.Spacing = 18;
        // Rows keep the heights given to Widgets.Row instead of sharing out spare height.
        column.ChildForceExpandHeight = false;
        page.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = rect;
        return page;
    }

    private static void Header(Node page)
    {
        var title = Widgets.Row(page, "Title", Theme.TitleSize * 1.3f);
        Widgets.Label(title, "Text", "Glimra UI", Theme.TitleSize, Theme.TextPrimary);
        var subtitle = Widgets.Row(page, "Subtitle", Theme.CaptionSize * 1.4f);
        Widgets.Label(subtitle, "Text", "Every widget in the app's look", Theme.CaptionSize, Theme.TextSecondary);
    }
}
