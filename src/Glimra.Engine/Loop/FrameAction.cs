namespace Glimra.Engine.Loop;

/// <summary>A frame system that runs one action each frame, for hooks with no state of their own.</summary>
public sealed class FrameAction(Action run) : IFrameSystem
{
    private readonly Action _run = run ?? throw new ArgumentNullException(nameof(run));

    public void RunFrame(MainLoop loop) => _run();
}
