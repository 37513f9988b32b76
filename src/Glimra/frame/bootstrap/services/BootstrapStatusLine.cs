using Glimra.Engine.Injection;
using Glimra.Engine.Loop;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Services.Bootstrap;

/// <summary>
/// Says why the start-up waits: "Connecting…" under the bar once a network wait of the start-up
/// has run for a second, gone as soon as no such wait runs.
/// </summary>
public sealed class BootstrapStatusLine : Component
{
    public const string kConnecting = "Connecting\u2026";

    public static readonly TimeSpan kShowAfter = TimeSpan.FromSeconds(1);

    [Inject(Optional = true)]
    private readonly WaitBudget? _startupNetworkWait = null;

    // Filled by the start-up screen's template.
    internal Text _statusText = null!;

    protected override void Update() =>
        Show(_startupNetworkWait is { } wait && wait.Waited(Loop.Clock) >= kShowAfter);

    private void Show(bool connecting)
    {
        var text = connecting ? kConnecting : "";
        if (_statusText.Value != text)
            _statusText.Value = text;
    }
}
