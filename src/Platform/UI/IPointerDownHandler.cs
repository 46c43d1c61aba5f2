namespace Cardroom.Platform.UI;

/// <summary>A component told when the pointer goes down over the object or one of its children.</summary>
public interface IPointerDownHandler
{
    /// <summary>Called when the pointer goes down over the object or one of its children.</summary>
    void OnPointerDown(PointerEventData eventData);
}
