using Glimra.Engine.Injection;
using Glimra.Engine.Signals;
using Glimra.Frame.Signals;

namespace Glimra.Frame;

/// <summary>
/// The scene's entry: the whole app lives in the one scene that holds the composition root, so
/// its handler of <see cref="AppBootstrappedSignal"/> loads nothing.
/// </summary>
public sealed class AppEntryPoint : ILateDisposable
{
    public const string kEntrySceneNameId = "EntrySceneName";

    private readonly string _entrySceneName;
    private readonly SignalBus _signalBus;

    public AppEntryPoint([Inject(Id = kEntrySceneNameId)] string entrySceneName, SignalBus signalBus)
    {
        _entrySceneName = entrySceneName;
        _signalBus = signalBus;
        _signalBus.Subscribe<AppBootstrappedSignal>(OnAppBootstrapped);
    }

    public void LateDispose() => _signalBus.Unsubscribe<AppBootstrappedSignal>(OnAppBootstrapped);

    private void OnAppBootstrapped()
    {
    }
}
