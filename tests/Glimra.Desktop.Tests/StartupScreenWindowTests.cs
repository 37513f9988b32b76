using Glimra.Desktop.App;
using Glimra.Desktop.Hosting;
using Glimra.Desktop.Tests.Harness;
using Glimra.Engine.Media;
using Glimra.Engine.UI;
using Glimra.UI;
using Raylib = Raylib_cs.Raylib;

namespace Glimra.Desktop.Tests;

/// <summary>The real app's start in the window: nothing shows before the start-up screen, whose bar and label agree.</summary>
[Collection(WindowCollection.Name)]
public sealed class StartupScreenWindowTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("glimra-startup-").FullName;
    private readonly string _picturesDir = Directory.CreateTempSubdirectory("glimra-startup-pictures-").FullName;

    public void Dispose()
    {
        Directory.Delete(_picturesDir, recursive: true);
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A log file still held by a late writer; the system cleans its temp folder.
        }
    }

    [SkippableFact]
    public void The_window_stays_hidden_while_the_app_is_set_up_and_first_shows_the_start_up_screen()
    {
        bool? hiddenWhileSettingUp = null;
        using var session = WindowTestSession.Start(
            host =>
            {
                hiddenWhileSettingUp = Raylib.IsWindowHidden();
                return AppScene.Setup(host);
            },
            new DesktopOptions { DataDir = _dataDir, PicturesDir = _picturesDir });
        session.RunFrames(1);
        var shownAfterFirstFrame = session.Invoke(_ => !Raylib.IsWindowHidden());
        var frame = session.Capture();
        session.Screenshot("startup-first-frame");
        var logo = session.CenterOf(session.Find("Logo"));
        var samples = new List<(string Text, float Fill)>();
        for (var i = 0; i < 40 && session.Invoke(h => WindowTestSession.ActiveIn(h, "ProgressText") is not null); i++)
        {
            samples.Add(session.Invoke(h => (
                WindowTestSession.FindIn(h, "ProgressText").GetComponent<Text>()!.Value,
                WindowTestSession.FindIn(h, "ProgressFill").GetComponent<Image>()!.FillAmount)));
            session.RunFrames(1);
        }

        Assert.True(hiddenWhileSettingUp);
        Assert.True(shownAfterFirstFrame);
        var mark = frame[(int)logo.X, (int)logo.Y];
        Assert.True(mark != Color.Black && mark != Theme.Background, $"the first frame shows the start-up screen's mark, not an empty window: {mark}");
        Assert.NotEmpty(samples);
        Assert.All(samples, s => Assert.Equal($"{(int)MathF.Round(s.Fill * 100)}%", s.Text));
    }
}
