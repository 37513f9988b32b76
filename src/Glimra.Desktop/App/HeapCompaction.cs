using System.Runtime;
using System.Runtime.InteropServices;
using Glimra.Engine.Loop;
using Glimra.Navigation;
using Glimra.Picture;

namespace Glimra.Desktop.App;

/// <summary>
/// Gives the memory that the start-up and the pictures leave behind back to the system. Decoded
/// pictures, their files and the start-up's work end up on the large-object heap, which the collector
/// neither compacts nor collects at rest, so its space stays committed long after; and the GL driver's
/// copies of the pictures leave the C heap holding free space it does not hand back by itself. Each
/// time the main screen has come to the front and stayed there alone for <see cref="kSettle"/>, if
/// enough was allocated since the last time, one full collection compacts the managed heap, large
/// objects included, and the C heap is trimmed; it takes a few milliseconds, once, while the user is
/// back where nothing moves.
/// </summary>
/// <param name="atRest">Whether the main screen is in front with no modal or alert over it.</param>
/// <param name="allocated">Bytes allocated by the process so far.</param>
internal sealed partial class HeapCompaction(Func<bool> atRest, Func<long> allocated) : IFrameSystem
{
    /// <summary>Seconds the main screen stays in front, alone, before the heap is compacted.</summary>
    public const double kSettle = 2;

    /// <summary>Allocated since the last compaction below which there is too little to give back.</summary>
    public const long kWorthCompacting = 8 * 1024 * 1024;

    private double _restingSince = -1;
    private bool _settled;
    private long _allocatedAtLast;

    /// <summary>Call once the composition has started, on the main thread.</summary>
    /// <returns>The handle of its frame system, for the scene to dispose.</returns>
    public static IDisposable Attach(MainLoop loop, Frame.AppComposition composition)
    {
        var container = composition.Container;
        var screens = container.Resolve<StackNavigator>(NavigatorIds.RootScreensNavigator);
        var modals = container.Resolve<QueueNavigator>(NavigatorIds.RootModalsNavigator);
        var alerts = container.Resolve<QueueNavigator>(NavigatorIds.RootAlertsNavigator);
        return loop.AddSystem(LoopPhase.Platform, new HeapCompaction(
            () => screens.Current is MainScreen && modals.Current is null && alerts.Current is null,
            () => GC.GetTotalAllocatedBytes()));
    }

    /// <summary>Collections that compacted the heap.</summary>
    public int Compactions { get; private set; }

    public void RunFrame(MainLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (!atRest())
        {
            _restingSince = -1;
            _settled = false;
            return;
        }

        if (_restingSince < 0)
            _restingSince = loop.Time;
        if (_settled || loop.Time - _restingSince < kSettle)
            return;
        _settled = true;
        if (allocated() - _allocatedAtLast < kWorthCompacting)
            return;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        TrimNativeHeap();
        _allocatedAtLast = allocated();
        Compactions++;
    }

    private static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = MallocTrim(0); // 1 when it gave memory back, 0 when there was none to give
        }
        catch (EntryPointNotFoundException)
        {
            // A C library without it (musl) returns free memory by itself.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
