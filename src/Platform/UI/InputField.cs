using Cardroom.Platform.Input;
using Cardroom.Platform.Scene;

namespace Cardroom.Platform.UI;

/// <summary>
/// A one-line text entry. A press focuses it (caret at the end); typed characters go in at the caret up to
/// <see cref="CharacterLimit"/>; Return or keypad Enter ends editing and submits; a press elsewhere ends editing.
/// The text shows as typed (never as markup), or as one <see cref="MaskCharacter"/> per character when
/// <see cref="Masked"/> (a PIN). <see cref="Graphic.Color"/> is the text colour.
/// </summary>
public sealed class InputField : Graphic, IPointerDownHandler
{
    private string text = "";
    private int characterLimit;
    private int caret;

    /// <summary>Whether the field accepts focus and typing.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            Text = text;
        }
    }

    /// <summary>Whether the field shows one <see cref="MaskCharacter"/> per typed character instead of the text.</summary>
    public bool Masked { get; set; }

    /// <summary>What a masked field shows for each character.</summary>
    public const char MaskCharacter = '*';

    /// <summary>What the field shows of its text: the text, or as many mask characters when <see cref="Masked"/>.</summary>
    public string DisplayText => Masked ? new string(MaskCharacter, text.Length) : text;

    /// <summary>The text shown while the field is empty.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>The size of the text, in canvas units.</summary>
    public float FontSize { get; set; } = 36;

    /// <summary>The typed text; setting it cuts it to the limit and raises <see cref="ValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => text;
        set
        {
            var cut = Limit(value ?? "");
            caret = Math.Min(caret, cut.Length);
            if (cut == text)
                return;
            text = cut;
            ValueChanged?.Invoke(text);
        }
    }

    /// <summary>Whether the field has the keyboard.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>The caret's index in <see cref="Text"/> (0 before the first character).</summary>
    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    /// <summary>Raised with the text after every change.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised with the text when editing ends (Enter, a press elsewhere, or focus taken away).</summary>
    public event Action<string>? EndEdit;

    /// <summary>Raised with the text when Return or keypad Enter ends editing, after <see cref="EndEdit"/>.</summary>
    public event Action<string>? Submitted;

    /// <summary>Gives the field the keyboard (nothing while not interactable).</summary>
    public void Focus()
    {
        if (Interactable && IsActiveAndEnabled)
            GameObject.Scene?.Ui.Focus(this);
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData) => Focus();

    internal void OnFocused()
    {
        IsFocused = true;
        caret = text.Length;
    }

    internal void OnBlurred()
    {
        IsFocused = false;
        EndEdit?.Invoke(text);
    }

    internal void Type(string typed)
    {
        if (!IsFocused || !Interactable)
            return;
        var clean = new string(typed.Where(c => !char.IsControl(c)).ToArray());
        if (characterLimit > 0)
            clean = clean[..Math.Min(clean.Length, Math.Max(0, characterLimit - text.Length))];
        if (clean.Length == 0)
            return;
        var at = caret;
        Text = text.Insert(at, clean);
        caret = at + clean.Length;
    }

    internal void Press(Key key)
    {
        if (!IsFocused)
            return;
        switch (key)
        {
            case Key.Backspace when caret > 0:
                var at = caret - 1;
                Text = text.Remove(at, 1);
                caret = at;
                break;
            case Key.Delete when caret < text.Length:
                Text = text.Remove(caret, 1);
                break;
            case Key.Left:
                CaretPosition = caret - 1;
                break;
            case Key.Right:
                CaretPosition = caret + 1;
                break;
            case Key.Home:
                caret = 0;
                break;
            case Key.End:
                caret = text.Length;
                break;
            case Key.Return or Key.KeypadEnter:
                GameObject.Scene?.Ui.Focus(null);
                Submitted?.Invoke(text);
                break;
        }
    }

    /// <inheritdoc />
    protected internal override void OnCloned(CloneMap map)
    {
        IsFocused = false;
        ValueChanged = null;
        EndEdit = null;
        Submitted = null;
    }

    private string Limit(string value) =>
        characterLimit > 0 && value.Length > characterLimit ? value[..characterLimit] : value;
}
