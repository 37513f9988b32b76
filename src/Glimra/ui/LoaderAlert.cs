using Glimra.Ads;
using Glimra.Engine.Injection;
using Glimra.Engine.UI;
using Glimra.Navigation;

namespace Glimra.UI;

/// <summary>
/// The spinner over everything while a long operation runs, with its progress and a cancel where
/// the caller gives them. The banner is hidden while it exists and asked for again when it is
/// destroyed on release, so its template is not poolable.
/// </summary>
public sealed partial class LoaderAlert : QueueScreen
{
    /// <summary>Degrees per second; negative turns clockwise.</summary>
    public float speed = -360;

    public Image spinnerImage = null!;

    [Inject]
    private readonly IAdsService _adsService = null!;

    private Text _progressText = null!;
    private Button _cancelButton = null!;
    private Func<string>? _progress;
    private Action? _cancel;

    /// <summary>Shows the text under the spinner, read again every frame.</summary>
    public void ShowProgress(Func<string> progress)
    {
        _progress = progress ?? throw new ArgumentNullException(nameof(progress));
        _progressText.Value = progress();
        _progressText.Node.Parent!.SetActive(true);
    }

    /// <summary>Offers a "Cancel" that calls <paramref name="cancel"/> once.</summary>
    public void OfferCancel(Action cancel)
    {
        _cancel = cancel ?? throw new ArgumentNullException(nameof(cancel));
        _cancelButton.Node.SetActive(true);
    }

    protected override void Awake() => _adsService.HideBanner();

    protected override void Update()
    {
        LoaderSpinner.Spin(spinnerImage, speed, Loop.DeltaTime);
        if (_progress is not null && _progress() is var text && text != _progressText.Value)
            _progressText.Value = text;
    }

    private void HandleCancel()
    {
        var cancel = _cancel;
        _cancel = null;
        _cancelButton.Interactable = false;
        cancel?.Invoke();
    }

    protected override void OnDestroy() => _adsService.ShowBanner();
}
