/*
 * Exercises the desktop gallery: saving into an album, picking through the in-app list, dropped
 * files or an outside chooser program, and loading pictures as textures. A pick only begins with
 * the call; its answer comes later through the callback, where null means that nothing was picked.
 * The tests therefore wait for the list with Listed, or for the callback with RunUntil, before
 * they click or assert. GalleryScene supplies the host, UI, click driver and a pictures folder of
 * its own, and is disposed at the end of each test.
 */
using Glimra.Desktop.Platform;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;
using Glimra.Engine.UI;
using Glimra.Platform;
using Glimra.Testing;

namespace Glimra.Desktop.Tests.Platform;

public sealed class DesktopGalleryTests
{
    [Fact]
    public void SavingNeverOverwritesAnEarlierPicture()
    {
        using var scene = new GalleryScene();
        var gallery = scene.Gallery();
        var album = Path.Combine(scene.Pictures.Path, "Glimra");
        Directory.CreateDirectory(album);
        // A foreign file takes the first numbered name, so the saves have to get glimrapic.png,
        // then step over (1) to (2), then (3).
        File.WriteAllText(Path.Combine(album, "glimrapic (1).png"), "someone else's");

        // Each picture has its own red value, which later tells which save ended up in which file:
        // 20 in (2) and 30 in (3). ToList runs the saves here, once and in order; a lazy query
        // would save whenever it was read.
        var saved = new[] { 10, 20, 30 }.Select(red => gallery.SaveImageToGallery(GalleryTestFolder.Solid(4, 4, (byte)red), "Glimra", "glimrapic")).ToList();

        Assert.Equal([Path.Combine(album, "glimrapic.png"), Path.Combine(album, "glimrapic (2).png"), Path.Combine(album, "glimrapic (3).png")], saved);
        Assert.Equal(["glimrapic (1).png", "glimrapic (2).png", "glimrapic (3).png", "glimrapic.png"], Directory.GetFiles(album).Select(Path.GetFileName).Order());
        Assert.Equal("someone else's", File.ReadAllText(Path.Combine(album, "glimrapic (1).png")));
        Assert.Equal(20, Red(Path.Combine(album, "glimrapic (2).png")));
        Assert.Equal(30, Red(Path.Combine(album, "glimrapic (3).png")));
    }

    [Theory]
    [InlineData("..", "glimrapic")]
    [InlineData("Glimra/../..", "glimrapic")]
    [InlineData("Glimra", "../glimrapic")]
    public void AnAlbumOrFileNameCannotReachOutOfThePicturesFolder(string album, string fileName)
    {
        using var scene = new GalleryScene();
        var gallery = scene.Gallery();

        Assert.Throws<ArgumentException>(() => gallery.SaveImageToGallery(GalleryTestFolder.Solid(2, 2, 1), album, fileName));
        // Both bad album names would resolve to the parent of the pictures folder, which is
        // searched here. The bad file name would resolve to the pictures folder itself, so for
        // that case the exception is the real check.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(scene.Pictures.Path)!, "glimrapic*"));
    }

    [Fact]
    public void WithoutAFileChooserTheInAppListOffersThePicturesNewestFirstAndATapPicksOne()
    {
        using var scene = new GalleryScene();
        var old = scene.Pictures.AddPicture("old.png", 1, written: DateTime.UtcNow.AddDays(-2));
        // The newer picture lies in a subfolder, so the expected order also shows that the listing
        // goes below the top folder. Setting the write times keeps the order independent of how
        // fast the files are made.
        var recent = scene.Pictures.AddPicture(Path.Combine("Trips", "recent.jpg"), 2, written: DateTime.UtcNow.AddDays(-1));
        File.WriteAllText(Path.Combine(scene.Pictures.Path, "notes.txt"), "not a picture");
        var gallery = scene.Gallery();
        var picked = new List<string?>();

        var permission = gallery.GetImageFromGallery(picked.Add, "", "image/*");
        var list = scene.Listed(gallery);
        // Read before the tap, because a tap in a single pick closes the list at once.
        var offered = list.Files;
        scene.Driver.Click(list.Sheet.Root.Find("old.png")!);

        Assert.Equal(GalleryPermission.Granted, permission);
        Assert.Equal([recent, old], offered);
        Assert.Equal([old], picked);
        Assert.False(list.Sheet.IsOpen);
        Assert.Null(gallery.OpenList);
    }

