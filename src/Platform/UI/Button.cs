using Cardroom.Platform.Scene;

namespace Cardroom.Platform.UI;

/// <summary>A control that raises <see cref="Clicked"/> when clicked while interactable.</summary>
public sealed class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Whether the button can be pressed.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the pointer holds the button down now (the pressed look).</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The button's picture: the <see cref="UI.Image"/> on its own object, or null.</summary>
    public Image? Image => GetComponent<Image>();

    /// <summary>Raised on a click while interactable.</summary>
    public event Action? Clicked;

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable && IsActiveAndEnabled)
            Clicked?.Invoke();
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData) => IsPressed = Interactable;

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    /// <inheritdoc />
    protected internal override void OnCloned(CloneMap map)
    {
        Clicked = null;
        IsPressed = false;
    }
}
