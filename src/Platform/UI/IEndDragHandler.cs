namespace Cardroom.Platform.UI;

/// <summary>A component told when a drag that began over the object ends.</summary>
public interface IEndDragHandler
{
    /// <summary>Called when a drag that began over the object ends.</summary>
    void OnEndDrag(PointerEventData eventData);
}
