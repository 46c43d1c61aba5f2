/*
 * Checks what entering the lobby sets up for each zone and configuration, and that entering again
 * over a live connection sets up nothing. The first test changes the configuration before it
 * enters, because the buttons are checked right after entry. The second goes home without
 * disconnecting and then asks for another zone, expecting the old title and no second login.
 */
using Cardroom.App.Lobby;

namespace Cardroom.App.Tests.Lobby;

public sealed class LobbyEntryTests
{
    /// <summary>
    /// The spectate button needs the Dorvel zone and enough allowed spectators: 4 shows it, while
    /// 0.9 hides it just as 0 does. The Vusk and Gral buttons follow the server version, not the
    /// zone: 55 shows them in both Dorvel and Vusk, 7 hides them.
    /// </summary>
    public static TheoryData<string, double, double, bool, bool, bool> Entries => new()
    {
        // zone, min_server_version, maxSpectatorCount, spectate button, Dorvel button, Vusk and Gral buttons
        { "Dorvel", 7, 4, true, true, false },
        { "Dorvel", 55, 4, true, true, true },
        { "Dorvel", 7, 0, false, true, false },
        { "Dorvel", 7, 0.9, false, true, false },
        { "Vusk", 55, 4, false, true, true },
        { "Gral", 7, 4, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Entering_sets_the_title_the_spectate_button_and_the_create_buttons_by_zone_and_configuration(
        string zone, double minVersion, double maxSpectators, bool spectate, bool dorvel, bool vuskAndGral)
    {
        using var app = new LobbyApp().Start(enter: false);
        app.Config.min_server_version = minVersion;
        app.Config.maxSpectatorCount = maxSpectators;

        app.Enter(zone);

        Assert.Equal(zone + " Lobby", app.Text(Cardroom.App.Lobby.Lobby.Names.Title));
        Assert.Equal(spectate, app.Shown(Cardroom.App.Lobby.Lobby.Names.SpectateButton));
        Assert.Equal(dorvel, app.Shown(Cardroom.App.Lobby.Lobby.Names.AddDorvel));
        Assert.Equal(vuskAndGral, app.Shown(Cardroom.App.Lobby.Lobby.Names.AddVusk));
        Assert.Equal(vuskAndGral, app.Shown(Cardroom.App.Lobby.Lobby.Names.AddGral));
        Assert.True(app.Lobby.screenIsActive);
        Assert.Equal(zone, app.Client.Zone);
        Assert.Equal("Welcome", app.App.Ui.PlainText(LobbyApp.Panel + "/LobbyChatBox/chatScrollView/Viewport/Content/msgbox"));
    }

    [Fact]
    public void Entering_while_still_connected_leaves_the_lobby_inert()
    {
        using var app = new LobbyApp().Start();
        app.App.Ui.Host.Invoke(() => app.App.Navigator.gotoHome());
        app.Settle();
        Assert.True(app.Manager.isConnected());
        // Cleared by hand so that only a second, full entry could set it again.
        app.Lobby.screenIsActive = false;
        app.App.Ui.Host.Invoke(() => app.App.Navigator.gotoMulti("Vusk"));
        app.Settle();

        Assert.False(app.Lobby.screenIsActive);
        Assert.Equal("Dorvel Lobby", app.Text(Cardroom.App.Lobby.Lobby.Names.Title));
        // The one login belongs to the first entry; going to "Vusk" sent none.
        Assert.Single(app.Server.Requests, r => r.Request.Name == Platform.Net.WireNames.Request.Login);
    }
}
