/*
 * Drives the settings sheet through the whole app by tapping controls by name, then checks the
 * effects outside the sheet: mixer volumes, pending notifications, analytics events, cloud files
 * and the user's record. StartAtTheMainScreen brings up an app over the shared loopback server and
 * preferences, OpenSettings taps through to the sheet, and Tap lets the virtual clock run after
 * each click so that transitions finish. Starting a second app over the same two fields acts as a
 * restart. The last theory checks the wording of the deletion report directly, without an app.
 */
using System.Text.Json.Nodes;
using Glimra.Engine.Storage;
using Glimra.Flow.Settings;
using Glimra.Frame;
using Glimra.Navigation;
using Glimra.Picture;
using Glimra.Platform;
using Glimra.Testing;
using Glimra.Tests.Frame;
using Glimra.Tests.Sdk;

namespace Glimra.Tests.Flow;

/// <summary>The settings sheet in the whole app, started headless against a configuration on loopback.</summary>
public sealed class SettingsSheetTests : IDisposable
{
    /// <summary>
    /// Limit for waits on a condition, such as the main screen appearing or an event reaching the
    /// server.
    /// </summary>
    private static readonly TimeSpan kLimit = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The server and the preferences outlive a single app, which is what lets a test restart it.
    /// xUnit creates a new instance of the class for each test case, so nothing carries over
    /// between them.
    /// </summary>
    private readonly LoopbackServer _services = new();
    private readonly MemoryPreferences _device = new();

    public void Dispose() => _services.Dispose();

    [Fact]
    public void TheSwitchesApplyAtOnceAreToldToAnalyticsAndReadTheSameAfterARestart()
    {
        // The block disposes the first app before the second one starts over the same preferences.
        using (var app = StartAtTheMainScreen())
        {
            var sheet = OpenSettings(app);
            // A reminder is planned by hand so that the empty Pending list below proves that the
            // switch cancels what was already scheduled.
            app.Scheduler.Schedule(new LocalNotification("planned", "", app.Host.Clock.GetUtcNow().AddHours(5), "icon_small", "icon_large", "GameNotificationsChannel"));

            Tap(app, "SoundEffects");
            Tap(app, "Reminders");
            var mixer = app.Composition.Container.Resolve<AudioConfig>().MasterMixer;

            Assert.True(mixer.GetFloat(AudioService.kSFXVolMixerParam, out var effects));
            // Switching the effects off puts their parameter at -80, while the untouched music
            // stays at 0, so the two volumes are independent.
            Assert.Equal(-80f, effects);
            Assert.True(mixer.GetFloat(AudioService.kMusicVolMixerParam, out var music));
            Assert.Equal(0f, music);
            Assert.Empty(app.Scheduler.Pending);
            Assert.Equal((false, true, false), (sheet.SoundEffects.IsOn, sheet.Music.IsOn, sheet.Reminders.IsOn));
            Assert.Equal("Off", sheet.Reminders.Node.Find("State")!.GetComponent<Engine.UI.Text>()!.Value);

            Tap(app, "CloseButton");
            Assert.IsType<MainScreen>(Screens(app).Current);
            // Until the collector has delivered the last of them: its requests are waited for in real time.
            app.Host.RunUntil(() => SentEvents().Any(e => (string?)e["event_name"] == "settings_close"), kLimit);
        }

        // Events of the rest of the app are filtered out by prefix. The "enabled" value is
        // compared as JSON text, hence "false" in lower case, and is null for events without that
        // parameter, such as open and close.
        var events = SentEvents().Where(e => ((string?)e["event_name"])!.StartsWith("settings_", StringComparison.Ordinal))
            .Select(e => ((string?)e["event_name"], e["event_params"]?["enabled"]?.ToString()))
            .ToList();
        Assert.Equal([("settings_open", null), ("settings_sound_effects", "false"), ("settings_reminders", "false"), ("settings_close", null)], events);

        using var again = StartAtTheMainScreen(hoursLater: 2);
        var reopened = OpenSettings(again);
        Assert.Equal((false, true, false), (reopened.SoundEffects.IsOn, reopened.Music.IsOn, reopened.Reminders.IsOn));
        // The service is asked as well as the sheet, so a switch that merely looks right after the
        // restart would not pass.
        var reminders = again.Composition.Container.Resolve<Settings.ISettingsService>().GetRemindersStatus();
        Assert.False(reminders);
    }

    [Fact]
    public void AboutShowsTheVersionAndTheDataFolderAndASecondPressDoesNotStackASecondSheet()
    {
        using var app = StartAtTheMainScreen();
        app.Driver.Click("SettingsButton");
        // Pressed again with no time advanced in between, so the second press arrives while the
        // first sheet is still opening.
        app.Driver.Click("SettingsButton");
        app.Host.Advance(TimeSpan.FromSeconds(0.6));
        var sheet = Assert.IsType<SettingsSheet>(Screens(app).Current);
        var texts = app.Driver.VisibleTexts();

        // Two entries are the main screen and one sheet; a stacked second sheet would make three.
        Assert.Equal(2, Screens(app).StackSize);
        Assert.Contains(texts, t => t.StartsWith("Glimra ", StringComparison.Ordinal));
        Assert.Contains(new FakeDeviceInfo().DataPath, texts);
        Assert.NotNull(sheet.Node.Find("OpenFolderButton"));
    }

