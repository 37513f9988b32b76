using Glimra.Testing;

namespace Glimra.Engine.Tests.Tweening;

/// <summary>A headless host at 50 frames a second (an exact 20 ms step) past its first, zero-length frame.</summary>
internal sealed class TweenHost : IDisposable
{
    public const int FramesPerSecond = 50;

    public TweenHost()
    {
        Host = new HeadlessHost(framesPerSecond: FramesPerSecond);
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; }

    public void Seconds(double seconds) => Host.RunFrames((int)Math.Round(seconds * FramesPerSecond));

    public void Dispose() => Host.Dispose();
}
