namespace Cardroom.Platform.UI;

/// <summary>A component told when a press that went down over the object is released over it without dragging.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called when a press that went down over the object is released over it without dragging.</summary>
    void OnPointerClick(PointerEventData eventData);
}
