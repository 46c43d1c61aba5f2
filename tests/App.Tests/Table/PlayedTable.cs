using Cardroom.App.Table;
using Cardroom.App.Tests.Shell;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Gral;
using Cardroom.Engines.Vusk;
using Cardroom.Platform.Testing;

namespace Cardroom.App.Tests.Table;

/// <summary>
/// Any of the three tables played by its scripted person (<see cref="DorvelTable"/> or <see cref="TrumpTable"/>),
/// seen the same way: the panel, the screen, the local seat's state and the game's end score.
/// </summary>
internal sealed class PlayedTable : IDisposable
{
    private readonly DorvelTable? dorvel;
    private readonly TrumpTable? trump;

    public PlayedTable(string game)
    {
        Game = game;
        if (game == "Dorvel")
            dorvel = new DorvelTable();
        else
            trump = new TrumpTable(game);
    }

    public string Game { get; }

    public AppHarness App => dorvel?.App ?? trump!.App;

    public SceneHarness Ui => App.Ui;

    public string Panel => dorvel is not null ? DorvelTable.Panel : trump!.Panel;

    public TableScreen Screen => dorvel is not null ? dorvel.Screen : Game == "Vusk" ? trump!.Vusk : trump!.Gral;

    public CardsMgr Cards => Screen.cardsMgr!;

    /// <summary>The local seat's copy of the state.</summary>
    public DorvelDO State => dorvel?.State ?? (Game == "Vusk" ? trump!.Vusk.client!.clientDO! : trump!.Gral.client!.clientDO!);

    /// <summary>The game points that end the game.</summary>
    public int EndScore => Game switch
    {
        "Dorvel" => DorvelServer.gameEndScore,
        "Vusk" => VuskServer.gameEndScore,
        _ => GralServer.gameEndScore,
    };

    public bool Shown(string path) => Ui.IsShown(Panel + "/" + path);

    public void StartFromHome()
    {
        if (dorvel is not null)
            dorvel.StartFromHome();
        else
            trump!.StartFromHome();
    }

    /// <summary>Plays on, answering every dialog and playing every awaited card, until <paramref name="done"/>.</summary>
    public void PlayUntil(Func<bool> done)
    {
        if (dorvel is not null)
            dorvel.PlayUntil(done);
        else
            trump!.PlayUntil(done);
    }

    public void Dispose()
    {
        dorvel?.Dispose();
        trump?.Dispose();
    }
}
