using Cardroom.App.Shell;
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Replays;
using Cardroom.Platform.Net;
using Action = Cardroom.Engines.Replays.Action;

namespace Cardroom.App.Replays;

/// <summary>
/// The recorder of one online Dorvel game, fed by the seat-1 client: a record with the seats' names and the
/// players' keys, a round per deal holding every recorded update, each round closed with the set's points and
/// contracts, and the result at the game end. A plain object; its client owns it.
/// </summary>
public sealed class ReplayMgr : IReplayMgr
{
    private readonly string versionText;

    /// <summary>A recorder that stamps its records with this app's version.</summary>
    public ReplayMgr()
        : this(AppVersion.Text)
    {
    }

    /// <summary>A recorder that stamps its records with <paramref name="versionText"/>.</summary>
    public ReplayMgr(string versionText)
    {
        this.versionText = versionText ?? throw new ArgumentNullException(nameof(versionText));
    }

    /// <inheritdoc />
    public ReplayData? gameData { get; private set; }

    /// <summary>The open round; none between a round's end and the next deal.</summary>
    public Round? round { get; private set; }

    /// <summary>The number the next recorded step gets.</summary>
    public int stepNumber { get; private set; }

    /// <inheritdoc />
    public void initiate(string id, string player1ID, string player2ID, string player3ID, string player4ID, Suit trumpSuit, Room? room)
    {
        List<string> players = ["", player1ID ?? "", player2ID ?? "", player3ID ?? "", player4ID ?? ""];
        var data = new ReplayData
        {
            version = ReplayData.VersionOf(versionText),
            game_id = id,
            players = players,
            playerIDs = room is null ? [] : PlayerKeys(room, players.Skip(1)),
            game_settings = new GameSettings { trump_suit = trumpSuit.ToString() },
            rounds = [],
            game_result = new GameResult(),
        };
        gameData = data;
        round = null;
        stepNumber = 0;
    }

    // The players in seat order, one entry per user present: a table with computer seats has fewer users, and
    // spectators are no players of the game.
    private static List<string> PlayerKeys(Room room, IEnumerable<string> seatNames)
    {
        var keys = new List<string> { "" };
        foreach (var name in seatNames)
            if (room.PlayerList.FirstOrDefault(u => u.Name == name) is { } user)
                keys.Add(user.GetText("fbID") ?? "");
        return keys;
    }

    /// <inheritdoc />
    public void newRound(DorvelDO gameDO)
    {
        ArgumentNullException.ThrowIfNull(gameDO);
        var number = round is { } open ? open.round_number + 1
            : gameData?.rounds is [.., var last] ? last.round_number + 1
            : 0;
        var order = new List<string>(4);
        var seat = gameDO.dealer;
        for (var i = 0; i < 4; i++)
        {
            seat = gameDO.getNextPlayer(seat);
            order.Add(gameDO.getNameForPIndex(seat));
        }
        round = new Round
        {
            round_number = number,
            round_info = new RoundInfo { dealer = gameDO.getNameForPIndex(gameDO.dealer), bidding_order = order },
            replay_steps = [],
        };
    }

    /// <inheritdoc />
    public void recordStep(string stepstring, string player, string state, DorvelDO gameDO)
    {
        ArgumentNullException.ThrowIfNull(gameDO);
        if (gameData is not { } data || round is not { } open)
            return;
        open.replay_steps!.Add(new ReplayStep
        {
            step_number = stepNumber,
            player = data.PlayerName(gameDO.turnPlayer),
            stepString = stepstring,
            action = new Action(),
            game_state = gameDO.status,
        });
        stepNumber++;
    }

    /// <inheritdoc />
    public void endRound(DorvelDO gameDO)
    {
        ArgumentNullException.ThrowIfNull(gameDO);
        if (round is not { } open)
            return;
        open.t1Score = gameDO.t1SetPoints;
        open.t2Score = gameDO.t2SetPoints;
        open.t1Bid = gameDO.t1SetBid;
        open.t2Bid = gameDO.t2SetBid;
        gameData?.rounds?.Add(open);
        stepNumber = 0;
        round = null;
    }

    /// <inheritdoc />
    public void recordGameEnd(DorvelDO gameDO, int winningTeam, bool completed)
    {
        ArgumentNullException.ThrowIfNull(gameDO);
        if (gameData is not { } data)
            return;
        data.game_result = new GameResult
        {
            winning_team = winningTeam,
            team1Score = gameDO.t1GamePoints,
            team2Score = gameDO.t2GamePoints,
            completed = completed,
        };
    }

    /// <summary>The record as indented JSON; empty before <see cref="initiate"/>.</summary>
    public string toJSON() => gameData?.ToJson() ?? "";
}
