using Glimra.Testing;

namespace Glimra.Engine.Tests.Testing;

public sealed class HeadlessHostTests
{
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
