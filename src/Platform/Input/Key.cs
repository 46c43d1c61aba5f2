namespace Cardroom.Platform.Input;

/// <summary>The keys the app reacts to besides typed characters.</summary>
public enum Key
{
    Return,
    KeypadEnter,
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Escape,
    Tab,
}
