namespace Glimra.Engine.UI.EventSystems;

/// <summary>The pointer went down on the node.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
