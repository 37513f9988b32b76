using Glimra.Desktop.Platform;
using Glimra.Engine.UI;
using Glimra.Platform;
using Glimra.Testing;

namespace Glimra.Desktop.Tests.Platform;

public sealed class DesktopShareSheetTests : IDisposable
{
    private const string kFile = "/tmp/glimra-cache/tmp_glimra.png";

    private readonly HeadlessHost _host = new();
    private readonly UISystem _ui;
    private readonly UiDriver _driver;
    private readonly List<string> _opened = [];

    public DesktopShareSheetTests()
    {
        _ui = new UISystem(_host.Loop);
        _driver = new UiDriver(_host, _ui);
    }

    public void Dispose()
    {
        _ui.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData("Copy file path", true, ShareResult.Shared, kFile, null)]
    [InlineData("Open folder", true, ShareResult.Shared, null, "/tmp/glimra-cache")]
    [InlineData("Open folder", false, ShareResult.NotShared, null, "/tmp/glimra-cache")]
    [InlineData("Cancel", true, ShareResult.NotShared, null, null)]
    public void Each_choice_of_the_sheet_ends_it_with_its_outcome(string choice, bool folderOpens, ShareResult expected, string? clipboard, string? opened)
    {
        var sheet = new DesktopShareSheet(_ui, folder =>
        {
            _opened.Add(folder);
            return folderOpens;
        });
        var results = new List<ShareResult>();

        sheet.Share(kFile, "Shared from Glimra", results.Add);
        _host.RunFrames(2);
        var shown = _driver.VisibleTexts();
        _driver.Click(sheet.OpenSheet!.Root.Find(choice)!);

        Assert.Contains("\"Shared from Glimra\" with tmp_glimra.png", shown);
        Assert.Equal([expected], results);
        Assert.Equal(clipboard, _ui.Clipboard.GetText());
        Assert.Equal(opened is null ? [] : [opened], _opened);
        Assert.Null(sheet.OpenSheet);
    }

    [Fact]
    public void A_second_share_replaces_an_open_sheet_whose_outcome_stays_unknown()
    {
        var sheet = new DesktopShareSheet(_ui, _ => true);
        var results = new List<ShareResult>();
        sheet.Share(kFile, "Shared from Glimra", results.Add);
        var first = sheet.OpenSheet!;

        sheet.Share(kFile, "Shared from Glimra", results.Add);
        _host.RunFrames(2);
        _driver.Click(sheet.OpenSheet!.Root.Find("Cancel")!);

        Assert.Equal([ShareResult.Unknown, ShareResult.NotShared], results);
        Assert.False(first.IsOpen);
    }
}
