using Cardroom.Platform.Scene;

namespace Cardroom.Engines.Table;

/// <summary>
/// The status codes the flow of every game has, declared once for the authorities of all three games and for the
/// seats that answer them.
/// </summary>
public abstract class TableAuthority : Component
{
    /// <summary>First state of an online game, sent whole by the room creator.</summary>
    public const string ST_BeginMulti = "bgM";
    /// <summary>First state of a single-player game, sent whole by the person's client.</summary>
    public const string ST_BeginSingle = "bgS";
    /// <summary>Every seat confirms it is at the table.</summary>
    public const string ST_Ready = "rdy";
    /// <summary>Hands were dealt; every seat lays them out and acknowledges.</summary>
    public const string ST_DealCards = "dcr";
    /// <summary>Step inside the authority just before the first lead; never published.</summary>
    public const string ST_StartSet = "sSt";
    /// <summary>The turn seat plays a card.</summary>
    public const string ST_PlayCard = "ply";
    /// <summary>A seat's card (seat to authority).</summary>
    public const string ST_CardPlayed = "pld";
    /// <summary>Every seat shows the card just played and acknowledges.</summary>
    public const string ST_CardPlayedAckn = "pcA";
    /// <summary>The trick is complete; every seat shows it going to the winner and acknowledges.</summary>
    public const string ST_HandEnd = "hen";
    /// <summary>The set is over; every seat shows the result and acknowledges.</summary>
    public const string ST_SetEnd = "sen";
    /// <summary>The game is over; every seat shows the result and acknowledges.</summary>
    public const string ST_GameEndRestart = "gen";
    /// <summary>Play-again offer after a game; only an online authority sends it.</summary>
    public const string ST_Replay = "rep";
    /// <summary>A seat quit; the authority publishes the whole state and resets.</summary>
    public const string ST_Exit = "ext";
    /// <summary>The game ended early; only an online authority sends it.</summary>
    public const string ST_EarlyEnded = "eed";
}
