using System.Numerics;
using Cardroom.Platform.Scene;

namespace Cardroom.Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing or dragging along its
/// rectangle (left is the minimum). <see cref="ValueChanged"/> fires whenever the value changes, also when a new
/// range clamps it. <see cref="Fill"/> and <see cref="Handle"/>, when set, are moved to show the value.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler
{
    private float minValue;
    private float maxValue = 1;
    private float value;
    private bool wholeNumbers;

    /// <summary>Whether the pointer can change the value.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The lowest value.</summary>
    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Value = this.value;
        }
    }

    /// <summary>The highest value.</summary>
    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Value = this.value;
        }
    }

    /// <summary>Whether the value is rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Value = this.value;
        }
    }

    /// <summary>The value, clamped to the range (and rounded when <see cref="WholeNumbers"/>).</summary>
    public float Value
    {
        get => value;
        set
        {
            var clamped = Clamp(value);
            var changed = clamped != this.value;
            this.value = clamped;
            UpdateVisuals();
            if (changed)
                ValueChanged?.Invoke(clamped);
        }
    }

    /// <summary>The value as a fraction of the range (0 at the minimum).</summary>
    public float NormalizedValue
    {
        get => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0;
        set => Value = float.Lerp(minValue, maxValue, Math.Clamp(value, 0, 1));
    }

    /// <summary>An object stretched from the left to the value, or null.</summary>
    public GameObject? Fill { get; set; }

    /// <summary>An object placed at the value, or null.</summary>
    public GameObject? Handle { get; set; }

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue)
    {
        value = Clamp(newValue);
        UpdateVisuals();
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData.Position);

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData eventData) { }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

    /// <inheritdoc />
    protected internal override void OnCloned(CloneMap map)
    {
        Fill = map.Map(Fill);
        Handle = map.Map(Handle);
        ValueChanged = null;
    }

    private void SetFromPointer(Vector2 screen)
    {
        if (!Interactable || GameObject.Rect is not { } rect)
            return;
        var local = rect.WorldToLocal(screen);
        var r = rect.Rect;
        if (r.Width > 0)
            NormalizedValue = (local.X - r.X) / r.Width;
    }

    private float Clamp(float v)
    {
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        if (Fill?.Rect is { } fill)
        {
            fill.AnchorMin = new Vector2(0, fill.AnchorMin.Y);
            fill.AnchorMax = new Vector2(t, fill.AnchorMax.Y);
        }
        if (Handle?.Rect is { } handle)
        {
            handle.AnchorMin = new Vector2(t, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(t, handle.AnchorMax.Y);
        }
    }
}
