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
    public void TheShareAndReminderSheetsCanBeReadAndHit()
    {
        using var host = new HeadlessHost();
        using var ui = new UISystem(host.Loop) { ClearColor = Theme.Background };
        ui.SetScreenSize(450, 900);
        var share = new DesktopShareSheet(ui, _ => true, (_, _) => { });
        share.Share("/home/user/Pictures/Glimra/glimrapic.png", "Shared from Glimra", "A lighthouse", _ => { });
        host.RunFrames(2);
        var findings = AccessibilityAudit.Findings(ui, share.OpenSheet!.Root);
        share.OpenSheet!.Close();
        var reminder = ReminderSheet.Show(ui, new LocalNotification("Your pictures miss you", "Come back and make one", DateTimeOffset.UnixEpoch, "", "", "reminders"));
        host.RunFrames(2);
        findings.AddRange(AccessibilityAudit.Findings(ui, reminder.Root));

        Assert.True(findings.Count == 0, string.Join(Environment.NewLine, findings));
    }
}
