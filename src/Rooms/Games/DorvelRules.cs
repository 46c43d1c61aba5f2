using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Net;

namespace Cardroom.Rooms.Games;

/// <summary>What a Dorvel seat may send: a card at its turn, a bid of 0 up to the tricks left, and the dealer's
/// acceptance or rejection of exactly the rest of the bid.</summary>
internal sealed class DorvelRules : GameRules
{
    /// <inheritdoc />
    public override string Command => DorvelClient.DORVEL_GAME_STEP;

    /// <inheritdoc />
    public override bool IsTurn(string status) =>
        status is DorvelServer.ST_Bid or DorvelServer.ST_BidAccept or DorvelServer.ST_PlayCard;

    /// <summary>The swap countdown after a rejection runs longer than an acknowledgement's wait on every table.</summary>
    public override bool IsDecision(DorvelDO state, int seat) =>
        base.IsDecision(state, seat) || state.status == DorvelServer.ST_SwappTimerStart;

    /// <inheritdoc />
    protected override string? StatusAsking(string action) => action switch
    {
        DorvelServer.ST_CardPlayed => DorvelServer.ST_PlayCard,
        DorvelServer.ST_BidMade => DorvelServer.ST_Bid,
        DorvelServer.ST_BidAccepted or DorvelServer.ST_BidRejected => DorvelServer.ST_BidAccept,
        _ => null,
    };

    /// <inheritdoc />
    protected override PaktObject? Action(DorvelDO state, int seat, string action, PaktObject message, out string refusal)
    {
        if (action == DorvelServer.ST_CardPlayed)
            return PlayedCard(state, seat, message, out refusal);
        var remaining = state.getRemainingBid();
        var bid = message.TryGetInt(StateKeys.Bid(seat), out var b) ? b : -1;
        var legal = action == DorvelServer.ST_BidMade ? bid >= 0 && bid <= remaining : bid == remaining;
        refusal = legal ? "" : $"a bid of {bid} with {remaining} left";
        return legal ? Step(seat, StateKeys.Bid(seat), bid, action) : null;
    }
}
