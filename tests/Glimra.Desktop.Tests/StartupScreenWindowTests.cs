using Glimra.Desktop.App;
using Glimra.Desktop.Hosting;
using Glimra.Desktop.Tests.Harness;
using Glimra.Engine.Media;
using Glimra.Engine.UI;
using Glimra.Frame;
using Glimra.UI;
using Raylib = Raylib_cs.Raylib;

namespace Glimra.Desktop.Tests;

/// <summary>The real app's start in the window: nothing shows before the start-up screen, whose bar and label agree.</summary>
[Collection(WindowCollection.Name)]
public sealed class StartupScreenWindowTests : IDisposable
{
    private readonly AppFolders _folders = new("startup");

    public void Dispose() => _folders.Dispose();

    [SkippableFact]
    public void TheWindowStaysHiddenWhileTheAppIsSetUpAndFirstShowsTheStartUpScreen()
    {
        bool? hiddenWhileSettingUp = null;
        using var session = WindowTestSession.Start(
            host =>
            {
                hiddenWhileSettingUp = Raylib.IsWindowHidden();
                return AppScene.Setup(host);
            },
            new DesktopOptions { DataDir = _folders.DataDir, PicturesDir = _folders.PicturesDir });
        session.RunFrames(1);
        // All read between the same two frames: the start-up may be over a few frames later.
        var first = session.Invoke(h => (
            Shown: !Raylib.IsWindowHidden(),
            Frame: h.Renderer!.Capture(),
            Logo: h.Ui.ScreenRect(WindowTestSession.FindIn(h, "Logo").RectTransform).Center,
            Progress: Progress(h)));
        session.Screenshot("startup-first-frame");
        var samples = new List<(string Text, float Fill)?> { first.Progress };
        for (var i = 0; i < 40 && samples[^1] is not null; i++)
        {
            session.RunFrames(1);
            samples.Add(session.Invoke(Progress));
        }

        Assert.True(hiddenWhileSettingUp);
        Assert.True(first.Shown);
        var mark = first.Frame[(int)first.Logo.X, (int)first.Logo.Y];
        Assert.True(mark != Color.Black && mark != Theme.Background, $"the first frame shows the start-up screen's mark, not an empty window: {mark}");
        Assert.NotNull(first.Progress);
        Assert.All(samples.OfType<(string Text, float Fill)>(), s => Assert.Equal($"{(int)MathF.Round(s.Fill * 100)}%", s.Text));
    }

    [SkippableFact]
    public void AConfigurationServiceThatNeverAnswersBringsConnectingUnderTheBarUntilTheWaitEnds()
    {
        using var silent = new Testing.LoopbackServer { DefaultResponse = Testing.LoopbackResponse.Stalled(Testing.LoopbackFault.Silent) };
        var settings = Path.Combine(_folders.DataDir, "silent-config.settings.json");
        File.WriteAllText(settings, $$"""{ "ConfigServiceAddress": "{{silent.BaseUrl}}" }""");
        using var session = WindowTestSession.Start(AppScene.Setup, new DesktopOptions { DataDir = _folders.DataDir, PicturesDir = _folders.PicturesDir, SettingsFile = settings });

        session.RunUntil(h => Status(h) == global::Services.Bootstrap.BootstrapStatusLine.kConnecting, frameLimit: 1200);
        session.Screenshot("startup-connecting");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var shownAlong = new List<string?>();
        session.RunUntil(
            h =>
            {
                shownAlong.Add(Status(h));
                return WindowTestSession.ActiveIn(h, "MainScreen") is not null;
            },
            frameLimit: 3000);

        // It says so once the wait has run for a while; the rest of the wait is counted from there.
        var latest = Testing.TimeOutBounds.Latest(new AppSettings().StartupNetworkWait) - global::Services.Bootstrap.BootstrapStatusLine.kShowAfter;
        Assert.True(clock.Elapsed <= latest, $"the start-up waited {clock.Elapsed} more after saying it was connecting");
        // Up to the end of the wait it says so; then the start-up screen goes with it.
        Assert.All(shownAlong, s => Assert.True(s is null or global::Services.Bootstrap.BootstrapStatusLine.kConnecting or "", s));
        Assert.Null(shownAlong[^1]);
    }

    /// <summary>The status line under the bar while the start-up screen is up; null once it has gone.</summary>
    private static string? Status(HostServices host) => WindowTestSession.ActiveIn(host, "StatusText")?.GetComponent<Text>()!.Value;

    /// <summary>The label and the bar's fill while the start-up screen is up; null once it has gone.</summary>
    private static (string Text, float Fill)? Progress(HostServices host) =>
        WindowTestSession.ActiveIn(host, "ProgressText") is { } text && WindowTestSession.ActiveIn(host, "ProgressFill") is { } fill
            ? (text.GetComponent<Text>()!.Value, fill.GetComponent<Image>()!.FillAmount)
            : null;
}
