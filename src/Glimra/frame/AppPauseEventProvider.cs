/*
 * Relays the engine's pause changes to one handler, subscribing in Awake and unsubscribing in
 * OnDestroy so the injected events object does not keep a destroyed component attached.
 */
using Glimra.Engine.Application;
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;

namespace Glimra.Frame;

/// <summary>Passes the engine's pause and resume to one handler (true when paused).</summary>
public sealed class AppPauseEventProvider : Component
{
    [Inject]
    private readonly ApplicationEvents _applicationEvents = null!;

    private Action<bool>? _handler;

    /// <summary>
    /// A later call replaces the earlier handler. Changes that arrive before one is set are
    /// dropped, not replayed.
    /// </summary>
    public void SetAppPauseHandler(Action<bool> handler) => _handler = handler;

    protected override void Awake() => _applicationEvents.PauseChanged += OnPauseChanged;

    protected override void OnDestroy() => _applicationEvents.PauseChanged -= OnPauseChanged;

    private void OnPauseChanged(bool paused) => _handler?.Invoke(paused);
}