    [Fact]
    public void DeletingEmptiesTheInstallsFolderAndRecordOnlyAfterTheConfirmationAndASecondRunFindsNothingLeft()
    {
        using var app = StartAtTheMainScreen();
        var id = new FakeDeviceInfo().DeviceUniqueIdentifier;
        // Waits until the app has written the user's record. Without it, the "null" check at the
        // end would pass even if nothing had been deleted.
        app.Host.RunUntil(() => app.CloudDatabase.Json($"users/{id}") != "null", kLimit);
        // Two files belong to this install and one to another user, which must survive the
        // deletion.
        foreach (var name in new[] { $"avatars/{id}/inputImages/1.png", $"avatars/{id}/outputImages/2.png", "avatars/someone-else/inputImages/3.png" })
            app.Host.RunUntil(app.CloudFiles.RootReference.Child(name).PutBytes([1]));
        OpenSettings(app);

        Tap(app, "DeleteButton");
        // Status and file count are captured together right after the first press: the sheet asks
        // for confirmation and all 3 files are still there.
        var asked = (Status(app), app.CloudFiles.Files.Count);
        Tap(app, "KeepButton");
        var kept = app.CloudFiles.Files.Count;
        Tap(app, "DeleteButton");
        Tap(app, "ConfirmDeleteButton");
        // Kept in a variable because the second run overwrites the status text.
        var first = Status(app);
        Tap(app, "DeleteButton");
        Tap(app, "ConfirmDeleteButton");

        Assert.Equal((SettingsSheet.kConfirmText, 3), asked);
        Assert.Equal(3, kept);
        Assert.Equal("Deleted 2 files and your avatar record. Nothing of yours is left.", first);
        Assert.Equal(["avatars/someone-else/inputImages/3.png"], app.CloudFiles.Files.Keys);
        Assert.Equal("null", app.CloudDatabase.Json($"users/{id}"));
        // The second run reports that there was nothing to delete, instead of a deletion of 0
        // files.
        Assert.Equal("Nothing of yours is stored: there was nothing to delete.", Status(app));
    }

    [Fact]
    public void OfflineNothingIsDeletedAndTheSheetSaysSo()
    {
        using var app = StartAtTheMainScreen();
        var id = new FakeDeviceInfo().DeviceUniqueIdentifier;
        app.Host.RunUntil(app.CloudFiles.RootReference.Child($"avatars/{id}/inputImages/1.png").PutBytes([1]));
        // Cut off only after the upload, which needs the store to be reachable, so there is a file
        // that could be lost.
        app.CloudFiles.Unreachable = true;
        OpenSettings(app);

        Tap(app, "DeleteButton");
        Tap(app, "ConfirmDeleteButton");

        Assert.StartsWith("Nothing was deleted", Status(app), StringComparison.Ordinal);
        Assert.Single(app.CloudFiles.Files);
    }

    /// <summary>
    /// The values are reached, files deleted, files left, record deleted, record left, and the
    /// expected text. For example 2 deleted, 1 left and the record left gives "Deleted 2 files; 1
    /// file and your avatar record are still stored. Try again." A count of 1 takes the singular,
    /// and "Nothing of yours is left" appears only when both files and record are gone.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 0, true, false, "Deleted 3 files and your avatar record. Nothing of yours is left.")]
    [InlineData(true, 1, 0, false, false, "Deleted 1 file. Nothing of yours is left.")]
    [InlineData(true, 2, 1, false, true, "Deleted 2 files; 1 file and your avatar record are still stored. Try again.")]
    [InlineData(true, 0, 2, true, false, "Deleted 0 files and your avatar record; 2 files are still stored. Try again.")]
    [InlineData(true, 1, 1, false, false, "Deleted 1 file; 1 file is still stored. Try again.")]
    [InlineData(false, 0, 0, false, true, "Nothing was deleted: the studio services could not be reached. Try again when you are online.")]
    public void TheReportSaysWhatWasDeletedAndWhatIsLeftAndNeverMore(bool reached, int deleted, int left, bool recordDeleted, bool recordLeft, string text) =>
        Assert.Equal(text, SettingsSheet.DeletionText(new Glimra.Avatars.PhotoDeletion(reached, deleted, left, recordDeleted, recordLeft)));

    /// <summary>
    /// Works only while the sheet is open: without a DeleteStatus node the lookup yields null and
    /// the test fails with an exception.
    /// </summary>
    private static string Status(AppHarness app) => app.Driver.TryFind("DeleteStatus")!.GetComponent<Engine.UI.Text>()!.Value;

    private static StackNavigator Screens(AppHarness app) => app.Composition.Container.Resolve<StackNavigator>(NavigatorIds.RootScreensNavigator);

    /// <summary>
    /// The 0.6 seconds let a screen transition or a status change settle before the next step reads
    /// the result.
    /// </summary>
    private static void Tap(AppHarness app, string name)
    {
        app.Driver.Click(name);
        app.Host.Advance(TimeSpan.FromSeconds(0.6));
    }

    private static SettingsSheet OpenSettings(AppHarness app)
    {
        Tap(app, "SettingsButton");
        return Assert.IsType<SettingsSheet>(Screens(app).Current);
    }

    /// <summary>
    /// Onboarding is turned off so that the main screen comes up unaided. The extra 0.6 seconds
    /// after it becomes current let it finish appearing, so that the first tap lands.
    /// </summary>
    private AppHarness StartAtTheMainScreen(int hoursLater = 0)
    {
        var app = LoopbackApp.Start(_services, _device, showOnboarding: false, hoursLater);
        app.Host.RunUntil(() => Screens(app).Current is MainScreen, kLimit);
        app.Host.Advance(TimeSpan.FromSeconds(0.6));
        return app;
    }

    private IEnumerable<JsonObject> SentEvents() => LoopbackApp.SentEvents(_services);
}
