/*
 * Drives the share sheet through a headless UI and checks what a choice leaves behind. The folder
 * opener and the note display are delegates that record their calls, so no real file manager is
 * started. Share opens the sheet and returns; the outcome arrives later through the callback,
 * after a click or when another share takes over.
 */
using Glimra.Desktop.Platform;
using Glimra.Engine.UI;
using Glimra.Platform;
using Glimra.Testing;

namespace Glimra.Desktop.Tests.Platform;

public sealed class DesktopShareSheetTests
{
    private const string kFile = "/home/user/Pictures/Glimra/glimrapic (2).png";

    /// <summary>
    /// A null in a row means that the effect must not happen. With "Open folder" and false, the
    /// opener is still called with the file's directory, but the outcome is NotShared and an error
    /// note appears.
    /// </summary>
    [Theory]
    [InlineData("Copy file path", true, ShareResult.Shared, kFile, null, "SUCCESS File path copied to the clipboard")]
    [InlineData("Open folder", true, ShareResult.Shared, null, "/home/user/Pictures/Glimra", null)]
    [InlineData("Open folder", false, ShareResult.NotShared, null, "/home/user/Pictures/Glimra", "ERORR The folder could not be opened")]
    [InlineData("Cancel", true, ShareResult.NotShared, null, null, null)]
    public void EachChoiceOfTheSheetEndsItWithItsOutcomeAndSaysWhatItDidWhereNothingElseShows(
        string choice, bool folderOpens, ShareResult expected, string? clipboard, string? opened, string? note)
    {
        using var host = new HeadlessHost();
        using var ui = new UISystem(host.Loop);
        var driver = new UiDriver(host, ui);
        var openedFolders = new List<string>();
        var notes = new List<string>();
        var sheet = new DesktopShareSheet(
            ui,
            folder =>
            {
                openedFolders.Add(folder);
                return folderOpens;
            },
            (type, message) => notes.Add($"{type} {message}"));
        var results = new List<ShareResult>();

        sheet.Share(kFile, "Shared from Glimra", "A lighthouse on a stormy coast", results.Add);
        host.RunFrames(2);
        var shown = driver.VisibleTexts();
        // OpenSheet is set only while a sheet is up, so it is used here before the click ends it
        // and is expected to be null afterwards.
        driver.Click(sheet.OpenSheet!.Root.Find(choice)!);

        // The sheet shows the text in curly quotes, a middle dot and the file name without its
        // folder.
        Assert.Contains("\u201CA lighthouse on a stormy coast\u201D \u00B7 glimrapic (2).png", shown);
        Assert.Equal([expected], results);
        Assert.Equal(clipboard, ui.Clipboard.GetText());
        Assert.Equal(opened is null ? [] : [opened], openedFolders);
        Assert.Equal(note is null ? [] : [note], notes);
        Assert.Null(sheet.OpenSheet);
    }

    [Fact]
    public void ASecondShareReplacesAnOpenSheetWhoseOutcomeStaysUnknown()
    {
        using var host = new HeadlessHost();
        using var ui = new UISystem(host.Loop);
        var driver = new UiDriver(host, ui);
        var sheet = new DesktopShareSheet(ui, _ => true, (_, _) => { });
        var results = new List<ShareResult>();
        sheet.Share(kFile, "Shared from Glimra", "", results.Add);
        // Kept in a variable because OpenSheet refers to the new sheet after the second Share.
        var first = sheet.OpenSheet!;

        sheet.Share(kFile, "Shared from Glimra", "", results.Add);
        host.RunFrames(2);
        driver.Click(sheet.OpenSheet!.Root.Find("Cancel")!);

        // The order matters: the second Share ends the first sheet with Unknown, then Cancel ends
        // the second with NotShared.
        Assert.Equal([ShareResult.Unknown, ShareResult.NotShared], results);
        Assert.False(first.IsOpen);
    }
}
