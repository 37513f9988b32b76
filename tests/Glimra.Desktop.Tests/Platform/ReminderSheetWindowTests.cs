/*
 * Shows a reminder sheet in a window session and checks where it lies and that OK removes it. The
 * sheet is opened in the session's start callback, and the test then reads the UI through Invoke
 * and clicks through the session. Position and texts must be read before the click, since the
 * sheet is gone after it.
 */
using Glimra.Desktop.Platform;
using Glimra.Desktop.Tests.Harness;
using Glimra.Platform;
using Glimra.UI;

namespace Glimra.Desktop.Tests.Platform;

/// <summary>A reminder that falls due while the app runs, as the window shows it without desktop notifications.</summary>
[Collection(WindowCollection.Name)]
public sealed class ReminderSheetWindowTests
{
    [SkippableFact]
    public void ADueReminderRisesFromTheBottomOfTheWindowAndGoesWithItsButton()
    {
        using var session = WindowTestSession.Start(host =>
        {
            host.Ui.ClearColor = Theme.Background;
            ReminderSheet.Show(host.Ui, new LocalNotification(
                "A picture a day", "One prompt is all it takes: your picture is ready in seconds.", DateTimeOffset.Now, "icon_small", "icon_large", "GameNotificationsChannel"));
            return null;
        });
        session.RunFrames(5);
        session.Screenshot("reminder-sheet");
        var panel = session.Invoke(h => h.Ui.ScreenRect(WindowTestSession.FindIn(h, "Panel").RectTransform));
        var screen = session.Invoke(h => (h.Ui.ScreenWidth, h.Ui.ScreenHeight));
        var texts = session.Invoke(WindowTestSession.TextsIn);

        session.Click(session.Find("OK"));
        session.RunFrames(2);

        Assert.Contains("A picture a day", texts);
        Assert.Contains("One prompt is all it takes: your picture is ready in seconds.", texts);
        // Y grows downwards. In a window 900 high the panel must start below 450 and reach at
        // least 900, and it must cover the full width.
        Assert.True(panel.X <= 0 && panel.XMax >= screen.ScreenWidth && panel.YMax >= screen.ScreenHeight && panel.Y > screen.ScreenHeight / 2,
            $"the panel ({panel}) spans the window's lower part ({screen})");
        // ToList runs inside Invoke, so the test receives finished names and does not walk the
        // live canvases itself.
        Assert.DoesNotContain(session.Invoke(h => h.Ui.Canvases.Select(c => c.Name).ToList()), n => n == ReminderSheet.kName);
    }
}
