using Glimra.Ads;
using Glimra.Engine.Injection;
using Glimra.Engine.UI;
using Glimra.UI;
using Utils.Events;

namespace Glimra.Flow;

/// <summary>
/// The onboarding's first step: a greeting with one button. The banner goes away with it and the
/// onboarding does not bring it back.
/// </summary>
public sealed partial class GreetingModal : DefaultModal
{
    private readonly InvokableEvent _onCloseAction = new();
    private Button _getStartedButton = null!;

    [Inject]
    private readonly IAdsService _adsService = null!;

    /// <summary>Called, in the order added, after the greeting has been closed by its button.</summary>
    public void AddOnCloseListener(Action listener) => _onCloseAction.AddListener(listener);

    protected override void Awake() => _adsService.HideBanner();

    protected override void Start()
    {
        base.Start();
        _getStartedButton.OnClick += HandleGetStarted;
    }

    private void HandleGetStarted()
    {
        // A second tap while the greeting goes away must not close what comes after it.
        if (Navigator.Current != this)
            return;
        Navigator.Dequeue();
        _onCloseAction.Invoke();
    }
}
