using System.Numerics;
using Cardroom.Platform.Cloud;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;

namespace Cardroom.App.Accounts;

/// <summary>Builds the registration panel with the names <see cref="Register"/> looks up.</summary>
internal static class RegisterView
{
    public static GameObject Build(GameObject parent)
    {
        var panel = UiFactory.CreatePanel(parent, "RegisterPanel", Slate);
        var register = panel.AddComponent<Register>();
        Text(panel, "title", "Register", Top, new Vector2(0, -60), new Vector2(1000, 100), 72, Gold, bold: true);
        Text(panel, "nameCaption", "Name", Centre, new Vector2(-420, 110), new Vector2(240, 60), 36, alignment: TextAlignment.Right);
        AccountFields.Input(panel, Register.Names.Name, "Up to 20 characters", new Vector2(110, 110), PlayerNames.MaxLength, masked: false);
        Text(panel, "pinCaption", "PIN", Centre, new Vector2(-420, 10), new Vector2(240, 60), 36, alignment: TextAlignment.Right);
        AccountFields.Input(panel, Register.Names.Pin, "6 digits", new Vector2(110, 10), 6, masked: true);
        Text(panel, "hint", "Others see your name at the table. Keep your PIN to sign in on another device.", Centre, new Vector2(0, -80), new Vector2(1300, 50), 28);
        Button(panel, Register.Names.SaveButton, "Register", Centre, new Vector2(0, -190), new Vector2(380, 90), register.save, Gold, Ink, 36);
        Button(panel, Register.Names.BackButton, "Back", TopLeft, new Vector2(24, -24), new Vector2(180, 64), register.goBack, Cream, Ink);
        return panel;
    }
}
