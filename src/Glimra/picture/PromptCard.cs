using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Engine.UI.EventSystems;

namespace Glimra.Picture;

/// <summary>
/// The picture screen's card of style and prompt. It keeps its height and cuts a long prompt with
/// "…"; while the pointer is over it, or after a tap until the next one, it grows upwards, over the
/// picture, until the whole prompt shows.
/// </summary>
public sealed class PromptCard : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    private Text _prompt = null!;
    private float _collapsedHeight;
    private float _chrome;
    private bool _hovered;
    private bool _pinned;

    public bool IsExpanded => _hovered || _pinned;

    /// <param name="prompt">The prompt's text, whose rectangle ends <paramref name="chrome"/> units short of the card's height.</param>
    public static PromptCard Attach(Node card, Text prompt, float chrome)
    {
        ArgumentNullException.ThrowIfNull(card);
        var widget = card.AddComponent<PromptCard>();
        widget._prompt = prompt ?? throw new ArgumentNullException(nameof(prompt));
        widget._collapsedHeight = card.RectTransform.SizeDelta.Y;
        widget._chrome = chrome;
        return widget;
    }

    void IPointerEnterHandler.OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        Resize();
    }

    void IPointerExitHandler.OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        Resize();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        _pinned = !_pinned;
        Resize();
    }

    private void Resize()
    {
        var height = IsExpanded ? MathF.Max(_collapsedHeight, _prompt.PreferredHeight + _chrome + 1) : _collapsedHeight;
        RectTransform.SizeDelta = new Vector2(RectTransform.SizeDelta.X, height);
    }
}
