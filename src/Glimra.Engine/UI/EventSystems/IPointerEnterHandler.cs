namespace Glimra.Engine.UI.EventSystems;

/// <summary>The pointer moved onto the node or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