    [Fact]
    public void MarkingPicturesInTheListTakesThemInTheOrderMarkedAndCancelGivesNothing()
    {
        using var scene = new GalleryScene();
        var a = scene.Pictures.AddPicture("a.png", 1);
        var b = scene.Pictures.AddPicture("b.png", 2);
        var c = scene.Pictures.AddPicture("c.png", 3);
        var gallery = scene.Gallery();
        var picks = new List<IReadOnlyList<string>?>();

        gallery.GetImagesFromGallery(picks.Add, "", "image/*");
        var root = scene.Listed(gallery).Sheet.Root;
        scene.Driver.Click(root.Find("c.png")!);
        scene.Driver.Click(root.Find("b.png")!);
        scene.Driver.Click(root.Find("a.png")!);
        // A second click on b takes its mark away, so the order c, b, a becomes c, a.
        scene.Driver.Click(root.Find("b.png")!);
        scene.Driver.Click(root.Find("Add")!);
        gallery.GetImagesFromGallery(picks.Add, "", "image/*");
        // Cancel has to work whether or not the folder has been listed, so two frames are enough
        // here and Listed is not needed.
        scene.Host.RunFrames(2);
        scene.Driver.Click(gallery.OpenList!.Sheet.Root.Find("Cancel")!);

        // Each pick answers once, and a cancelled one gives null, not an empty list.
        Assert.Equal([[c, a], null], picks);
    }

    [Fact]
    public void TheListCarriesTheTitleItWasAskedForAndItsAddButtonCountsTheMarkedPictures()
    {
        using var scene = new GalleryScene();
        scene.Pictures.AddPicture("a.png", 1);
        scene.Pictures.AddPicture("b.png", 2);
        var gallery = scene.Gallery();

        gallery.GetImagesFromGallery(_ => { }, "Choose 3 photos", "image/*", wanted: 3);
        var root = scene.Listed(gallery).Sheet.Root;
        // Looks the text up afresh at each call, so the labels collected after every click show
        // the state at that moment.
        string Label(string name) => root.Find(name)!.GetComponentInChildren<Text>()!.Value;
        var labels = new List<(string, string)> { (Label("Add"), Label("Message")) };
        scene.Driver.Click(root.Find("a.png")!);
        labels.Add((Label("Add"), Label("Message")));
        scene.Driver.Click(root.Find("b.png")!);
        labels.Add((Label("Add"), Label("Message")));
        scene.Driver.Click(root.Find("a.png")!);
        labels.Add((Label("Add"), Label("Message")));

        Assert.Equal("Choose 3 photos", root.Find("Title")!.GetComponent<Text>()!.Value);
        // The button's text changes in three ways: no number at 0, "photo" at 1 and "photos" at 2.
        // Unmarking a picture has to bring the count back down.
        Assert.Equal([("Add", "0 of 3 chosen"), ("Add 1 photo", "1 of 3 chosen"), ("Add 2 photos", "2 of 3 chosen"), ("Add 1 photo", "1 of 3 chosen")], labels);
    }

    [Fact]
    public void ImageFilesDroppedOntoTheWindowAnswerTheOpenPick()
    {
        using var scene = new GalleryScene();
        var gallery = scene.Gallery();
        // The gallery runs in the loop's input phase here, so that it sees the files dropped
        // during a frame.
        scene.Host.Loop.AddSystem(LoopPhase.Input, gallery);
        var picked = new List<string?>();
        gallery.GetImageFromGallery(picked.Add, "", "image/*");
        scene.Host.RunFrames(1);
        var list = gallery.OpenList!;

        // A single pick takes the first image by its name: the text file is passed over, the
        // capital extension counts, and the second picture is dropped.
        scene.Driver.Input.DroppedFiles.AddRange(["/home/user/notes.txt", "/home/user/first.PNG", "/home/user/second.jpg"]);
        scene.Driver.Frame();
        // This file arrives once the pick has been answered, so it must not call the callback a
        // second time.
        scene.Driver.Input.DroppedFiles.Add("/home/user/late.png");
        scene.Driver.Frame();

        Assert.Equal(["/home/user/first.PNG"], picked);
        Assert.False(list.Sheet.IsOpen);
    }

