/*
 * Opens the share sheet, the reminder sheet and the picture chooser one after another in a
 * headless UI and runs the accessibility audit on them. Frames are run after opening and before
 * auditing. The findings collect in one list that is asserted at the end, so a failure reports the
 * problems of all three together.
 */
using Glimra.Desktop.Platform;
using Glimra.Engine.UI;
using Glimra.Platform;
using Glimra.Testing;
using Glimra.UI;

namespace Glimra.Desktop.Tests.Platform;

/// <summary>The desktop's own sheets read and hit like the app's screens: 48 dp controls, 4.5:1 text.</summary>
public sealed class DesktopSheetAccessibilityTests
{
    [Fact]
    public void TheShareReminderAndPictureChooserSheetsCanBeReadAndHit()
    {
        using var host = new HeadlessHost();
        using var ui = new UISystem(host.Loop) { ClearColor = Theme.Background };
        ui.SetScreenSize(450, 900);
        var share = new DesktopShareSheet(ui, _ => true, (_, _) => { });
        share.Share("/home/user/Pictures/Glimra/glimrapic.png", "Shared from Glimra", "A lighthouse", _ => { });
        host.RunFrames(2);
        var findings = AccessibilityAudit.Findings(ui, share.OpenSheet!.Root);
        share.OpenSheet!.Close();
        // The sheet is shown directly, without a scheduler, so the due time and the empty icon
        // names play no part in when it opens.
        var reminder = ReminderSheet.Show(ui, new LocalNotification("Your pictures miss you", "Come back and make one", DateTimeOffset.UnixEpoch, "", "", "reminders"));
        host.RunFrames(2);
        findings.AddRange(AccessibilityAudit.Findings(ui, reminder.Root));
        reminder.Close();

        var folder = Directory.CreateTempSubdirectory("glimra-chooser-").FullName;
        try
        {
            // The pixel array holds 8 * 8 * 4 = 256 bytes, four for a pixel, all of one value.
            File.WriteAllBytes(Path.Combine(folder, "photo-0.png"), Engine.Media.ImageCodec.EncodePng(new Engine.Media.Texture(8, 8, [.. Enumerable.Repeat((byte)200, 8 * 8 * 4)])));
            File.WriteAllBytes(Path.Combine(folder, "photo-1.png"), Engine.Media.ImageCodec.EncodePng(new Engine.Media.Texture(8, 8, [.. Enumerable.Repeat((byte)90, 8 * 8 * 4)])));
            // Disposed when the try block is left, which is before the finally block deletes the
            // folder it was reading pictures from.
            using var thumbnails = new GalleryThumbnails(host.Loop);
            var grid = GalleryGrid.Open(ui, thumbnails, "Choose 3 photos", folder, null, multiple: true, wanted: 3, chosen: [], _ => { });
            // The folder's pictures are not listed at once, and the click below needs the node of
            // photo-0.png to exist.
            host.RunUntil(() => grid.IsListed);
            host.RunFrames(5);
            var driver = new UiDriver(host, ui);
            // The chooser's canvas is the last one opened. One of the three wanted pictures is
            // clicked first, so the audit covers a choice under way.
            driver.Click(ui.Canvases[^1].Node.Find("photo-0.png")!);
            findings.AddRange(AccessibilityAudit.Findings(ui, ui.Canvases[^1].Node));
            grid.Close();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        Assert.True(findings.Count == 0, string.Join(Environment.NewLine, findings));
    }
}
