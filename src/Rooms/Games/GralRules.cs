using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Gral;
using Cardroom.Platform.Net;
using static Cardroom.Rooms.Games.StateKeys;

namespace Cardroom.Rooms.Games;

/// <summary>
/// What a Gral seat may send: a card at its turn, and in the swap the taker's cards (distinct cards of its hand; any
/// other list counts as none). Who takes, who gives and how many cards, and the cards the giver returns by the rule,
/// the authority works out itself.
/// </summary>
internal sealed class GralRules(Func<string, List<string>, string> returnCards) : GameRules
{
    /// <inheritdoc />
    public override string Command => GralClient.GRAL_GAME_STEP;

    /// <inheritdoc />
    protected override bool HasSlowFlag => true;

    /// <inheritdoc />
    public override bool IsTurn(string status) => status == GralServer.ST_PlayCard;

    /// <summary>The taker's choice of cards is a decision.</summary>
    public override bool IsDecision(DorvelDO state, int seat) =>
        base.IsDecision(state, seat) || (state.status == GralServer.ST_GralSwapStarted && seat == ((GralDO)state).getGralTaker());

    /// <inheritdoc />
    protected override string? StatusAsking(string action) => action == GralServer.ST_CardPlayed ? GralServer.ST_PlayCard : null;

    /// <inheritdoc />
    protected override PaktObject? Action(DorvelDO state, int seat, string action, PaktObject message, out string refusal) =>
        PlayedCard(state, seat, message, out refusal);

    /// <inheritdoc />
    protected override void Acknowledgement(DorvelDO state, int seat, PaktObject message, PaktObject taken)
    {
        var gral = (GralDO)state;
        if (!taken.containsKey(Ready(seat)))
            return;
        if (gral.status == GralServer.ST_GralSwapStarted && seat == gral.getGralTaker())
        {
            var hand = gral.getHList4Index(seat);
            var cards = message.TryGetText(SwapList, out var list) ? CardsMgr.ToList(list) : [];
            var valid = cards.Distinct(StringComparer.Ordinal).Count() == cards.Count && cards.All(hand.Contains);
            taken.PutText(SwapList, valid ? CardsMgr.ToString(cards) : "")
                .PutInt(SwapTaker, seat)
                .PutInt(SwapGiver, gral.getGralGiver())
                .PutInt(SwapAmount, gral.getGralAmount());
        }
        else if (gral.status == GralServer.ST_GralSwapEndedSuccess && seat == gral.gralSwapGiver)
        {
            taken.PutText(ReturnList, returnCards(gral.getHandForIndex(seat), CardsMgr.ToList(gral.gralSwapList)));
        }
    }
}
