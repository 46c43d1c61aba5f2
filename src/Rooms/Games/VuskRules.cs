/*
 * Checks what a Vusk seat sends against the state of the game. StatusAsking ties each action to
 * the status that asks for it, and Action then tests the value the message carries. An accepted
 * value comes back as a message for the authority, while a refused one gives null and a reason in
 * refusal. Nothing here changes the state, so the same message against the same state gets the
 * same answer.
 */
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Vusk;
using Cardroom.Platform.Net;

namespace Cardroom.Rooms.Games;

/// <summary>
/// What a Vusk seat may send: a card at its turn (with the first trick's trump rule), a call above the highest so far
/// (Double 13 once 13 is called; no pass for the dealer while nobody called 8), the declarer's raise at its turn once
/// the trump is known, and the answer to a raise.
/// </summary>
internal sealed class VuskRules : GameRules
{
    /// <inheritdoc />
    public override string Command => VuskClient.VUSK_GAME_STEP;

    /// <inheritdoc />
    protected override bool HasSlowFlag => true;

    /// <inheritdoc />
    public override bool IsTurn(string status) =>
        status is VuskServer.ST_Bid or VuskServer.ST_BidAccept or VuskServer.ST_PlayCard or VuskServer.ST_BidUpAccept;

    /// <inheritdoc />
    protected override string? StatusAsking(string action) => action switch
    {
        VuskServer.ST_CardPlayed or VuskServer.ST_BidUp => VuskServer.ST_PlayCard,
        VuskServer.ST_BidMade => VuskServer.ST_Bid,
        VuskServer.ST_BidAccepted => VuskServer.ST_BidAccept,
        VuskServer.ST_BidUpProcessed => VuskServer.ST_BidUpAccept,
        _ => null,
    };

    /// <inheritdoc />
    protected override bool IsLegalCard(DorvelDO state, string card, List<string> hand) =>
        VuskPlayRule.IsValid(state.handStartCard, ((VuskDO)state).trumpCard, card, hand);

    /// <inheritdoc />
    protected override PaktObject? Action(DorvelDO state, int seat, string action, PaktObject message, out string refusal)
    {
        // The state must be a VuskDO; another kind of state makes the cast throw.
        var vusk = (VuskDO)state;
        refusal = "";
        switch (action)
        {
            case VuskServer.ST_CardPlayed:
                return PlayedCard(state, seat, message, out refusal);
            case VuskServer.ST_BidMade:
            case VuskServer.ST_BidAccepted:
            {
                var call = message.TryGetInt(StateKeys.Bid(seat), out var c) ? c : -1;
                // Both actions carry a call under the same key and differ only in last, which
                // limits passing for the seat that answers with ST_BidAccepted.
                if (IsLegalCall(call, vusk.getCurrentMaxBid(), last: action == VuskServer.ST_BidAccepted))
                    return Step(seat, StateKeys.Bid(seat), call, action);
                refusal = $"a call of {call} over {vusk.getCurrentMaxBid()}";
                return null;
            }
            case VuskServer.ST_BidUp:
            {
                var raise = message.TryGetInt(StateKeys.RaiseTo, out var r) ? r : -1;
                var highest = vusk.getCurrentMaxBid();
                // The raising seat is the one held in dealer, and an empty trumpCard means the
                // trump is not known yet. A raise must beat the highest call and stay within both
                // 13 and getMaxAllowedBid(): over a call of 12 only 13 can pass, and only if that
                // method allows it. A message without a raise reads as -1 and is refused.
                if (seat == vusk.dealer && vusk.trumpCard != "" && highest is >= VuskServer.VUSK_BID_MIN and <= 12
                    && raise > highest && raise <= Math.Min(13, vusk.getMaxAllowedBid()))
                    return new PaktObject().PutInt(StateKeys.RaiseTo, raise).PutText(StateKeys.Status, action);
                refusal = $"a raise to {raise}";
                return null;
            }
            // Handles ST_BidUpProcessed, the one action left of those StatusAsking maps. The
            // action is not tested here, so a new action needs its own case above or it would be
            // read as a raise answer.
            default:
            {
                var answer = message.TryGetInt(StateKeys.RaiseAnswer(seat), out var a) ? a : -1;
                if (answer is VuskServer.BUST_ACCEPTED or VuskServer.BUST_REJECTED)
                    return Step(seat, StateKeys.RaiseAnswer(seat), answer, action);
                refusal = $"a raise answer of {answer}";
                return null;
            }
        }
    }

    /// <summary>
    /// The last seat may pass only if someone has already called at least VUSK_BID_MIN. A numbered
    /// call must beat the highest: over 9, a 9 is refused and a 10 passes. Once 13 is called no
    /// number is high enough, which leaves a pass or VUSK_BID_DOUBLE13.
    /// </summary>
    private static bool IsLegalCall(int call, int highest, bool last) => call switch
    {
        VuskServer.VUSK_BID_FULLPASS or VuskServer.VUSK_BID_PASS => !last || highest >= VuskServer.VUSK_BID_MIN,
        >= VuskServer.VUSK_BID_MIN and <= 13 => call > highest,
        VuskServer.VUSK_BID_DOUBLE13 => highest >= 13,
        _ => false,
    };
}
