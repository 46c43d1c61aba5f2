namespace Cardroom.Platform.UI;

/// <summary>A component told when the pointer moves during a drag that began over the object.</summary>
public interface IDragHandler
{
    /// <summary>Called when the pointer moves during a drag that began over the object.</summary>
    void OnDrag(PointerEventData eventData);
}
