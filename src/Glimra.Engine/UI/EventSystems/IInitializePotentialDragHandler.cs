namespace Glimra.Engine.UI.EventSystems;

/// <summary>The pointer went down on something this handler could drag (stop any motion here).</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
