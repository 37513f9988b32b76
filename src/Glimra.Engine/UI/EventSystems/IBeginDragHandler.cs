namespace Glimra.Engine.UI.EventSystems;

/// <summary>The pointer moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
