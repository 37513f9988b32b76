/*
 * Tests when HeapCompaction compacts, using a headless host whose clock the tests advance
 * themselves. The rig registers the compaction as a platform-phase system and feeds it two values
 * the tests change: whether the app is at rest and how much has been allocated. Each test
 * alternates such changes with waits around kSettle, then reads the compaction count.
 */
using Glimra.Desktop.App;
using Glimra.Engine.Loop;
using Glimra.Testing;

namespace Glimra.Desktop.Tests;

public class HeapCompactionTests
{
    private const long kMegabyte = 1024 * 1024;

    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            // Passed as lambdas so that each call reads the property's present value, including
            // changes made in mid-test.
            Compaction = new HeapCompaction(() => AtRest, () => Allocated);
            _system = Host.Loop.AddSystem(LoopPhase.Platform, Compaction);
        }

        private readonly IDisposable _system;

        public HeadlessHost Host { get; } = new();

        public HeapCompaction Compaction { get; }

        public bool AtRest { get; set; } = true;

        public long Allocated { get; set; } = 30 * kMegabyte;

        public void Wait(double seconds) => Host.Advance(TimeSpan.FromSeconds(seconds));

        public void Dispose()
        {
            _system.Dispose();
            Host.Dispose();
        }
    }

    [Fact]
    public void CompactsOnceTheMainScreenHasSettledAndNotAgainWhileItStays()
    {
        using var rig = new Rig();

        rig.Wait(HeapCompaction.kSettle - 0.2);
        Assert.Equal(0, rig.Compaction.Compactions);
        rig.Wait(0.4);
        Assert.Equal(1, rig.Compaction.Compactions);

        // Even 50 MB of new allocation brings no second compaction here, because AtRest never
        // turned false in between.
        rig.Allocated += 50 * kMegabyte;
        rig.Wait(30);
        Assert.Equal(1, rig.Compaction.Compactions);
    }

    [Fact]
    public void AnotherScreenInFrontRestartsTheWait()
    {
        using var rig = new Rig();

        rig.Wait(HeapCompaction.kSettle - 0.5);
        rig.AtRest = false;
        rig.Wait(0.1);
        rig.AtRest = true;
        // The two rests add up to twice kSettle less one second, but neither reaches kSettle
        // alone. The 0.7 s below takes the second to kSettle + 0.2.
        rig.Wait(HeapCompaction.kSettle - 0.5);
        Assert.Equal(0, rig.Compaction.Compactions);

        rig.Wait(0.7);
        Assert.Equal(1, rig.Compaction.Compactions);
    }

    /// <summary>
    /// The 9 and 7 MB rows bracket the allocation needed for another compaction; the leading 1 in
    /// the assertion is the first one, made before leaving.
    /// </summary>
    [Theory]
    [InlineData(40, 1)]
    [InlineData(9, 1)]
    [InlineData(7, 0)]
    public void EachReturnCompactsAgainWhenEnoughWasAllocatedSinceTheLast(int megabytesAway, int moreCompactions)
    {
        using var rig = new Rig();
        rig.Wait(HeapCompaction.kSettle + 0.2);

        rig.AtRest = false;
        rig.Allocated += megabytesAway * kMegabyte;
        rig.Wait(5);
        rig.AtRest = true;
        rig.Wait(HeapCompaction.kSettle + 0.2);

        Assert.Equal(1 + moreCompactions, rig.Compaction.Compactions);
    }
}