    [Fact]
    public void ALoadedPhotoIsScaledDownToItsLongestSideAndABrokenOneLoadsAsNothing()
    {
        using var scene = new GalleryScene();
        var gallery = scene.Gallery();
        var wide = scene.Pictures.AddPicture("wide.png", 9, width: 1200, height: 600);
        var broken = Path.Combine(scene.Pictures.Path, "broken.png");
        File.WriteAllText(broken, "not a PNG");

        var texture = scene.Host.RunUntil(gallery.LoadImageAtPath(wide, 512, readable: true, mipMaps: true));
        // A file that cannot be decoded ends the task with null, not with an exception, and so
        // does the path below that does not exist.
        var nothing = scene.Host.RunUntil(gallery.LoadImageAtPath(broken, 512, readable: true, mipMaps: true));
        var missing = scene.Host.RunUntil(gallery.LoadImageAtPath(Path.Combine(scene.Pictures.Path, "gone.png"), 512, readable: true, mipMaps: true));

        // The longer side goes from 1200 to 512, and the shorter follows in proportion: 600 * 512
        // / 1200 = 256.
        Assert.Equal((512, 256, true, true), (texture!.Width, texture.Height, texture.MipMaps, texture.Readable));
        Assert.Equal(9, texture.Pixels![0]);
        Assert.Null(nothing);
        Assert.Null(missing);
    }

    [SkippableFact]
    public void TheFileChooserGetsEveryValueAsAnArgumentOfItsOwnAndItsAnswerIsThePick()
    {
        using var scene = new GalleryScene();
        if (!OperatingSystem.IsLinux())
            throw new SkipException("The stand-in chooser is a shell script.");
        // The second path contains a space, so the answer has to be split at line ends and not at
        // blanks.
        var chooser = scene.FakeChooser("zenity", "printf '%s\\n' '/pics/a.png' '/pics/b b.png'; exit 0");
        var gallery = new DesktopGallery(scene.Ui, scene.Pictures.Path, chooser);
        IReadOnlyList<string>? picked = null;

        // The title is full of characters that a shell would act on. It must reach the program as
        // one untouched argument, which the recorded argument list confirms.
        gallery.GetImagesFromGallery(paths => picked = paths, "Pick; rm -rf \"$HOME\"", "image/*");
        scene.Host.RunUntil(() => picked is not null);

        Assert.Equal(["/pics/a.png", "/pics/b b.png"], picked);
        var arguments = File.ReadAllLines(chooser + ".args");
        Assert.Equal("--file-selection", arguments[0]);
        Assert.Contains("--title=Pick; rm -rf \"$HOME\"", arguments);
        Assert.Contains("--multiple", arguments);
        // The separator at the end marks the path as a folder to open in, not as a file to
        // preselect.
        Assert.Contains("--filename=" + scene.Pictures.Path + Path.DirectorySeparatorChar, arguments);
    }

    [SkippableFact]
    public void ACancelledChooserPicksNothingAndAFailingOneGivesWayToTheInAppList()
    {
        using var scene = new GalleryScene();
        if (!OperatingSystem.IsLinux())
            throw new SkipException("The stand-in chooser is a shell script.");
        var picks = new List<string?>();
        // Exit code 1 counts as the user's cancel, so the callback gets null.
        var cancelled = new DesktopGallery(scene.Ui, scene.Pictures.Path, scene.FakeChooser("zenity", "exit 1"));
        cancelled.GetImageFromGallery(picks.Add, "", "image/*");
        scene.Host.RunUntil(() => picks.Count == 1);
        // Another exit code, here 254 with a message on the error stream, counts as a chooser that
        // could not run. The in-app list then opens and the pick stays unanswered, which is why
        // picks still holds just the one null.
        var failing = new DesktopGallery(scene.Ui, scene.Pictures.Path, scene.FakeChooser("kdialog", "echo 'cannot open display' >&2; exit 254"));

        failing.GetImageFromGallery(picks.Add, "", "image/*");
        scene.Host.RunUntil(() => failing.OpenList is not null);

        Assert.Equal([null], picks);
        Assert.True(failing.OpenList!.Sheet.IsOpen);
    }

    [Fact]
    public void TheGridLeavesOutTheAppsOwnPicturesAndShowsABrokenFileAsAPlainTileWithItsName()
    {
        using var scene = new GalleryScene();
        var photo = scene.Pictures.AddPicture("photo.png", 1, width: 300, height: 200);
        scene.Pictures.AddPicture(Path.Combine("Glimra", "glimrapic.png"), 2);
        File.WriteAllText(Path.Combine(scene.Pictures.Path, "broken.jpg"), "not a JPEG");
        // Naming the own album is what leaves glimrapic.png out of the list; scene.Gallery() sets
        // no such album.
        var gallery = new DesktopGallery(scene.Ui, scene.Pictures.Path, dialogProgram: null, ownAlbum: "Glimra");

        gallery.GetImagesFromGallery(_ => { }, "", "image/*");
        var grid = scene.Listed(gallery);
        RawImage Picture(string name) => grid.Sheet.Root.Find(name)!.Find("Picture")!.GetComponent<RawImage>()!;
        // Thumbnails arrive after the listing, so the test waits for the good one and then gives
        // the broken tile two more frames before looking at it.
        scene.Host.RunUntil(() => Picture("photo.png").Texture is not null);
        scene.Host.RunFrames(2);

        Assert.Equal(["broken.jpg", "photo.png"], grid.Files.Select(Path.GetFileName).Order());
        Assert.Equal(GalleryThumbnails.kSize, Picture("photo.png").Texture!.Width);
        Assert.True(Picture("photo.png").Node.ActiveSelf);
        // The tile of a broken file stays in the list with its label, and only its picture node is
        // switched off.
        Assert.False(Picture("broken.jpg").Node.ActiveSelf);
        Assert.Equal("broken.jpg", grid.Sheet.Root.Find("broken.jpg")!.Find("Label")!.GetComponent<Text>()!.Value);
        Assert.Contains(photo, grid.Files);
    }

