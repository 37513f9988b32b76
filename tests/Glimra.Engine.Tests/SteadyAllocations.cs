namespace Glimra.Engine.Tests;

/// <summary>What steady frames allocate on the calling thread.</summary>
internal static class SteadyAllocations
{
    /// <summary>
    /// The fewest bytes that <paramref name="frames"/> frames in a row allocated, over up to five
    /// runs. A one-off allocation of the runtime (a method compiled anew while the process is young)
    /// can fall into any one run; a frame that allocates does so in every run.
    /// </summary>
    public static long Fewest(int frames, Action frame)
    {
        var fewest = long.MaxValue;
        for (var run = 0; run < 5 && fewest > 0; run++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
                frame();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return fewest;
    }
}
