namespace Cardroom.Platform.UI;

/// <summary>A component told when the pointer that went down over the object is released, wherever it is.</summary>
public interface IPointerUpHandler
{
    /// <summary>Called when the pointer that went down over the object is released, wherever it is.</summary>
    void OnPointerUp(PointerEventData eventData);
}
