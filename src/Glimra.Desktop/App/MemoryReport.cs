using System.Globalization;
using System.Text;
using Glimra.Desktop.Rendering;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;

namespace Glimra.Desktop.App;

/// <summary>
/// With GLIMRA_REPORT_MEMORY=SECONDS set, logs once, that many seconds into the run, where the process's
/// memory is: resident set from /proc, the managed heap by generation, then the same after a full
/// compacting collection (which tells live objects from garbage not yet collected), and the font
/// atlases the window holds. For the speed report.
/// </summary>
internal sealed class MemoryReport(double afterSeconds, RaylibRenderer? renderer) : IFrameSystem
{
    public const string Variable = "GLIMRA_REPORT_MEMORY";
    private const double Megabyte = 1024 * 1024;
    private static readonly string[] StatusFields = ["VmRSS", "VmHWM", "RssAnon", "RssFile", "RssShmem"];
    private bool _done;

    /// <returns>The handle of its frame system, for the scene to dispose; null when not asked for.</returns>
    public static IDisposable? AttachIfAsked(MainLoop loop, RaylibRenderer? renderer)
    {
        var text = Environment.GetEnvironmentVariable(Variable);
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0
            ? loop.AddSystem(LoopPhase.Platform, new MemoryReport(seconds, renderer))
            : null;
    }

    public void RunFrame(MainLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (_done || loop.Time < afterSeconds)
            return;
        _done = true;
        Log.Info($"Memory after {loop.Time:0.0} s: {Describe()}");
        if (renderer is not null)
            Log.Info($"Window memory: {renderer.LiveTextureCount} textures uploaded; {DescribeFonts(renderer)}");
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        Log.Info($"Memory after a full collection: {Describe()}");
    }

    private static string Describe()
    {
        var text = new StringBuilder();
        foreach (var line in ReadStatus())
            text.Append(CultureInfo.InvariantCulture, $"{line}; ");
        var info = GC.GetGCMemoryInfo();
        text.Append(CultureInfo.InvariantCulture, $"GC heap {GC.GetTotalMemory(false) / Megabyte:0.0} MB live+garbage, {info.TotalCommittedBytes / Megabyte:0.0} MB committed, {info.FragmentedBytes / Megabyte:0.0} MB fragmented; ");
        string[] names = ["gen0", "gen1", "gen2", "large", "pinned"];
        for (var i = 0; i < info.GenerationInfo.Length && i < names.Length; i++)
            text.Append(CultureInfo.InvariantCulture, $"{names[i]} {info.GenerationInfo[i].SizeAfterBytes / Megabyte:0.0} MB, ");
        text.Append(CultureInfo.InvariantCulture, $"allocated since start {GC.GetTotalAllocatedBytes() / Megabyte:0} MB, server GC {System.Runtime.GCSettings.IsServerGC}");
        return text.ToString();
    }

    private static string DescribeFonts(RaylibRenderer renderer)
    {
        var faces = renderer.Fonts.Faces;
        var text = new StringBuilder().Append(CultureInfo.InvariantCulture, $"{faces.Count} font faces rasterised:");
        long texels = 0;
        foreach (var ((source, size), face) in faces.OrderBy(f => f.Key.Size))
        {
            text.Append(CultureInfo.InvariantCulture, $" {Path.GetFileName(source.Path)} {size} px ({face.LoadedCount} glyphs, {face.Atlas.Width}x{face.Atlas.Height})");
            texels += (long)face.Atlas.Width * face.Atlas.Height;
        }

        // The atlases are RGBA, four bytes a texel.
        return text.Append(CultureInfo.InvariantCulture, $"; atlases {texels * 4 / Megabyte:0} MB").ToString();
    }

    private static IEnumerable<string> ReadStatus()
    {
        const string path = "/proc/self/status";
        if (!File.Exists(path))
            yield break;
        foreach (var line in File.ReadLines(path))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0 && StatusFields.Contains(line[..colon]))
                yield return line[..colon] + " " + line[(colon + 1)..].Trim();
        }
    }
}
