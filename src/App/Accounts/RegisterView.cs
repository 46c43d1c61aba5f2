/*
 * Lays out the registration form: name and PIN fields, a hint and two buttons wired to a Register
 * component on the same panel. Register reads the fields by the names passed here, so both must
 * use the same constants.
 */
using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;

namespace Cardroom.App.Accounts;

/// <summary>Builds the registration panel with the names <see cref="Register"/> looks up.</summary>
internal static class RegisterView
{
    public static GameObject Build(GameObject parent)
    {
        var panel = AccountFields.NameAndPinPanel(parent, "RegisterPanel", "Register", (Register.Names.Name, "Up to 20 characters"), (Register.Names.Pin, "6 digits"), pinLimit: 6);
        // Must exist before the buttons, which take its save and goBack as handlers.
        var register = panel.AddComponent<Register>();
        Text(panel, "hint", "Others see your name at the table. Keep your PIN to sign in on another device.", Centre, new Vector2(0, -80), new Vector2(1300, 50), 28);
        Button(panel, Register.Names.SaveButton, "Register", Centre, new Vector2(0, -190), new Vector2(380, 90), register.save, Gold, Ink, 36);
        Button(panel, Register.Names.BackButton, "Back", TopLeft, new Vector2(24, -24), new Vector2(180, 64), register.goBack, Cream, Ink);
        return panel;
    }
}
