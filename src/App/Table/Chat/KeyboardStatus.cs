namespace Cardroom.App.Table.Chat;

/// <summary>What the text entry reports of its keyboard: the desktop's Return is <see cref="Done"/>, a press elsewhere <see cref="LostFocus"/>.</summary>
public enum KeyboardStatus
{
    /// <summary>The keyboard shows.</summary>
    Visible,

    /// <summary>The player finished typing.</summary>
    Done,

    /// <summary>The player dismissed the keyboard.</summary>
    Canceled,

    /// <summary>The entry lost the keyboard without the player finishing.</summary>
    LostFocus,
}
