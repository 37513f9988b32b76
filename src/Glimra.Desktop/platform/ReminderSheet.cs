using Glimra.Engine.UI;
using Glimra.Platform;

namespace Glimra.Desktop.Platform;

/// <summary>A reminder that falls due while the app runs, shown in the window where the desktop has no notifications.</summary>
public static class ReminderSheet
{
    public const string kName = "ReminderSheet";

    public static DesktopSheet Show(UISystem ui, LocalNotification reminder)
    {
        ArgumentNullException.ThrowIfNull(reminder);
        var sheet = DesktopSheet.Open(ui, kName, reminder.Title, reminder.Body, 0, 1);
        sheet.AddAction("OK", primary: true, cancels: true).OnClick += sheet.Close;
        return sheet;
    }
}
