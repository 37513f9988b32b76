/*
 * Drives the add-photo sheet as a user would, with clicks on nodes and answers from the fixture's
 * gallery, while the host is stepped until the tiles appear. Picking and selecting are separate: a
 * picked photo becomes a tile, and a later tap on that tile reports its texture to the listeners
 * and sets the main screen's SelectedImage. The helpers at the end open the sheet from the main
 * screen or build a PhotoWidget without a sheet. Many tests copy state between two clicks, because
 * the objects they look at keep changing.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Picture;

namespace Glimra.Tests.Picture;

public sealed class AddPhotoSheetTests
{
    [Fact]
    public void APhotoPickedThroughTheAddTileGetsATileButIsNotSelectedUntilTapped()
    {
        using var app = new PictureFixture();
        var main = app.ShowMainScreen();
        var path = app.Gallery.Add("/photos/bird.png", TestPictures.Solid(6, 6, 8));
        var sheet = OpenSheet(app, main);
        var reported = new List<Texture?>();
        sheet.AddPhotoSelectionListener(reported.Add);

        app.Driver.Click(sheet.Node.Find(nameof(AddPhotoItem))!);
        // The pick started by the click waits for this answer, and the tile appears later in the
        // loop, hence the RunUntil.
        app.Gallery.Answer(path);
        app.Host.RunUntil(() => sheet.PhotoWidget.PhotoItems.Count == 1);
        var tile = sheet.PhotoWidget.PhotoItems[0];
        // Read before the tap; the same members have other values by the time the asserts run.
        var (selectedAfterPick, reportedAfterPick, attachedAfterPick) = (tile.IsSelected, reported.Count, main.SelectedImage);
        app.Driver.Click(tile.Node);

        Assert.Equal((false, 0, null), (selectedAfterPick, reportedAfterPick, attachedAfterPick));
        Assert.True(tile.IsSelected);
        Assert.Same(app.Gallery.Files[path], reported.Single());
        Assert.Same(app.Gallery.Files[path], main.SelectedImage);
    }

    [Fact]
    public void TappingTheHighlightedTileDeselectsItAndTheListenersGetNothing()
    {
        using var app = new PictureFixture();
        var main = app.ShowMainScreen();
        var sheet = OpenSheetWithPhotos(app, main, 2);
        var reported = new List<Texture?>();
        sheet.AddPhotoSelectionListener(reported.Add);
        var (first, second) = (sheet.PhotoWidget.PhotoItems[0], sheet.PhotoWidget.PhotoItems[1]);

        app.Driver.Click(first.Node);
        app.Driver.Click(second.Node);
        var highlighted = (first.IsSelected, second.IsSelected);
        app.Driver.Click(second.Node);

        Assert.Equal((false, true), highlighted);
        // One report per tap: the first photo, the second, then null for the deselection. Moving
        // from one tile to the other sends no null in between.
        Assert.Equal([first.Texture, second.Texture, null], reported);
        Assert.False(first.IsSelected || second.IsSelected);
        Assert.Null(main.SelectedImage);
    }

    [Fact]
    public void InSeveralPhotosModeWithoutSelectionATapHighlightsNothingButStillReportsThePhoto()
    {
        using var app = new PictureFixture();
        var photos = new[] { TestPictures.Solid(4, 4, 1), TestPictures.Solid(4, 4, 2) };
        var widget = MultiWidget(app);
        app.Driver.Click(widget.Node.Find(nameof(AddPhotoItem))!);
        // Both paths go into one Answer, since the widget in this mode opens a single pick for
        // several photos.
        app.Gallery.Answer(app.Gallery.Add("/p/1.png", photos[0]), app.Gallery.Add("/p/2.png", photos[1]));
        app.Host.RunUntil(() => widget.PhotoItems.Count == 2);
        var reported = new List<Texture?>();
        widget.AddPhotoSelectionListener(reported.Add);

        app.Driver.Click(widget.PhotoItems[1].Node);
        // With selection allowed, a second tap on the same tile would report null. Here it reports
        // the photo again.
        app.Driver.Click(widget.PhotoItems[1].Node);

        Assert.True(app.Gallery.Picks.Single().Multiple);
        Assert.Equal(photos, widget.PhotoItems.Select(item => item.Texture));
        Assert.Equal([photos[1], photos[1]], reported);
        Assert.DoesNotContain(widget.PhotoItems, item => item.IsSelected);
    }

    [Fact]
    public void TheSheetHidesTheBannerWhileUpAndAsksForItWhenItGoes()
    {
        using var app = new PictureFixture();
        var sheet = OpenSheet(app, app.ShowMainScreen());
        // Copies the list, because closing the sheet adds "show" to the same one.
        var whileUp = app.Ads.Calls.ToArray();

        app.Driver.Click(sheet.Node.Find("CloseButton")!);
        // The sheet is not gone as soon as the button is clicked, so the loop runs until its node
        // is destroyed.
        app.Host.RunUntil(() => sheet.Node.IsDestroyed);

        Assert.Equal(["hide"], whileUp);
        Assert.Equal(["hide", "show"], app.Ads.Calls);
    }

    [Fact]
    public void EveryPhotoPickedInThisRunIsOfferedAgainByTheNextSheet()
    {
        using var app = new PictureFixture();
        var main = app.ShowMainScreen();
        var first = OpenSheetWithPhotos(app, main, 2);
        app.Driver.Click(first.Node.Find("CloseButton")!);
        app.Host.RunUntil(() => first.Node.IsDestroyed);

        var second = OpenSheet(app, main);

        Assert.Equal(app.GalleryService.SingleLoadedTextures, second.PhotoWidget.PhotoItems.Select(item => item.Texture));
        // Without this count the comparison above would also pass with both lists empty.
        Assert.Equal(2, second.PhotoWidget.PhotoItems.Count);
    }

    private static AddPhotoBottomScreen OpenSheet(PictureFixture app, MainScreen main)
    {
        app.Driver.Click(main.KeyPhraseInput.Node.Find("AddPhotoButton")!);
        var sheet = Assert.IsType<AddPhotoBottomScreen>(app.Screens.Current);
        // Gives the loop half a second before callers click in the sheet or read its tiles.
        app.Host.Advance(TimeSpan.FromSeconds(0.5));
        return sheet;
    }

    private static AddPhotoBottomScreen OpenSheetWithPhotos(PictureFixture app, MainScreen main, int count)
    {
        var sheet = OpenSheet(app, main);
        // Waits for each tile before starting the next pick, so the tiles stand in the order of
        // the picks. The index gives each photo its own path and its own solid colour.
        for (var i = 0; i < count; i++)
        {
            app.Driver.Click(sheet.Node.Find(nameof(AddPhotoItem))!);
            app.Gallery.Answer(app.Gallery.Add($"/photos/{i}.png", TestPictures.Solid(4, 4, (byte)i)));
            app.Host.RunUntil(() => sheet.PhotoWidget.PhotoItems.Count == i + 1);
        }

        return sheet;
    }

    private static PhotoWidget MultiWidget(PictureFixture app)
    {
        var canvas = app.Ui.CreateCanvas("Widget");
        var widget = app.Container.InstantiateTemplate<PhotoWidget>(new MultiWidgetTemplate(), canvas.RectTransform);
        app.Host.RunFrames(2);
        return widget;
    }

    /// <summary>
    /// Hosts a PhotoWidget directly on a canvas, so that Multi loading and allowSelection: false
    /// can be set without going through a sheet.
    /// </summary>
    private sealed class MultiWidgetTemplate : NodeTemplate
    {
        public override string Name => "MultiPhotos";

        protected override void Build(Node root)
        {
            root.RectTransform.StretchToParent();
            PhotoWidget.Build(root, 200, PhotoWidgetLoading.Multi, allowSelection: false);
        }
    }
}
