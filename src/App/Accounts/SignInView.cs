using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;

namespace Cardroom.App.Accounts;

/// <summary>Builds the sign-in panel with the names <see cref="SignIn"/> looks up; "loadingScreen" covers it while an attempt waits.</summary>
internal static class SignInView
{
    public static GameObject Build(GameObject parent)
    {
        var panel = AccountFields.NameAndPinPanel(parent, "SignInPanel", "Sign in", (SignIn.Names.Name, "Your name"), (SignIn.Names.Pin, "Your PIN"), pinLimit: 12);
        var signIn = panel.AddComponent<SignIn>();
        Button(panel, SignIn.Names.SignInButton, "Sign in", Centre, new Vector2(0, -150), new Vector2(380, 90), signIn.signin, Gold, Ink, 36);
        signIn.backButton = Button(panel, SignIn.Names.BackButton, "Back", TopLeft, new Vector2(24, -24), new Vector2(180, 64), signIn.goBack, Cream, Ink).GameObject;

        // Over the whole panel, so nothing below it takes a press while an attempt waits.
        var loading = new GameObject(SignIn.Names.LoadingScreen, panel, ui: true);
        loading.Rect!.Stretch();
        loading.AddComponent(new Image { Color = Dimmer });
        loading.AddComponent(new Button { Interactable = false });
        var box = Box(loading, "statusBox", Centre, new Vector2(0, 60), new Vector2(1200, 260), FeltDark, takesHits: false);
        Box(box, "Edge", Top, Vector2.Zero, new Vector2(1200, 8), Gold, takesHits: false);
        Text(box, "status", "Signing in...", Centre, Vector2.Zero, new Vector2(700, 80), 48, Gold, bold: true);
        loading.SetActive(false);
        return panel;
    }
}
