namespace Glimra.Engine.UI.EventSystems;

/// <summary>The pointer went down and up on the node without dragging.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
