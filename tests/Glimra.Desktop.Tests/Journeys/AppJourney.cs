using Glimra.Desktop.App;
using Glimra.Desktop.Hosting;
using Glimra.Desktop.Tests.Harness;
using Glimra.Desktop.Platform;
using Glimra.Engine.Storage;
using Glimra.Flow;
using Utils.Persistent;

namespace Glimra.Desktop.Tests.Journeys;

/// <summary>
/// One user's installation for a journey: a fresh data folder and Pictures folder, the real app in
/// the window on its embedded studio services, started as often as the journey needs.
/// </summary>
internal sealed class AppJourney : IDisposable
{
    private StudioRecord? _studio;

    private readonly AppFolders _folders = new("journey");

    public string DataDir => _folders.DataDir;

    public string PicturesDir => _folders.PicturesDir;

    /// <summary>What the studio services of this installation received; readable while the app runs.</summary>
    public StudioRecord Studio => _studio ??= StudioRecord.Embedded(DataDir);

    /// <summary>A settings file read over the shipped one, such as one naming services elsewhere; null for none.</summary>
    public string? SettingsFile { get; set; }

    /// <summary>Starts the app; with a reminder's id, as if opened from that reminder; in a window of the size given or the default one.</summary>
    public WindowTestSession Start(int? notificationId = null, WindowSize? window = null) => WindowTestSession.Start(AppScene.Setup, new DesktopOptions
    {
        Window = window ?? WindowSize.Default,
        DataDir = DataDir,
        PicturesDir = PicturesDir,
        NotificationId = notificationId,
        SettingsFile = SettingsFile,
    });

    /// <summary>Starts the app and runs it until the start-up screen has given way to the main screen.</summary>
    public WindowTestSession StartToMainScreen(int? notificationId = null)
    {
        var session = Start(notificationId);
        session.RunUntil(h => WindowTestSession.ActiveIn(h, "MainScreen") is not null && WindowTestSession.ActiveIn(h, "BootstrapScreen") is null, frameLimit: 3000);
        return session;
    }

    /// <summary>The app of a returning user in a window of that size, once its main screen is up.</summary>
    public WindowTestSession StartAtTheMainScreen(int width, int height)
    {
        PrepareReturningUser();
        var session = Start(window: new WindowSize(width, height));
        session.RunUntil(h => JourneySteps.Shown(h, "MainScreen") && !JourneySteps.Shown(h, "BootstrapScreen") && JourneySteps.Shown(h, "AvatarsButton"), frameLimit: 1200);
        session.RunFrames(JourneySteps.kTransitionFrames);
        return session;
    }

    /// <summary>Past the onboarding and the tutorial, so the screens show without their guidance.</summary>
    public void PrepareReturningUser()
    {
        using var preferences = new SqlitePreferences(Path.Combine(DataDir, SqlitePreferences.kFileName));
        preferences.SetInt("ONBOARDING/SHOWN", 1);
        var steps = new PersistentBoolDictionary(preferences, TutorialService.kTutorial);
        foreach (var step in Enum.GetValues<TutorialStep>())
            steps.Set(step.ToString(), true);
    }

    /// <summary>
    /// Asserts that glimra.log holds none of the install's secrets: its refresh token, the embedded
    /// services' bearer token and signing key, and <paramref name="more"/> (download tokens, say).
    /// </summary>
    public void AssertNoSecretLogged(params string[] more)
    {
        string[] files = [Path.Combine(DataDir, CloudSignIn.kRefreshTokenFileName), Path.Combine(DataDir, "studio", "access-token"),
            Path.Combine(DataDir, "studio", "auth-signing-key")];
        using var stream = new FileStream(Path.Combine(DataDir, HostLogging.FileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var log = new StreamReader(stream).ReadToEnd();
        Assert.Contains("Signed in to the cloud", log, StringComparison.Ordinal);
        foreach (var secret in files.Select(file => File.ReadAllText(file).Trim()).Concat(more))
            Assert.DoesNotContain(secret, log, StringComparison.Ordinal);
    }

    /// <summary>The pictures saved into the Glimra folder of the Pictures folder.</summary>
    public string[] SavedPictures()
    {
        var folder = Path.Combine(PicturesDir, "Glimra");
        return Directory.Exists(folder) ? Directory.GetFiles(folder) : [];
    }

    public void Dispose()
    {
        _studio?.Dispose();
        _folders.Dispose();
    }
}
