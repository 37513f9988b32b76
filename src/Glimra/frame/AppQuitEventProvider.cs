/*
 * Listens to the injected ApplicationEvents from Awake until OnDestroy and forwards Quitting to
 * the stored handler.
 */
using Glimra.Engine.Application;
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;

namespace Glimra.Frame;

/// <summary>Passes the engine's quit notification to one handler.</summary>
public sealed class AppQuitEventProvider : Component
{
    [Inject]
    private readonly ApplicationEvents _applicationEvents = null!;

    /// <summary>
    /// Null until set, and a quit is then ignored; setting another handler replaces the previous
    /// one.
    /// </summary>
    private Action? _handler;

    public void SetAppQuitHandler(Action handler) => _handler = handler;

    protected override void Awake() => _applicationEvents.Quitting += OnQuitting;

    protected override void OnDestroy() => _applicationEvents.Quitting -= OnQuitting;

    private void OnQuitting() => _handler?.Invoke();
}
