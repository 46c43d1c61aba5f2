using Cardroom.App.Accounts;
using Cardroom.App.Lobby.Card;
using Cardroom.App.Tests.Multiplayer;
using Cardroom.Platform.Net;
using Cardroom.Platform.UI;

namespace Cardroom.App.Tests.Lobby.Card;

/// <summary>
/// The whole app over an embedded cloud and the fake game server, signed in as "Ann" (key "kann") and in "The
/// Lobby", with "Bob" (key "kbob") registered in both and in the lobby too. The card's four events are journalled.
/// </summary>
internal sealed class CardApp : IDisposable
{
    public const string CardPath = "Canvas/Navigator/PlayerInfo";
    public const string Box = CardPath + "/Box/";

    public CardApp(long ownAdminLevel = 0)
    {
        Net = new NetApp(withCloud: true);
        Net.App.AddStoredPlayer("kann", "Ann", ownAdminLevel);
        Net.App.Backend!.Documents.Set("Users", "kbob", new Dictionary<string, object?> { ["nm"] = "Bob", ["uNm"] = "BOB" }, merge: false);
        Net.LogIn();
        Bob = Net.Other("Bob");
        PlayerInfoMgr.enterPlayerInfo += OnEnter;
        PlayerInfoMgr.exitPlayerInfo += OnExit;
        PlayerInfoMgr.sendMessageToPlayer += OnSend;
        PlayerInfoMgr.friendStateChanged += OnFriend;
    }

    public NetApp Net { get; }

    public Platform.Testing.SceneHarness Ui => Net.App.Ui;

    public IGameServerClient Bob { get; }

    /// <summary>The card's events in order, as "enter:Bob", "exit:Bob", "send:Bob:hi", "friend:Bob:True".</summary>
    public List<string> Events { get; } = new();

    public PlayerInfoMgr? Card => Ui.Root.Find("Canvas")?.Find("Navigator")?.Find("PlayerInfo")?.GetComponent<PlayerInfoMgr>();

    /// <summary>A record of Bob's with the given statistics in every game.</summary>
    public static Registry BobRecord(long won = 0, long played = 0, long completed = 0, long quit = 0, long rank = 2000) =>
        new("Bob", "", "SHCD", "kbob", 1)
        {
            dRnk = rank, dWon = won, dPly = played, dCmp = completed, dQut = quit,
            vRnk = rank + 1, vWon = won, vPly = played, vCmp = completed, vQut = quit,
            gRnk = rank + 2, gWon = won, gPly = played, gCmp = completed, gQut = quit,
        };

    /// <summary>Opens a card for <paramref name="record"/> under the navigator, as the lobby does, and lets it settle.</summary>
    public PlayerInfoMgr Open(Registry? record = null, int userId = -1, string zone = "Dorvel", bool invite = false)
    {
        PlayerInfoMgr? card = null;
        Ui.Host.Invoke(() =>
        {
            card = Ui.Scene.Templates.Instantiate(PlayerInfoMgr.TemplatePath, Net.App.Navigator.GameObject)!.GetComponent<PlayerInfoMgr>()!;
            card.refreshUsingRegsitry(record ?? BobRecord(), userId, zone, invite);
        });
        Ui.Frame(3);
        return card!;
    }

    /// <summary>Bob sends Ann a private message (its data naming her), and the app runs a few frames.</summary>
    public void BobSays(string text)
    {
        var ann = Bob.GetUserByName("Ann")!;
        Bob.SendPrivateMessage(text, ann.Id, new PaktObject().PutInt("rcp", ann.Id));
        Bob.Dispatch();
        Ui.Frame(3);
    }

    public int BobId => Net.Server.UserId("Bob");

    public string MsgBox => Ui.Get<Label>(Box + "chatScrollView/Viewport/Content/msgbox").PlainText;

    public void Dispose()
    {
        PlayerInfoMgr.enterPlayerInfo -= OnEnter;
        PlayerInfoMgr.exitPlayerInfo -= OnExit;
        PlayerInfoMgr.sendMessageToPlayer -= OnSend;
        PlayerInfoMgr.friendStateChanged -= OnFriend;
        Net.Dispose();
    }

    private void OnEnter(string name, PlayerInfoMgr card) => Events.Add("enter:" + name);

    private void OnExit(string name, PlayerInfoMgr card) => Events.Add("exit:" + name);

    private void OnSend(string user, string message) => Events.Add($"send:{user}:{message}");

    private void OnFriend(string user, bool friend) => Events.Add($"friend:{user}:{friend}");
}
