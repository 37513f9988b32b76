using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI.EventSystems;

namespace Glimra.Engine.UI;

/// <summary>
/// Raises <see cref="OnClick"/> when tapped: down and up on it without dragging, or at once on
/// the press with <see cref="ClickOnPress"/>. Tints its target graphic by state (normal, hovered,
/// pressed, disabled) without changing the graphic's own colour. A button that is not interactable,
/// or sits in a group that is not, still catches the pointer but does nothing.
/// </summary>
public sealed class Button : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ITintSource
{
    private Graphic? _targetGraphic;
    private bool _hovered;
    private bool _pressed;

    public event Action? OnClick;

    public bool Interactable { get; set; } = true;

    /// <summary>
    /// The least width and height, in canvas units, over which the button takes the pointer, centred
    /// on it: a small control is easy to hit without being drawn larger. Where that area reaches over
    /// something else that takes presses, the other control keeps its own rectangle.
    /// </summary>
    public float MinimumHitSize { get; set; }

    /// <summary>The canvas-space rectangle the button takes the pointer in: its own, grown to <see cref="MinimumHitSize"/>.</summary>
    public Rect HitRect
    {
        get
        {
            var rect = RectTransform.WorldRect;
            var width = MathF.Max(rect.Width, MinimumHitSize);
            var height = MathF.Max(rect.Height, MinimumHitSize);
            return new Rect(rect.Center.X - (width / 2), rect.Center.Y - (height / 2), width, height);
        }
    }

    /// <summary>Fire on the press instead of the tap; lifting the pointer then fires nothing.</summary>
    public bool ClickOnPress { get; set; }

    /// <summary>The graphic tinted by state; the first graphic of the node unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic is { } old && old.TintSource == this)
                old.TintSource = null;
            _targetGraphic = value;
            if (value is not null)
                value.TintSource = this;
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The opacity of everything the button holds (its label, its icon) while it cannot be pressed.</summary>
    public float DisabledAlpha { get; set; } = 1;

    public bool IsPressed => _pressed;

    public bool IsHovered => _hovered;

    /// <summary>Whether a tap would do something: the button and every group above it are interactable.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Node);

    /// <summary>Acts as a user's tap: raises <see cref="OnClick"/> when the button is interactable.</summary>
    public void Click()
    {
        if (IsInteractable())
            OnClick?.Invoke();
    }

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    // Code may add the button before its image; by the first frame both are there.
    protected override void Start() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnDisable()
    {
        _hovered = false;
        _pressed = false;
    }

    void IPointerEnterHandler.OnPointerEnter(PointerEventData eventData) => _hovered = true;

    void IPointerExitHandler.OnPointerExit(PointerEventData eventData) => _hovered = false;

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        _pressed = true;
        if (ClickOnPress)
            OnClick?.Invoke();
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => _pressed = false;

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (!ClickOnPress)
            Click();
    }

    Color ITintSource.Tint(bool groupsInteractable)
    {
        if (!Interactable || !groupsInteractable)
            return DisabledColor;
        if (_pressed)
            return PressedColor;
        return _hovered ? HighlightedColor : NormalColor;
    }
}
