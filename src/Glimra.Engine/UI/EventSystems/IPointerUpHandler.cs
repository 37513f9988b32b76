namespace Glimra.Engine.UI.EventSystems;

/// <summary>The pointer that went down on the node was lifted, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
