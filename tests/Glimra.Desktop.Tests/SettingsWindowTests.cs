using System.Text.Json;
using Glimra.Desktop.Platform;
using Glimra.Desktop.Tests.Harness;
using Glimra.Desktop.Tests.Journeys;
using Glimra.Flow.Settings;
using static Glimra.Desktop.Tests.Journeys.JourneySteps;

namespace Glimra.Desktop.Tests;

/// <summary>The settings sheet in the real window, over two runs of one installation.</summary>
[Collection(WindowCollection.Name)]
public sealed class SettingsWindowTests : IDisposable
{
    private readonly AppJourney _journey = new();

    public void Dispose() => _journey.Dispose();

    [SkippableTheory]
    [InlineData(450, 900)]
    [InlineData(360, 640)]
    public void SwitchesTurnedOffStayOffAfterARestartAndNoReminderIsLeftPlanned(int width, int height)
    {
        var size = $"{width}x{height}";
        using (var first = _journey.StartAtTheMainScreen(width, height))
        {
            first.Screenshot($"settings-{size}-1-main-with-gear");
            ClickShown(first, "SettingsButton");
            first.Screenshot($"settings-{size}-2-sheet");
            ClickShown(first, "SoundEffects");
            ClickShown(first, "Reminders");
            first.Screenshot($"settings-{size}-3-switched-off");
        }

        Assert.Empty(JsonSerializer.Deserialize<List<PendingNotification>>(File.ReadAllText(Path.Combine(_journey.DataDir, "notifications.json")))!);

        using var second = _journey.StartAtTheMainScreen(width, height);
        ClickShown(second, "SettingsButton");
        second.Screenshot($"settings-{size}-4-after-restart");
        var sheet = second.Invoke(h => WindowTestSession.ActiveIn(h, nameof(SettingsSheet))!.GetComponent<SettingsSheet>()!);
        Assert.Equal((false, true, false), second.Invoke(_ => (sheet.SoundEffects.IsOn, sheet.Music.IsOn, sheet.Reminders.IsOn)));
        Assert.Contains(second.Invoke(WindowTestSession.TextsIn), t => t.StartsWith("Built with Raylib-cs", StringComparison.Ordinal));
    }
}