    [Fact]
    public void AFileTheCallerHasAlreadyShowsAsChosenAndATapDoesNotTakeIt()
    {
        using var scene = new GalleryScene();
        var had = scene.Pictures.AddPicture("had.png", 1);
        var other = scene.Pictures.AddPicture("other.png", 2);
        var gallery = scene.Gallery();
        var picks = new List<IReadOnlyList<string>?>();

        // The caller's own file is passed as chosen and is not part of the one wanted, so tapping
        // it must neither use up that place nor bring it into the answer.
        gallery.GetImagesFromGallery(picks.Add, "Choose 1 more photo", "image/*", wanted: 1, chosen: [had]);
        var root = scene.Listed(gallery).Sheet.Root;
        scene.Driver.Click(root.Find("had.png")!);
        scene.Driver.Click(root.Find("other.png")!);
        // Read while the list is still open, since Add closes the pick.
        var label = root.Find("had.png")!.Find("Label")!.GetComponent<Text>()!.Value;
        scene.Driver.Click(root.Find("Add")!);

        Assert.Equal("Chosen", label);
        Assert.Equal([[other]], picks);
    }

    /// <summary>
    /// Gives the first byte of the first pixel, which speaks for the whole picture because the test
    /// pictures are of one colour. A file that does not decode throws here.
    /// </summary>
    private static byte Red(string path) => ImageCodec.Decode(File.ReadAllBytes(path)).Texture!.Pixels![0];

    /// <summary>A loop with a UI system to show the in-app list on, over a pictures folder of its own.</summary>
    private sealed class GalleryScene : IDisposable
    {
        public GalleryScene()
        {
            // Host already exists through its initializer. The driver needs the UI system, so the
            // UI system is made first.
            Ui = new UISystem(Host.Loop);
            Driver = new UiDriver(Host, Ui);
        }

        public HeadlessHost Host { get; } = new();

        public UISystem Ui { get; }

        public UiDriver Driver { get; }

        public GalleryTestFolder Pictures { get; } = new();

        /// <summary>
        /// With no dialog program the gallery goes straight to its in-app list, which lets these
        /// tests run on any platform.
        /// </summary>
        public DesktopGallery Gallery() => new(Ui, Pictures.Path, dialogProgram: null);

        /// <summary>The grid the gallery opened, once the folder has been listed off the main thread.</summary>
        public GalleryGrid Listed(DesktopGallery gallery)
        {
            // Call this only after a pick has been started; until then OpenList is null and the
            // condition cannot be met.
            Host.RunUntil(() => gallery.OpenList is { IsListed: true });
            // One frame more lays the new tiles out, so a click finds them where they are drawn.
            Host.RunFrames(1);
            return gallery.OpenList!;
        }

        /// <summary>A script standing in for a file chooser: it writes its arguments beside itself, one a line, then runs the body.</summary>
        [System.Runtime.Versioning.SupportedOSPlatform("linux")]
        public string FakeChooser(string name, string body)
        {
            // Every script gets a folder of its own, so it can keep the exact name of the program
            // it plays, and several can exist in one scene.
            var folder = Directory.CreateDirectory(Path.Combine(Pictures.Path, "bin-" + Guid.NewGuid().ToString("N"))).FullName;
            var path = Path.Combine(folder, name);
            // The quoted "$@" keeps each argument whole, and printf repeats its format for each,
            // giving one line apiece in a file such as zenity.args. This comes before the body, so
            // the arguments are recorded even when the body only exits with an error.
            StandInProgram.Write(path, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > \"$0.args\"\n{body}\n");
            return path;
        }

        public void Dispose()
        {
            // The UI system goes before the loop it was built on, and the pictures folder goes
            // last, when neither can still be reading from it.
            Ui.Dispose();
            Host.Dispose();
            Pictures.Dispose();
        }
    }
}
