using System.Globalization;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;

namespace Glimra.Picture;

/// <summary>A generation the screens wait for no longer than its limit.</summary>
internal static class PictureGeneration
{
    /// <summary>The status of a generation that did not answer in time: no answer came.</summary>
    public const int kNoAnswerStatus = 0;

    public static async Task<(Picture? Picture, int Status)> Within(MainLoop loop, TimeSpan limit, Func<Task<(Picture? Picture, int Status)>> generation)
    {
        var work = generation();
        if (work.IsCompleted)
            return await work;
        using var stopTimer = new CancellationTokenSource();
        var timer = loop.Delay(limit, stopTimer.Token);
        if (await Task.WhenAny(work, timer) != work)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"The generation gave no answer within {limit.TotalSeconds:0.#} s"));
            return (null, kNoAnswerStatus);
        }

        stopTimer.Cancel();
        return await work;
    }
}
