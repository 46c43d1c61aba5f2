using Cardroom.Platform.Scene;

namespace Cardroom.Platform.UI;

/// <summary>An on/off control; a click flips it while interactable, and its <see cref="Checkmark"/> object shows while on.</summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    private bool isOn;

    /// <summary>Whether the toggle can be flipped by the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The object shown while on, or null.</summary>
    public GameObject? Checkmark { get; set; }

    /// <summary>The state; setting a new value raises <see cref="ValueChanged"/>.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
                return;
            SetIsOnWithoutNotify(value);
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>Raised with the new state whenever it changes.</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>Sets the state without raising <see cref="ValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        Checkmark?.SetActive(value);
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable && IsActiveAndEnabled)
            IsOn = !IsOn;
    }

    /// <inheritdoc />
    protected internal override void OnCloned(CloneMap map)
    {
        Checkmark = map.Map(Checkmark);
        ValueChanged = null;
    }
}
