using System.Numerics;
using Glimra.Engine.Injection;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.Tweening;
using Glimra.Engine.UI;
using Glimra.Navigation;

namespace Glimra.UI;

/// <summary>
/// A strip that drops in from the top edge with an icon and a message, holds, and goes back up by
/// itself. Its caller normally removes it first; its own dismissal then removes nothing.
/// </summary>
public sealed partial class InfoAlert : QueueScreen
{
    private const float kFadeInDuration = 0.3f;
    private const float kDropDuration = 0.5f;
    private const float kSettleDuration = 0.3f;
    private const float kOvershoot = 18;
    private const int kHoldMs = 2000;
    private const float kDismissDuration = 0.5f;

    [Inject(Id = NavigatorIds.RootAlertsNavigator)]
    private readonly QueueNavigator _navigator = null!;

    [Inject]
    private readonly string _info = null!;

    [Inject]
    private readonly NotificationType _notificationType = NotificationType.ERORR;

    private RectTransform _strip = null!;
    private CanvasGroup _stripCanvasGroup = null!;
    private Image _notificationIcon = null!;
    private Text _notificationText = null!;
    private Texture _errorSprite = null!;
    private Texture _successSprite = null!;
    private float _initialPosY;
    private bool _dequeued;

    /// <summary>Binds the type and the message into the alert's container, by their types.</summary>
    public static Action<DiContainer> GetContextDecorator(NotificationType type, string info) =>
        container =>
        {
            container.BindInstance(type);
            container.BindInstance(info);
        };

    protected override void Start() => Present().Forget(nameof(InfoAlert));

    private async Task Present()
    {
        _notificationText.Value = _info;
        _initialPosY = _strip.AnchoredPosition.Y;
        _stripCanvasGroup.Alpha = 0;
        _notificationIcon.Texture = _notificationType == NotificationType.SUCCESS ? _successSprite : _errorSprite;

        _ = _stripCanvasGroup.DOFade(1, kFadeInDuration);
        // From its place above the edge to the mirrored place below it, a little past and back.
        await _strip.DOAnchorPos(new Vector2(0, -_initialPosY - kOvershoot), kDropDuration);
        await _strip.DOAnchorPos(new Vector2(0, -_initialPosY), kSettleDuration);
        await Loop.Delay(kHoldMs);
        if (!_dequeued)
            await Dismiss();
    }

    private async Task Dismiss()
    {
        _dequeued = true;
        _ = _stripCanvasGroup.DOFade(0, kDismissDuration);
        await _strip.DOAnchorPos(new Vector2(0, _initialPosY), kDismissDuration);
        // The caller may have removed it already; then the front is someone else's, or nobody's.
        if (_navigator.Current == this)
            _navigator.Dequeue();
    }
}
