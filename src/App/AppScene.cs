using System.Numerics;
using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.App.Config;
using Cardroom.App.Multiplayer;
using Cardroom.App.Shell;
using Cardroom.App.Table;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App;

/// <summary>
/// Builds the whole app as one scene: the managers on the root object, the top canvas with the UI helper,
/// the navigator with every screen panel under it, the toast and the error box. The object names are the
/// ones the screens look up. Nothing starts until the scene runs its first frame, so every manager exists
/// before any starts.
/// </summary>
public static class AppScene
{
    /// <summary>The resource path of the log viewer window's template.</summary>
    public const string LogViewerTemplatePath = "Shell/LogViewer";

    /// <summary>What the online entry says while the deployment names no server.</summary>
    public const string NoServerNote = "No game server is set: name one as \"Server\" in deployment.json (see the README).";

    /// <summary>Builds the app's scene in <paramref name="host"/> over <paramref name="services"/>.</summary>
    public static SceneTree Build(HostContext host, AppServices services)
    {
        ArgumentNullException.ThrowIfNull(host);
        var scene = new SceneTree(host);
        BuildInto(scene, services);
        return scene;
    }

    /// <summary>Builds the app under the root of <paramref name="scene"/>, which must not be running yet.</summary>
    public static void BuildInto(SceneTree scene, AppServices services)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(services);
        if (scene.IsRunning)
            throw new InvalidOperationException("The app is built before its scene starts.");
        var root = scene.Root;
        root.AddComponent(new AppRoot(services));
        // The voice manager is made in this scene at its first use.
        Voice.ParloMgr.UseScene(scene);
        root.AddComponent(new ConfigMgr(services.Deployment));

        // The table world comes first, so every canvas is drawn over the cloth and the cards.
        var world = TableWorld.Build(root);
        var canvas = UiFactory.CreateCanvas(root);
        var utilities = canvas.AddComponent<Utilities>();
        canvas.AddComponent<DialogKeyRouter>();

        root.AddComponent(new CirrusMgr { Cloud = services.Cloud, Settings = services.Settings, Messages = utilities });
        root.AddComponent(new RegistryMgr { Settings = services.Settings });
        root.AddComponent(new ProfileImgMgr { defaultTexture = ProfileImgMgr.DefaultPicture() });
        root.AddComponent(new FBMgr(services.Deployment.ExternalSignIn));
        root.AddComponent(new NetfortMgr(services.Deployment));
        root.AddComponent<Lobby.Card.PrivateChatMgr>();
        root.AddComponent(new SettingsNotice { Messages = utilities });

        var navigatorObj = new GameObject("Navigator", canvas, ui: true);
        navigatorObj.Rect!.Stretch();
        navigatorObj.AddComponent<LoggingManager>();
        var navigator = navigatorObj.AddComponent<Navigator>();
        // The lobby's reconnection manager only reads the stored game; its image never shows.
        MultiplayerView.ReconnectImage(navigatorObj);
        navigatorObj.AddComponent<ReconnectionMgr>();
        Shell.Ads.InterstitialAds.AddTo(navigatorObj, services.Deployment.Ads);
        // Per-game decorations that the single-player roads switch.
        Stretched(navigatorObj, "Vusk").SetActive(false);
        Stretched(navigatorObj, "Dorvel").SetActive(false);

        navigator.homePanel = HomeView.Build(navigatorObj, navigator);
        // The sign-in and registration panels come after the login panel, which opens them over itself.
        navigator.loginPanel = LoginView.Build(navigatorObj, navigator);
        navigator.signInPanel = SignInView.Build(navigatorObj);
        navigator.registerPanel = RegisterView.Build(navigatorObj);
        var login = navigator.loginPanel.GetComponent<LoginHome>()!;
        login.signInPanel = navigator.signInPanel;
        login.registerPanel = navigator.registerPanel;
        navigator.profilePanel = ProfileView.Build(navigatorObj);
        navigator.rankingPanel = RankingView.Build(navigatorObj, navigator);
        navigator.lobbyPanel = Lobby.LobbyView.Build(navigatorObj, services.Deployment.ServerAddress() is null ? NoServerNote : null);
        navigator.quickStartPanel = Lobby.QuickStart.QuickStartView.Build(navigatorObj);
        navigator.dorvelPanel = DorvelView.Build(navigatorObj, world.GetComponent<AudioMgr>());
        navigator.vuskPanel = VuskView.Build(navigatorObj, world.GetComponent<AudioMgr>());
        navigator.gralPanel = GralView.Build(navigatorObj, world.GetComponent<AudioMgr>());
        navigator.splashPanel = SplashView.Build(navigatorObj);

        var logViewer = LogViewerView.Build();
        scene.Templates.Register(LogViewerTemplatePath, logViewer);
        navigator.logViewerTemplate = logViewer;
        scene.Templates.Register(ReportUser.TemplatePath, ReportPanelView.Build());
        Lobby.Card.PlayerInfoView.Register(scene.Templates);
        Lobby.Invites.InvitePanelView.Register(scene.Templates);
        Replays.ReplayScreenView.Register(scene.Templates);

        navigatorObj.AddComponent(new ConnInfo { delayImgObj = canvas });
        MultiplayerView.WaitingPanel(canvas);

        utilities.popupBox = MessageSurfacesView.BuildToast(canvas);
        utilities.errorMsgBox = MessageSurfacesView.BuildErrorBox(canvas, utilities);
        utilities.errorMsgBox.AddComponent<Lobby.Lobby_ErrorNetworkMgr>();
    }

    private static GameObject Stretched(GameObject parent, string name)
    {
        var obj = new GameObject(name, parent, ui: true);
        obj.Rect!.Stretch();
        return obj;
    }

    /// <summary>A point <paramref name="x"/>, <paramref name="y"/> for placing (canvas units).</summary>
    internal static Vector2 At(float x, float y) => new(x, y);
}
