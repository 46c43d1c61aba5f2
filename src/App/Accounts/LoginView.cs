using System.Numerics;
using Cardroom.App.Shell;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;

namespace Cardroom.App.Accounts;

/// <summary>Builds the login panel with the names <see cref="LoginHome"/> looks up; the sign-in and registration panels it opens over itself are built after it.</summary>
internal static class LoginView
{
    public static GameObject Build(GameObject parent, Navigator navigator)
    {
        var panel = UiFactory.CreatePanel(parent, "LoginPanel", Slate);
        var login = panel.AddComponent(new LoginHome { nav = navigator });
        Text(panel, "title", "Play online", Top, new Vector2(0, -60), new Vector2(1000, 100), 72, Gold, bold: true);
        Text(panel, "note", "Sign in or register to play online, rank and keep your profile.", Top, new Vector2(0, -170), new Vector2(1400, 60), 34);
        Button(panel, LoginHome.Names.SignInButton, "Sign in with name and PIN", Centre, new Vector2(0, 40), new Vector2(620, 96), login.goSignIn, Gold, Ink, 36);
        Button(panel, LoginHome.Names.RegisterButton, "Register a new name", Centre, new Vector2(0, -90), new Vector2(620, 96), login.goRegister, Cream, Ink, 36);
        Button(panel, LoginHome.Names.ConnectButton, "Sign in with your web account", Centre, new Vector2(0, -220), new Vector2(620, 96), login.connect, Cream, Ink, 36);
        // The second sign-in's button, which its adapter hides on a platform without the service.
        var menu = panel.AddComponent(new MainMenu());
        menu.LoginMenu = Button(panel, LoginHome.Names.AppleButton, "Sign in with your device account", Centre, new Vector2(0, -350), new Vector2(620, 96),
            menu.SignInWithAppleButtonPressed, Cream, Ink, 36).GameObject;
        Button(panel, LoginHome.Names.BackButton, "Back", TopLeft, new Vector2(24, -24), new Vector2(180, 64), login.goBack, Cream, Ink);
        // Greetings the screen hides at start and nothing shows again.
        Text(panel, LoginHome.Names.LoginPopup, "Welcome back!", Bottom, new Vector2(0, 60), new Vector2(800, 50), 30);
        Text(panel, LoginHome.Names.SignupPopup, "Welcome!", Bottom, new Vector2(0, 60), new Vector2(800, 50), 30);
        return panel;
    }
}
