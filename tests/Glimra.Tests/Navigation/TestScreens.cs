using Glimra.Engine.Injection;

namespace Glimra.Tests.Navigation;

internal sealed class HomeScreen : JournalStackScreen;

internal sealed class DetailScreen : JournalStackScreen;

internal sealed class PooledScreen : JournalStackScreen;

internal sealed class UnlistedScreen : JournalStackScreen;

/// <summary>Takes a value bound by id by its own decorator, and one bound by a screen beneath it.</summary>
internal sealed class CaptionScreen : JournalStackScreen
{
    public const string kCaptionId = "CaptionScreen/CAPTION";

    [Inject(Id = kCaptionId)]
    private readonly string _caption = null!;

    [Inject(Optional = true)]
    private readonly Uri? _inherited = null;

    public string Caption => _caption;

    public Uri? Inherited => _inherited;

    public static Action<DiContainer> GetContextDecorator(string caption) =>
        container => container.BindInstance(caption).WithId(kCaptionId);
}

/// <summary>A screen whose hooks throw before they complete, as a broken tween or view would.</summary>
internal sealed class BrokenScreen : JournalStackScreen
{
    public override void OnAppear(Action? onComplete) => throw new InvalidOperationException("appear broke");

    public override void OnDisappear(Action? onComplete) => throw new InvalidOperationException("disappear broke");
}

/// <summary>Takes an object its decorator bound as a class, so the screen's container makes and owns it.</summary>
internal sealed class OwningScreen : JournalStackScreen
{
    [Inject]
    private readonly DisposalProbe _probe = null!;

    public DisposalProbe Probe => _probe;

    public static Action<DiContainer> GetContextDecorator() => container => container.Bind<DisposalProbe>().AsSingle();
}

internal sealed class DisposalProbe : IDisposable
{
    public bool Disposed { get; private set; }

    public void Dispose() => Disposed = true;
}

internal sealed class FirstModal : JournalQueueScreen;

internal sealed class SecondModal : JournalQueueScreen;

internal sealed class PooledModal : JournalQueueScreen;

internal sealed class BrokenModal : JournalQueueScreen
{
    public override void OnAppear(Action? onComplete) => throw new InvalidOperationException("appear broke");

    public override void OnDisappear(Action? onComplete) => throw new InvalidOperationException("disappear broke");
}

internal sealed class OwningModal : JournalQueueScreen
{
    [Inject]
    private readonly DisposalProbe _probe = null!;

    public DisposalProbe Probe => _probe;
}
