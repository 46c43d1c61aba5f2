using System.Numerics;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;

namespace Cardroom.App.Accounts;

/// <summary>The input fields of the account screens: a cream field at a point of the panel's centre.</summary>
internal static class AccountFields
{
    /// <summary>A screen panel titled <paramref name="title"/> with a name row and a masked PIN row, the fields named by the screen.</summary>
    public static GameObject NameAndPinPanel(GameObject parent, string panelName, string title, (string Field, string Placeholder) name, (string Field, string Placeholder) pin, int pinLimit)
    {
        var panel = UiFactory.CreatePanel(parent, panelName, Slate);
        Text(panel, "title", title, Top, new Vector2(0, -60), new Vector2(1000, 100), 72, Gold, bold: true);
        Text(panel, "nameCaption", "Name", Centre, new Vector2(-420, 110), new Vector2(240, 60), 36, alignment: TextAlignment.Right);
        Input(panel, name.Field, name.Placeholder, new Vector2(110, 110), PlayerNames.MaxLength, masked: false);
        Text(panel, "pinCaption", "PIN", Centre, new Vector2(-420, 10), new Vector2(240, 60), 36, alignment: TextAlignment.Right);
        Input(panel, pin.Field, pin.Placeholder, new Vector2(110, 10), pinLimit, masked: true);
        return panel;
    }

    public static readonly Vector2 Size = new(560, 76);

    public static InputField Input(GameObject parent, string name, string placeholder, Vector2 position, int limit, bool masked)
    {
        var obj = UiFactory.CreateInputField(parent, name, Size, placeholder, limit);
        obj.Rect!.Place(Centre, Size, position);
        obj.GetComponent<Image>()!.Color = Cream;
        var field = obj.GetComponent<InputField>()!;
        field.Color = Ink;
        field.Masked = masked;
        return field;
    }
}
