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
    private readonly List<string> _notes = [];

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
    [InlineData("Copy file path", true, ShareResult.Shared, kFile, null, "SUCCESS File path copied to the clipboard")]
    [InlineData("Open folder", true, ShareResult.Shared, null, "/tmp/glimra-cache", null)]
    [InlineData("Open folder", false, ShareResult.NotShared, null, "/tmp/glimra-cache", "ERORR The folder could not be opened")]
    [InlineData("Cancel", true, ShareResult.NotShared, null, null, null)]
    public void Each_choice_of_the_sheet_ends_it_with_its_outcome_and_says_what_it_did_where_nothing_else_shows(
        string choice, bool folderOpens, ShareResult expected, string? clipboard, string? opened, string? note)
    {
        var sheet = new DesktopShareSheet(
            _ui,
            folder =>
            {
                _opened.Add(folder);
                return folderOpens;
            },
            Note);
        var results = new List<ShareResult>();

        sheet.Share(kFile, "Shared from Glimra", results.Add);
        _host.RunFrames(2);
        var shown = _driver.VisibleTexts();
        _driver.Click(sheet.OpenSheet!.Root.Find(choice)!);

        Assert.Contains("\"Shared from Glimra\" with tmp_glimra.png", shown);
        Assert.Equal([expected], results);
        Assert.Equal(clipboard, _ui.Clipboard.GetText());
        Assert.Equal(opened is null ? [] : [opened], _opened);
        Assert.Equal(note is null ? [] : [note], _notes);
        Assert.Null(sheet.OpenSheet);
    }

    [Fact]
    public void A_second_share_replaces_an_open_sheet_whose_outcome_stays_unknown()
    {
        var sheet = new DesktopShareSheet(_ui, _ => true, Note);
        var results = new List<ShareResult>();
        sheet.Share(kFile, "Shared from Glimra", results.Add);
        var first = sheet.OpenSheet!;

        sheet.Share(kFile, "Shared from Glimra", results.Add);
        _host.RunFrames(2);
        _driver.Click(sheet.OpenSheet!.Root.Find("Cancel")!);

        Assert.Equal([ShareResult.Unknown, ShareResult.NotShared], results);
        Assert.False(first.IsOpen);
    }

    private void Note(Glimra.UI.NotificationType type, string message) => _notes.Add($"{type} {message}");
}
