using Glimra.Desktop.Platform;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;
using Glimra.Engine.UI;
using Glimra.Platform;
using Glimra.Testing;

namespace Glimra.Desktop.Tests.Platform;

public sealed class DesktopGalleryTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly UISystem _ui;
    private readonly UiDriver _driver;
    private readonly GalleryTestFolder _pictures = new();

    public DesktopGalleryTests()
    {
        _ui = new UISystem(_host.Loop);
        _driver = new UiDriver(_host, _ui);
    }

    public void Dispose()
    {
        _ui.Dispose();
        _host.Dispose();
        _pictures.Dispose();
    }

    [Fact]
    public void Saving_never_overwrites_an_earlier_picture()
    {
        var gallery = Gallery();
        var album = Path.Combine(_pictures.Path, "Glimra");
        Directory.CreateDirectory(album);
        File.WriteAllText(Path.Combine(album, "glimrapic (1).png"), "someone else's");

        var saved = new[] { 10, 20, 30 }.Select(red => gallery.SaveImageToGallery(GalleryTestFolder.Solid(4, 4, (byte)red), "Glimra", "glimrapic")).ToList();

        Assert.Equal([true, true, true], saved);
        Assert.Equal(["glimrapic (1).png", "glimrapic (2).png", "glimrapic (3).png", "glimrapic.png"], Directory.GetFiles(album).Select(Path.GetFileName).Order());
        Assert.Equal("someone else's", File.ReadAllText(Path.Combine(album, "glimrapic (1).png")));
        Assert.Equal(20, Red(Path.Combine(album, "glimrapic (2).png")));
        Assert.Equal(30, Red(Path.Combine(album, "glimrapic (3).png")));
    }

    [Theory]
    [InlineData("..", "glimrapic")]
    [InlineData("Glimra/../..", "glimrapic")]
    [InlineData("Glimra", "../glimrapic")]
    public void An_album_or_file_name_cannot_reach_out_of_the_pictures_folder(string album, string fileName)
    {
        var gallery = Gallery();

        Assert.Throws<ArgumentException>(() => gallery.SaveImageToGallery(GalleryTestFolder.Solid(2, 2, 1), album, fileName));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_pictures.Path)!, "glimrapic*"));
    }

    [Fact]
    public void Without_a_file_chooser_the_in_app_list_offers_the_pictures_newest_first_and_a_tap_picks_one()
    {
        var old = _pictures.AddPicture("old.png", 1, written: DateTime.UtcNow.AddDays(-2));
        var recent = _pictures.AddPicture(Path.Combine("Trips", "recent.jpg"), 2, written: DateTime.UtcNow.AddDays(-1));
        File.WriteAllText(Path.Combine(_pictures.Path, "notes.txt"), "not a picture");
        var gallery = Gallery();
        var picked = new List<string?>();

        var permission = gallery.GetImageFromGallery(picked.Add, "", "image/*");
        _host.RunFrames(2);
        var list = gallery.OpenList!;
        var offered = list.Files;
        _driver.Click(list.Sheet.Root.Find("old.png")!);

        Assert.Equal(GalleryPermission.Granted, permission);
        Assert.Equal([recent, old], offered);
        Assert.Equal([old], picked);
        Assert.False(list.Sheet.IsOpen);
        Assert.Null(gallery.OpenList);
    }

    [Fact]
    public void Marking_pictures_in_the_list_takes_them_in_the_order_marked_and_cancel_gives_nothing()
    {
        var a = _pictures.AddPicture("a.png", 1);
        var b = _pictures.AddPicture("b.png", 2);
        var c = _pictures.AddPicture("c.png", 3);
        var gallery = Gallery();
        var picks = new List<IReadOnlyList<string>?>();

        gallery.GetImagesFromGallery(picks.Add, "", "image/*");
        _host.RunFrames(2);
        var root = gallery.OpenList!.Sheet.Root;
        _driver.Click(root.Find("c.png")!);
        _driver.Click(root.Find("b.png")!);
        _driver.Click(root.Find("a.png")!);
        _driver.Click(root.Find("b.png")!);
        _driver.Click(root.Find("Add")!);
        gallery.GetImagesFromGallery(picks.Add, "", "image/*");
        _host.RunFrames(2);
        _driver.Click(gallery.OpenList!.Sheet.Root.Find("Cancel")!);

        Assert.Equal([[c, a], null], picks);
    }

    [Fact]
    public void The_list_carries_the_title_it_was_asked_for_and_its_add_button_counts_the_marked_pictures()
    {
        _pictures.AddPicture("a.png", 1);
        _pictures.AddPicture("b.png", 2);
        var gallery = Gallery();

        gallery.GetImagesFromGallery(_ => { }, "Choose 3 photos", "image/*");
        _host.RunFrames(2);
        var root = gallery.OpenList!.Sheet.Root;
        string AddLabel() => root.Find("Add")!.GetComponentInChildren<Text>()!.Value;
        var labels = new List<string> { AddLabel() };
        _driver.Click(root.Find("a.png")!);
        labels.Add(AddLabel());
        _driver.Click(root.Find("b.png")!);
        labels.Add(AddLabel());
        _driver.Click(root.Find("a.png")!);
        labels.Add(AddLabel());

        Assert.Equal("Choose 3 photos", root.Find("Title")!.GetComponent<Text>()!.Value);
        Assert.Equal(["Add", "Add 1 photo", "Add 2 photos", "Add 1 photo"], labels);
    }

    [Fact]
    public void Image_files_dropped_onto_the_window_answer_the_open_pick()
    {
        var gallery = Gallery();
        _host.Loop.AddSystem(LoopPhase.Input, gallery);
        var picked = new List<string?>();
        gallery.GetImageFromGallery(picked.Add, "", "image/*");
        _host.RunFrames(1);
        var list = gallery.OpenList!;

        _driver.Input.DroppedFiles.AddRange(["/home/user/notes.txt", "/home/user/first.PNG", "/home/user/second.jpg"]);
        _driver.Frame();
        _driver.Input.DroppedFiles.Add("/home/user/late.png");
        _driver.Frame();

        Assert.Equal(["/home/user/first.PNG"], picked);
        Assert.False(list.Sheet.IsOpen);
    }

    [Fact]
    public void A_loaded_photo_is_scaled_down_to_its_longest_side_and_a_broken_one_loads_as_nothing()
    {
        var gallery = Gallery();
        var wide = _pictures.AddPicture("wide.png", 9, width: 1200, height: 600);
        var broken = Path.Combine(_pictures.Path, "broken.png");
        File.WriteAllText(broken, "not a PNG");

        var texture = _host.RunUntil(gallery.LoadImageAtPath(wide, 512, readable: true, mipMaps: true));
        var nothing = _host.RunUntil(gallery.LoadImageAtPath(broken, 512, readable: true, mipMaps: true));
        var missing = _host.RunUntil(gallery.LoadImageAtPath(Path.Combine(_pictures.Path, "gone.png"), 512, readable: true, mipMaps: true));

        Assert.Equal((512, 256, true, true), (texture!.Width, texture.Height, texture.MipMaps, texture.Readable));
        Assert.Equal(9, texture.Pixels![0]);
        Assert.Null(nothing);
        Assert.Null(missing);
    }

    [SkippableFact]
    public void The_file_chooser_gets_every_value_as_an_argument_of_its_own_and_its_answer_is_the_pick()
    {
        if (!OperatingSystem.IsLinux())
            throw new SkipException("The stand-in chooser is a shell script.");
        var chooser = FakeChooser("zenity", "printf '%s\\n' '/pics/a.png' '/pics/b b.png'; exit 0");
        var gallery = new DesktopGallery(_ui, _pictures.Path, chooser);
        IReadOnlyList<string>? picked = null;

        gallery.GetImagesFromGallery(paths => picked = paths, "Pick; rm -rf \"$HOME\"", "image/*");
        _host.RunUntil(() => picked is not null);

        Assert.Equal(["/pics/a.png", "/pics/b b.png"], picked);
        var arguments = File.ReadAllLines(chooser + ".args");
        Assert.Equal("--file-selection", arguments[0]);
        Assert.Contains("--title=Pick; rm -rf \"$HOME\"", arguments);
        Assert.Contains("--multiple", arguments);
        Assert.Contains("--filename=" + _pictures.Path + Path.DirectorySeparatorChar, arguments);
    }

    [SkippableFact]
    public void A_cancelled_chooser_picks_nothing_and_a_failing_one_gives_way_to_the_in_app_list()
    {
        if (!OperatingSystem.IsLinux())
            throw new SkipException("The stand-in chooser is a shell script.");
        var picks = new List<string?>();
        var cancelled = new DesktopGallery(_ui, _pictures.Path, FakeChooser("zenity", "exit 1"));
        cancelled.GetImageFromGallery(picks.Add, "", "image/*");
        _host.RunUntil(() => picks.Count == 1);
        var failing = new DesktopGallery(_ui, _pictures.Path, FakeChooser("kdialog", "echo 'cannot open display' >&2; exit 254"));

        failing.GetImageFromGallery(picks.Add, "", "image/*");
        _host.RunUntil(() => failing.OpenList is not null);

        Assert.Equal([null], picks);
        Assert.True(failing.OpenList!.Sheet.IsOpen);
    }

    private DesktopGallery Gallery() => new(_ui, _pictures.Path, dialogProgram: null);

    private static byte Red(string path) => ImageCodec.Decode(File.ReadAllBytes(path)).Texture!.Pixels![0];

    /// <summary>A script standing in for a file chooser: it writes its arguments beside itself, one a line, then runs the body.</summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private string FakeChooser(string name, string body)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_pictures.Path, "bin-" + Guid.NewGuid().ToString("N"))).FullName;
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > \"$0.args\"\n{body}\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
