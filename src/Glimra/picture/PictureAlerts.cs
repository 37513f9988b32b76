using Glimra.Engine.Loop;
using Glimra.Navigation;
using Glimra.UI;

namespace Glimra.Picture;

/// <summary>
/// The loader and the info alerts of the picture screens, on the alerts queue. Each caller removes
/// only its own alert: a press made while an earlier error still shows must not leave its loader up.
/// </summary>
internal static class PictureAlerts
{
    public const int kInfoAlertMs = 2000;

    public static LoaderAlert ShowLoader(QueueNavigator alerts) => alerts.Enqueue<LoaderAlert>();

    /// <summary>Closes the alert, and the alerts in front of it when it is still waiting behind them.</summary>
    public static void Close(QueueNavigator alerts, QueueScreen alert)
    {
        while (alerts.Current is { } front)
        {
            alerts.Dequeue();
            if (front == alert)
                return;
        }
    }

    /// <summary>Shows the message for 2000 milliseconds, then removes it unless something else did.</summary>
    public static async Task ShowInfo(QueueNavigator alerts, MainLoop loop, NotificationType type, string message)
    {
        var alert = alerts.Enqueue<InfoAlert>(InfoAlert.GetContextDecorator(type, message));
        await loop.Delay(kInfoAlertMs);
        if (alerts.Current == alert)
            alerts.Dequeue();
    }
}
