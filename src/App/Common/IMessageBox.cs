namespace Cardroom.App.Common;

/// <summary>
/// The shared toast and two-line error box, as the managers that are not screens reach them. The shell's
/// <c>Utilities</c> implements it; the scene builder hands it to the managers that show messages.
/// </summary>
public interface IMessageBox
{
    /// <summary>Shows the toast with <paramref name="line1"/> and hides it after <paramref name="displayTime"/> milliseconds.</summary>
    void showPopupsMsg(string? line1, int displayTime);

    /// <summary>Shows the error box with its two lines; the player closes it.</summary>
    void showErrorMsg(string? line1, string? line2);
}
