namespace Cardroom.Rooms.Games;

/// <summary>The keys of the game state that the extension reads or writes by name, spelled once.</summary>
internal static class StateKeys
{
    public const string Status = "st";
    public const string GameName = "gn";
    public const string Top = "top";
    public const string Slow = "slow";
    public const string RaiseTo = "bup";
    public const string SwapList = "gsl";
    public const string ReturnList = "grl";
    public const string SwapTaker = "gst";
    public const string SwapGiver = "gsg";
    public const string SwapAmount = "gsa";
    public const string EndReason = "ers";
    public const string Team1Series = "t1s";
    public const string Team2Series = "t2s";

    /// <summary>A spectator's request for the whole state.</summary>
    public const string Requestor = "requestor";

    private static readonly string[] ReadyKeys = ["", "r1", "r2", "r3", "r4"];
    private static readonly string[] NameKeys = ["", "p1", "p2", "p3", "p4"];
    private static readonly string[] HandKeys = ["", "h1", "h2", "h3", "h4"];
    private static readonly string[] PlayedKeys = ["", "d1", "d2", "d3", "d4"];
    private static readonly string[] BidKeys = ["", "p1B", "p2B", "p3B", "p4B"];
    private static readonly string[] QuitKeys = ["", "q1", "q2", "q3", "q4"];
    private static readonly string[] ScoreKeys = ["", "sc1", "sc2", "sc3", "sc4"];
    private static readonly string[] RaiseAnswerKeys = ["", "p1BA", "p2BA", "p3BA", "p4BA"];

    /// <summary>Seat <paramref name="seat"/>'s ready flag.</summary>
    public static string Ready(int seat) => ReadyKeys[seat];

    /// <summary>Seat <paramref name="seat"/>'s player name.</summary>
    public static string Name(int seat) => NameKeys[seat];

    /// <summary>Seat <paramref name="seat"/>'s hand.</summary>
    public static string Hand(int seat) => HandKeys[seat];

    /// <summary>Seat <paramref name="seat"/>'s card on the table.</summary>
    public static string Played(int seat) => PlayedKeys[seat];

    /// <summary>Seat <paramref name="seat"/>'s bid.</summary>
    public static string Bid(int seat) => BidKeys[seat];

    /// <summary>Seat <paramref name="seat"/>'s quit flag.</summary>
    public static string Quit(int seat) => QuitKeys[seat];

    /// <summary>Seat <paramref name="seat"/>'s points gained in the game.</summary>
    public static string Score(int seat) => ScoreKeys[seat];

    /// <summary>Seat <paramref name="seat"/>'s answer to a raise.</summary>
    public static string RaiseAnswer(int seat) => RaiseAnswerKeys[seat];

    /// <summary>The seat (1 to 4) whose hand key <paramref name="key"/> is, else 0.</summary>
    public static int HandSeat(string key) => key is ['h', >= '1' and <= '4'] ? key[1] - '0' : 0;
}
