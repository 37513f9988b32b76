using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Picture;
using Glimra.Testing;
using Services.Bootstrap;

namespace Glimra.Tests.Faults;

/// <summary>The start-up screen's status line while the start-up waits on peers that do not answer.</summary>
public sealed class StartupStatusLineTests
{
    [Fact]
    public void AStalledPeerBringsConnectingUnderTheBarAfterASecondUntilTheWaitEnds()
    {
        using var log = Log.Capture();
        using var peers = new LoopbackPeers();
        peers.Config.DefaultResponse = LoopbackResponse.Stalled(LoopbackFault.HeadThenSilence);
        using var app = new FaultyApp(Peers.Refused(), peers.Point);
        // Seconds the start-up has waited on the network, not since its start: under load the steps
        // before the wait take frames of their own while their refused requests come back.
        var status = new List<(double Seconds, string Text)>();
        var wait = app.Composition.Container.Resolve<WaitBudget>();

        app.Composition.Start();
        var line = app.Host.Scene.Root.Find("StatusText")!.GetComponent<Text>()!;
        app.Host.RunPastHungWork(
            () =>
            {
                status.Add((wait.Waited(app.Host.Clock).TotalSeconds, line.IsDestroyed ? "(closed)" : line.Value));
                return app.Screens.Current is MainScreen;
            },
            TimeSpan.FromSeconds(30));

        var connecting = status.Where(s => s.Text == BootstrapStatusLine.kConnecting).ToList();
        Assert.NotEmpty(connecting);
        // Not before a second; the line's own timer starts a few frames from the budget's, more under load.
        Assert.InRange(connecting[0].Seconds, 1, 1.5);
        Assert.All(status[..status.IndexOf(connecting[0])], s => Assert.Equal("", s.Text));
        // Shown without a break from its first frame to the end of the waits.
        var last = status.FindLastIndex(s => s.Text == BootstrapStatusLine.kConnecting);
        Assert.All(status[status.IndexOf(connecting[0])..last], s => Assert.Equal(BootstrapStatusLine.kConnecting, s.Text));
        Assert.All(status[(last + 1)..], s => Assert.NotEqual(BootstrapStatusLine.kConnecting, s.Text));
    }

    [Fact]
    public void PromptPeersLeaveTheStatusLineEmpty()
    {
        using var peers = new LoopbackPeers();
        using var app = new FaultyApp(Peers.Refused(), peers.Point);
        var shown = new HashSet<string>();

        app.Composition.Start();
        var line = app.Host.Scene.Root.Find("StatusText")!.GetComponent<Text>()!;
        app.Host.RunUntil(
            () =>
            {
                if (!line.IsDestroyed)
                    shown.Add(line.Value);
                return app.Bootstrapped;
            },
            TimeSpan.FromSeconds(10));

        Assert.Equal([""], shown);
    }
}
