/*
 * Checks that the settings sheet's switches and its delete button have lasting effects, by looking
 * at the files the app leaves as well as at the screen. Sessions started from the same AppJourney
 * share its data directory, which is how a later run sees what an earlier one saved. Status and In
 * read the sheet, InstallFiles counts the stored photos straight from the database, and Photo
 * makes the pictures to upload.
 */
using System.Text.Json;
using Glimra.Avatars;
using Glimra.Desktop.Hosting;
using Glimra.Desktop.Platform;
using Glimra.Desktop.Tests.Harness;
using Glimra.Desktop.Tests.Journeys;
using Glimra.Engine.Media;
using Glimra.Flow.Settings;
using Glimra.Testing;
using Microsoft.Data.Sqlite;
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
        // The block ends the first run before its files are read and before the second run opens
        // the same data directory.
        using (var first = _journey.StartAtTheMainScreen(width, height))
        {
            first.Screenshot($"settings-{size}-1-main-with-gear");
            ClickShown(first, "SettingsButton");
            first.Screenshot($"settings-{size}-2-sheet");
            ClickShown(first, "SoundEffects");
            ClickShown(first, "Reminders");
            first.Screenshot($"settings-{size}-3-switched-off");
        }

        // The file has to exist and hold an empty list. A missing file fails in ReadAllText, so
        // turning reminders off must leave a written, empty plan.
        Assert.Empty(JsonSerializer.Deserialize<List<PendingNotification>>(File.ReadAllText(Path.Combine(_journey.DataDir, "notifications.json")))!);

        using var second = _journey.StartAtTheMainScreen(width, height);
        ClickShown(second, "SettingsButton");
        second.Screenshot($"settings-{size}-4-after-restart");
        var sheet = second.Invoke(h => WindowTestSession.ActiveIn(h, nameof(SettingsSheet))!.GetComponent<SettingsSheet>()!);
        // Music was not touched and must still be on, which shows that the two clicks changed
        // their own switches only.
        Assert.Equal((false, true, false), second.Invoke(_ => (sheet.SoundEffects.IsOn, sheet.Music.IsOn, sheet.Reminders.IsOn)));
        Assert.Contains(second.Invoke(WindowTestSession.TextsIn), t => t.StartsWith("Built with Raylib-cs", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void DeletingEmptiesTheInstallsFilesAndRecordOnTheEmbeddedServicesASecondRunFindsNothingAndOfflineNothingIsDeleted()
    {
        // The spread runs the Select at once, so the three files are on disk before the session
        // starts.
        string[] photos = [.. Enumerable.Range(0, 3).Select(Photo)];
        string first, second;
        System.Text.Json.Nodes.JsonNode? record;
        using (var session = _journey.StartAtTheMainScreen(450, 900))
        {
            ClickShown(session, "AvatarsButton");
            session.Click(session.Invoke(h => In(h, nameof(PhotoFeatureModal), "ConfirmButton")));
            session.RunFrames(5);
            // The photos go in as dropped files, with no tiles to mark. Three complete the set, so
            // the next thing to wait for is the completion modal.
            session.Invoke(h => h.Input.DroppedFiles.AddRange(photos));
            session.RunUntil(h => Shown(h, nameof(PhotoFeatureCompletionModal)) && !Shown(h, nameof(PhotoFeatureModal)), frameLimit: 1200);
            session.RunFrames(kTransitionFrames);
            session.Click(session.Invoke(h => In(h, nameof(PhotoFeatureCompletionModal), "ConfirmButton")));
            session.RunFrames(kTransitionFrames);
            // Counted before deleting and expected to be 3, so that the later count of 0 proves a
            // removal and not an upload that never arrived.
            var stored = InstallFiles();

            ClickShown(session, "SettingsButton");
            ClickShown(session, "DeleteButton");
            session.Screenshot("settings-delete-1-confirm");
            ClickShown(session, "ConfirmDeleteButton");
            session.RunUntil(h => Status(h).StartsWith("Deleted", StringComparison.Ordinal), frameLimit: 1200);
            first = session.Invoke(Status);
            session.Screenshot("settings-delete-2-done");
            ClickShown(session, "DeleteButton");
            ClickShown(session, "ConfirmDeleteButton");
            // The first result starts with "Deleted", so the old status cannot satisfy this wait.
            session.RunUntil(h => Status(h).StartsWith("Nothing", StringComparison.Ordinal), frameLimit: 1200);
            second = session.Invoke(Status);
            record = _journey.Studio.InstallRecord(_journey.DataDir);

            Assert.Equal(3, stored);
        }

        Assert.StartsWith("Deleted 3 files and your avatar record.", first, StringComparison.Ordinal);
        Assert.Equal("Nothing of yours is stored: there was nothing to delete.", second);
        Assert.Equal(0, InstallFiles());
        Assert.Null(record);

        _journey.SettingsFile = Path.Combine(_journey.DataDir, "offline.settings.json");
        File.WriteAllText(_journey.SettingsFile, $"{{ \"StorageBucketUrl\": \"http://127.0.0.1:{LoopbackPorts.Refusing()}/v0/b/nowhere\" }}");
        using var offline = _journey.StartAtTheMainScreen(450, 900);
        ClickShown(offline, "SettingsButton");
        ClickShown(offline, "DeleteButton");
        ClickShown(offline, "ConfirmDeleteButton");
        // The longer prefix matters: "Nothing" alone would also match the message for an empty
        // store, which claims something quite different.
        offline.RunUntil(h => Status(h).StartsWith("Nothing was deleted", StringComparison.Ordinal), frameLimit: 1200);
        offline.Screenshot("settings-delete-3-offline");
    }

    private static string Status(HostServices host) => In(host, nameof(SettingsSheet), "DeleteStatus").GetComponent<Engine.UI.Text>()!.Value;

    /// <summary>
    /// Throws with the screen's and the node's names, so a failed lookup says what was missing.
    /// </summary>
    private static Engine.Scene.Node In(HostServices host, string screen, string name) =>
        WindowTestSession.FindIn(host, screen).Find(name) ?? throw new InvalidOperationException($"{screen} has no \"{name}\".");

    // What the services' own table holds under the install's folder.
    private int InstallFiles()
    {
        var install = File.ReadAllText(Path.Combine(_journey.DataDir, "device-id")).Trim();
        // Read-only mode keeps the count from creating or changing the database, and without
        // pooling the file is released when the connection is disposed.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_journey.DataDir, "studio", "studio.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // Comparing with substr takes the prefix literally and by case, where LIKE would treat _
        // and % as wildcards. The prefix ends in a slash, so an install "ab" does not count the
        // files of "abc".
        command.CommandText = "SELECT count(*) FROM file_objects WHERE substr(name, 1, length($prefix)) = $prefix";
        command.Parameters.AddWithValue("$prefix", $"avatars/{install}/");
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private string Photo(int index)
    {
        var pixels = new byte[64 * 64 * 4];
        // Fills all four channels with one value: 40, 110 and 180 for indexes 0 to 2, so the three
        // files differ.
        Array.Fill(pixels, (byte)(40 + (index * 70)));
        var path = Path.Combine(_journey.PicturesDir, $"face-{index}.png");
        File.WriteAllBytes(path, ImageCodec.EncodePng(new Texture(64, 64, pixels)));
        return path;
    }
}
