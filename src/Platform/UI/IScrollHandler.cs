namespace Cardroom.Platform.UI;

/// <summary>A component told when the wheel turns over the object.</summary>
public interface IScrollHandler
{
    /// <summary>Called when the wheel turns over the object.</summary>
    void OnScroll(PointerEventData eventData);
}
