using Glimra.Testing;

namespace Glimra.Engine.Tests.Testing;

public sealed class HeadlessHostTests
{
    [Fact]
    public void ATestEndsWithAContinuationStillQueuedAfterItsLastFrame()
    {
        using var host = new HeadlessHost();
        var answer = new TaskCompletionSource();
        var resumed = false;
        async Task AwaitAnswer()
        {
            await answer.Task;
            resumed = true;
        }

        _ = AwaitAnswer();
        host.RunFrames(1);
        // The answer comes on another thread after the last frame, as a late HTTP answer does.
        var answering = new Thread(answer.SetResult);
        answering.Start();
        answering.Join();

        // The continuation waits on the loop, which nobody drives any more. Had the test runner's
        // own context captured it, the runner would wait for it after this method, for ever.
        Assert.Same(host.Loop.Context, SynchronizationContext.Current);
        Assert.True(host.Loop.WaitForPostedWork(TimeSpan.Zero));
        Assert.False(resumed);
    }

    [Fact]
    public void AHostWhoseLoopIsNotTheThreadsContextRefusesToBeDriven()
    {
        using var host = new HeadlessHost();
        var loopContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(new SynchronizationContext());
        try
        {
            var refusals = new Action[] { () => host.RunFrames(1), () => host.Advance(TimeSpan.FromSeconds(1)), () => host.RunUntil(() => true) };

            Assert.All(refusals, drive => Assert.Contains("Make the host inside the test method", Assert.Throws<InvalidOperationException>(drive).Message, StringComparison.Ordinal));
            Assert.Equal(0, host.Loop.FrameCount);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(loopContext);
        }
    }
}
