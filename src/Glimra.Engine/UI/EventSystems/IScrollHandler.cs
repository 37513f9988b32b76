namespace Glimra.Engine.UI.EventSystems;

/// <summary>The wheel turned over the node.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
