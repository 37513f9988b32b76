namespace Glimra.Engine.UI.EventSystems;

/// <summary>The pointer was lifted after a drag.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
