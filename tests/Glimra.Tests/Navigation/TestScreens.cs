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

internal sealed class FirstModal : JournalQueueScreen;

internal sealed class SecondModal : JournalQueueScreen;

internal sealed class PooledModal : JournalQueueScreen;
