using Glimra.Ads;
using Glimra.Engine.Injection;
using Glimra.Engine.UI;
using Glimra.Navigation;

namespace Glimra.UI;

/// <summary>
/// The spinner over everything while a long operation runs. The banner is hidden while it exists
/// and asked for again when it is destroyed on release, so its template is not poolable.
/// </summary>
public sealed partial class LoaderAlert : QueueScreen
{
    /// <summary>Degrees per second; negative turns clockwise.</summary>
    public float speed = -360;

    public Image spinnerImage = null!;

    [Inject]
    private readonly IAdsService _adsService = null!;

    protected override void Awake() => _adsService.HideBanner();

    protected override void Update() => LoaderSpinner.Spin(spinnerImage, speed, Loop.DeltaTime);

    protected override void OnDestroy() => _adsService.ShowBanner();
}
