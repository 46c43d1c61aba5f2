/*
 * Checks that a player who puts another player's key into the app's settings can change neither
 * record. The test copies both stored documents, starts the app as Anna, swaps the key, tries a
 * save and then a delete on the profile screen, and compares the documents with the copies. xUnit
 * makes a new instance for each test, so InitializeAsync gives each one its own server.
 */
using Cardroom.App.Accounts;
using Cardroom.Platform.UI;
using Cardroom.Server.Tests.Support;

namespace Cardroom.Server.Tests.EndToEnd;

/// <summary>The profile screen's writes against the real server on loopback, where the server's rules decide.</summary>
[Collection(AppOnServerCollection.Name)]
public sealed class AccountOnServerTests : IAsyncLifetime
{
    private const string Profile = "Canvas/Navigator/ProfilePanel/";
    private CloudServer server = null!;

    public async Task InitializeAsync() => server = await CloudServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public void A_player_key_edited_to_another_players_writes_nothing_to_either_record()
    {
        var (annaClient, anna) = server.Register("Anna");
        var (borisClient, boris) = server.Register("Boris");
        annaClient.Dispose();
        borisClient.Dispose();
        var annaBefore = server.Backend.Documents.Get("Users", anna.Key);
        var borisBefore = server.Backend.Documents.Get("Users", boris.Key);
        using var app = new AppOnServer($"ws://127.0.0.1:{server.Host.Settings.Port}", anna.Key, anna.Token);
        // The key is edited only after Anna's registry has loaded, so the app has started as Anna
        // when its settings begin to name Boris.
        app.RunUntil(() => app.Current == "HomePanel" && app.Journal.Contains("registryLoaded:Anna"));

        app.Settings.SetString(CirrusMgr.PREFKEY_PLAYERID, boris.Key);
        app.Ui.Click("Canvas/Navigator/HomePanel/profileButton");
        app.Ui.Get<InputField>(Profile + "Name").Text = "Mallory";
        app.Ui.Get<InputField>(Profile + "PIN/PIN_Num").Text = "369258";
        app.Ui.Click(Profile + "saveButton");
        app.RunUntil(() => app.Ui.IsActive("Canvas/PopupBox") && app.Ui.Text("Canvas/PopupBox/message") == "Error, try again later");
        app.Ui.Click(Profile + "deleteButton").Click(Profile + "DeleteConfirmPanel/Box/deleteConfirmButton");
        var profile = app.Ui.Get<Profile>(Profile.TrimEnd('/'));
        // The delete must have finished before the records are compared, or they could look
        // untouched only because the answer was still pending.
        app.RunUntil(() => !profile.IsBusy);

        Assert.Equal(annaBefore, server.Backend.Documents.Get("Users", anna.Key));
        Assert.Equal(borisBefore, server.Backend.Documents.Get("Users", boris.Key));
        Assert.Equal(("ProfilePanel", "Anna"), (app.Current, app.Ui.Root.GetComponentInChildren<RegistryMgr>()!.registery!.nm));
        // The confirm panel stays open because the delete did not go through.
        Assert.True(app.Ui.IsActive(Profile + "DeleteConfirmPanel"));
    }
}
