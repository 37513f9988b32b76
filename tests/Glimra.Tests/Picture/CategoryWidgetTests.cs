/*
 * Tests CategoryWidget on a canvas of its own, outside the picture screen. WidgetScene holds the
 * loop, the UI system and the driver that presses nodes, and its Widget method binds a fixed list
 * of styles and builds the widget from a small template. The tests then find the parts of a card
 * by node name, such as "Border", "Name" and "CategoryImage", so renaming those nodes breaks them.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Logging;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Picture;
using Glimra.Testing;

namespace Glimra.Tests.Picture;

public sealed class CategoryWidgetTests
{
    [Fact]
    public void AStyleWithoutATextureShowsItsDecodedPictureOrAPlainCardWhenThatFails()
    {
        using var scene = new WidgetScene();
        // Capturing starts before the widget is built, because the decoding error is logged while
        // the cards are made.
        using var log = Log.Capture();
        // The first picture is recognised later by its red value of 61. The second has "@@@" as
        // its data, which is not valid Base64, so decoding must fail.
        var widget = scene.Widget(
            new Category { id = 1, name = "Sent", image = "data:image/png;base64," + Convert.ToBase64String(TestPictures.Png(5, 5, 61)) },
            new Category { id = 2, name = "Broken", image = "data:image/png;base64,@@@" });

        var pictures = widget.Items.Select(item => item.Node.Find("CategoryImage")!.GetComponent<RawImage>()!).ToArray();

        Assert.Equal(61, TestPictures.RedOf(pictures[0].Texture!));
        // The failed card has no texture and falls back to the panel colour, and both cards keep
        // their names, so one bad picture does not spoil the list.
        Assert.Null(pictures[1].Texture);
        Assert.Equal(Glimra.UI.Theme.Panel, pictures[1].Color);
        Assert.Equal(["Sent", "Broken"], widget.Items.Select(item => item.Node.Find("Name")!.GetComponent<Text>()!.Value));
        Assert.True(log.Contains(LogLevel.Error, "The picture of the style \"Broken\" could not be decoded"));
    }

    [Fact]
    public void ResettingClearsOnlyTheLookAndAListThatIsNotInteractableIgnoresPresses()
    {
        using var scene = new WidgetScene();
        var widget = scene.Widget(new Category { id = 1, name = "One" }, new Category { id = 2, name = "Two" });
        var handled = new List<Category?>();
        widget.AddSelectionHandler(handled.Add);
        scene.Driver.Click(widget.Items[1].Node.Find("Border")!);

        widget.ResetSelection();
        // Taken between the reset and the next press. The highlight is gone, but SelectedCategory
        // still has id 2, and the handler count stays at 1 because a reset does not report
        // anything.
        var afterReset = (widget.SelectedCategory?.id, widget.Items[1].IsSelected, handled.Count);
        widget.SetInteractable(false);
        scene.Driver.Click(widget.Items[0].Node.Find("Border")!);

        Assert.Equal((2, false, 1), afterReset);
        Assert.Equal(2, widget.SelectedCategory?.id);
        Assert.False(widget.Items[0].IsSelected);
        Assert.Single(handled);
    }

    [Fact]
    public void SelectingByCodeMatchesTheStyleById()
    {
        using var scene = new WidgetScene();
        var widget = scene.Widget(new Category { id = 1, name = "One" }, new Category { id = 2, name = "Two" });
        // A separate object that shares only the id with the widget's second style.
        var sameStyle = new Category { id = 2, name = "Two, as the onboarding knows it" };

        widget.SelectCategory(sameStyle);

        Assert.True(widget.Items[1].IsSelected);
        // SelectedCategory becomes the object passed in, not the widget's own entry with the same
        // id.
        Assert.Same(sameStyle, widget.SelectedCategory);
    }

    [Fact]
    public void ANameWiderThanASmallCardShrinksToFitAndOnlyAMuchLongerOneEndsInAnEllipsis()
    {
        // The picture screen's cards are 180 units wide.
        string[] shipped = ["Anime", "Watercolor", "Cyberpunk", "Oil painting", "Pixel art", "Sketch", "3D render", "Fantasy"];
        using var scene = new WidgetScene();
        // The overlong name goes last, which the split into builtIn and longest below relies on.
        var widget = scene.Widget(180, [.. shipped.Select((name, i) => new Category { id = i + 1, name = name }), new Category { id = 99, name = "A remarkably long style name" }]);

        var names = widget.Items.Select(item => item.Node.Find("Name")!.GetComponent<Text>()!).ToList();
        var builtIn = names[..^1];
        var longest = names[^1];

        // Proves that shrinking really takes place; if all names fitted at full size, the checks
        // below would pass without testing it.
        Assert.Contains(builtIn, n => n.Value == "Oil painting" && n.FontSize < Glimra.UI.Theme.CaptionSize);
        // The first line equals the whole name, so the name is neither wrapped nor cut.
        Assert.All(builtIn, n => Assert.Equal(n.Value, n.GetLine(0)));
        Assert.All(builtIn, n => Assert.True(n.PreferredWidth <= n.RectTransform.Rect.Width + 0.01f, $"\"{n.Value}\" is wider than its card"));
        // A name that fits keeps the full caption size, so shrinking is decided per card.
        Assert.Equal(Glimra.UI.Theme.CaptionSize, names.Single(n => n.Value == "Anime").FontSize);
        Assert.EndsWith("…", longest.GetLine(0), StringComparison.Ordinal);
        // Text shrinks no further than three quarters of the caption size; what still does not fit
        // is cut with the ellipsis.
        Assert.Equal(Glimra.UI.Theme.CaptionSize * 0.75f, longest.FontSize, 2);
    }

    /// <summary>A loop with a UI system, to build the widget on a canvas and press it.</summary>
    private sealed class WidgetScene : IDisposable
    {
        private readonly HeadlessHost _host = new();
        private readonly UISystem _ui;

        public WidgetScene()
        {
            _ui = new UISystem(_host.Loop);
            Driver = new UiDriver(_host, _ui);
        }

        public UiDriver Driver { get; }

        public CategoryWidget Widget(params Category[] categories) => Widget(200, categories);

        public CategoryWidget Widget(float side, params Category[] categories)
        {
            // The styles must be bound before the template is instantiated, since the widget takes
            // them from this container. Each widget gets its own container, so lists do not mix.
            var container = new DiContainer();
            container.BindInstance<ICategoriesService>(new GivenCategories(categories));
            var canvas = _ui.CreateCanvas("UI");
            var widget = container.InstantiateTemplate<CategoryWidget>(new WidgetTemplate(side), canvas.RectTransform);
            // Callers read Items right after this returns, so the loop runs a few frames here for
            // the widget to fill itself.
            _host.RunFrames(3);
            return widget;
        }

        public void Dispose()
        {
            // Goes before the host, because the UI system was built on the host's loop.
            _ui.Dispose();
            _host.Dispose();
        }
    }

    /// <summary>
    /// Answers with a task that is already completed, so the widget has its styles without a call
    /// to Bootstrap.
    /// </summary>
    private sealed class GivenCategories(IReadOnlyList<Category> categories) : ICategoriesService
    {
        public void Bootstrap()
        {
        }

        public Task<IReadOnlyList<Category>> Categories() => Task.FromResult(categories);
    }

    /// <summary>
    /// Passes side on to the widget as the card size in UI units, so a test can choose how much
    /// room a name has.
    /// </summary>
    private sealed class WidgetTemplate(float side) : NodeTemplate
    {
        public override string Name => "Styles";

        protected override void Build(Node root)
        {
            root.RectTransform.StretchToParent();
            CategoryWidget.Build(root, side);
        }
    }
}
