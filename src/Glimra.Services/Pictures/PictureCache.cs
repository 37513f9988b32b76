using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Glimra.Services.Pictures;

/// <summary>
/// The rendered pictures as PNG files in <c>pictures/v&lt;version&gt;/</c> of the data folder. Each is
/// painted once: on its first request, or by the background pass started after the server is up,
/// whichever comes first (both wait for the same render). A file is written under a temporary
/// name and renamed into place, so a reader sees a whole file or none. One that went missing, or
/// that a folder took the place of, is painted again.
/// </summary>
public sealed class PictureCache
{
    internal const string FolderName = "pictures";

    private readonly string _folder;
    private readonly ILogger _logger;
    private readonly Lock _lock = new();
    private readonly Task<string>?[] _renders = new Task<string>?[PictureCatalog.Count + 1];

    private readonly CancellationToken _stopping;

    internal PictureCache(string dataDirectory, ILogger logger, CancellationToken stopping)
    {
        _logger = logger;
        _stopping = stopping;
        _folder = Path.Combine(dataDirectory, FolderName, "v" + PictureCatalog.Version.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(_folder);
        foreach (var stale in Directory.EnumerateFiles(_folder, "*.tmp"))
            File.Delete(stale);
    }

    /// <summary>How many pictures there are (numbered from 1).</summary>
    public static int Count => PictureCatalog.Count;

    /// <summary>The path of picture <paramref name="number"/>, painting it first if it is not cached yet.</summary>
    public Task<string> GetPath(int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(number, PictureCatalog.Count);
        if (Volatile.Read(ref _renders[number]) is { IsCompletedSuccessfully: true } done && File.Exists(done.Result))
            return done;
        lock (_lock)
        {
            var render = _renders[number];
            if (render is null || render.IsFaulted || render.IsCanceled || (render.IsCompletedSuccessfully && !File.Exists(render.Result)))
            {
                var path = PathOf(number);
                render = File.Exists(path) ? Task.FromResult(path) : Task.Run(() => Render(number), _stopping);
                _renders[number] = render;
            }
            return render;
        }
    }

    /// <summary>Paints every picture that is not cached yet, several at a time.</summary>
    // A quarter of the cores: the embedding app starts up beside the pre-render, and a picture asked
    // for before its turn is painted on demand anyway.
    private static int PrerenderParallelism => Math.Max(1, Environment.ProcessorCount / 4);

    public async Task RenderAll(CancellationToken cancellation = default)
    {
        var stopwatch = Stopwatch.StartNew();
        // The heaviest paintings first, so the pass is not left waiting on one at its end.
        var order = Enumerable.Range(1, PictureCatalog.Count).OrderByDescending(Weight).ToArray();
        await Parallel.ForEachAsync(order, new ParallelOptions { CancellationToken = cancellation, MaxDegreeOfParallelism = PrerenderParallelism },
            async (number, _) => await GetPath(number).ConfigureAwait(false)).ConfigureAwait(false);
        _logger.LogInformation("Pictures ready in {Milliseconds} ms", stopwatch.ElapsedMilliseconds);
    }

    internal string PathOf(int number) => Path.Combine(_folder, number.ToString(CultureInfo.InvariantCulture) + ".png");

    private string Render(int number)
    {
        var path = PathOf(number);
        var temporary = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            File.WriteAllBytes(temporary, PictureCatalog.RenderPng(number, PictureCatalog.Size, _stopping));
            if (Glimra.Engine.Storage.CorruptFile.MoveFolderAside(path, DateTimeOffset.UtcNow) is { } aside)
                _logger.LogWarning("A folder stood where picture {Number} belongs; moved it to {Aside} and painted the picture again", number, aside);
            File.Move(temporary, path, overwrite: true);
            return path;
        }
        catch (OperationCanceledException)
        {
            File.Delete(temporary);
            throw;
        }
        catch (Exception error)
        {
            _logger.LogError(error, "Painting picture {Number} failed", number);
            File.Delete(temporary);
            throw;
        }
    }

    private static int Weight(int number) => PictureCatalog.Recipe(number).Painter switch
    {
        Painters.FractalPainter or Painters.StainedGlassPainter or Painters.FlowFieldPainter => 2,
        Painters.LandscapePainter => 1,
        _ => 0,
    };
}
