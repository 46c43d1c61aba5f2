using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;

namespace Cardroom.App.Accounts;

/// <summary>The input fields of the account screens: a cream field at a point of the panel's centre.</summary>
internal static class AccountFields
{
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
