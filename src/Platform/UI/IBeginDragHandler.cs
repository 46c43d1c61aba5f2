namespace Cardroom.Platform.UI;

/// <summary>A component told when a press that began over the object moves far enough to be a drag.</summary>
public interface IBeginDragHandler
{
    /// <summary>Called when a press that began over the object moves far enough to be a drag.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
