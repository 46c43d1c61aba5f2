using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Table;
using Cardroom.Platform.Net;
using static Cardroom.Rooms.Games.StateKeys;

namespace Cardroom.Rooms.Games;

/// <summary>
/// One game's rules of what a seat may send its authority. An action ("st") is taken only when the status asks the
/// turn seat for it and it is legal (a card of the hand that follows suit, an allowed bid); otherwise the whole
/// message is refused and the seat is still asked. Besides its actions a seat writes only its own keys: its ready
/// flag where an acknowledgement is awaited, its name, its hand in another order, the top and slow flags cleared, and
/// what the game adds. Every other key is dropped; the authority works out the rest itself.
/// </summary>
internal abstract class GameRules
{
    /// <summary>The room extension command of the game's seat messages.</summary>
    public abstract string Command { get; }

    /// <summary>Whether the game's card messages carry the slow flag.</summary>
    protected virtual bool HasSlowFlag => false;

    /// <summary>Whether at <paramref name="status"/> the authority asks the turn seat to act.</summary>
    public abstract bool IsTurn(string status);

    /// <summary>Whether at <paramref name="status"/> the authority waits for the seats' acknowledgements.</summary>
    public bool AwaitsAcknowledgement(string status) =>
        status is not ("" or TableAuthority.ST_BeginMulti or TableAuthority.ST_GameEndRestart or TableAuthority.ST_Exit
            or TableAuthority.ST_EarlyEnded or TableAuthority.ST_Replay) && !IsTurn(status);

    /// <summary>Whether the wait for seat <paramref name="seat"/> is for a decision (a turn, a choice, a countdown every
    /// table shows) rather than for an acknowledgement.</summary>
    public virtual bool IsDecision(DorvelDO state, int seat) => IsTurn(state.status);

    /// <summary>The status at which the authority asks the turn seat for <paramref name="action"/>; null for none.</summary>
    protected abstract string? StatusAsking(string action);

    /// <summary>What the authority takes of the action <paramref name="action"/> of the turn seat
    /// <paramref name="seat"/>, or null with <paramref name="refusal"/> when it is not legal.</summary>
    protected abstract PaktObject? Action(DorvelDO state, int seat, string action, PaktObject message, out string refusal);

    /// <summary>Adds what the game takes besides the common keys from an acknowledgement of seat <paramref name="seat"/>
    /// (<paramref name="taken"/> already holds its ready flag when it acknowledges).</summary>
    protected virtual void Acknowledgement(DorvelDO state, int seat, PaktObject message, PaktObject taken) { }

    /// <summary>Whether <paramref name="card"/> of <paramref name="hand"/> may be played now.</summary>
    protected virtual bool IsLegalCard(DorvelDO state, string card, List<string> hand) =>
        Card.isValidPlayFromGOList(state.handStartCard, card, hand);

    /// <summary>What the authority takes of seat <paramref name="seat"/>'s <paramref name="message"/>, the seat held by
    /// <paramref name="holder"/>, with the game in <paramref name="state"/> (none before the first message).</summary>
    public SeatVerdict Filter(DorvelDO? state, int seat, string holder, PaktObject message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var status = state?.status ?? "";
        PaktObject taken;
        var acting = message.containsKey(Status);
        if (acting)
        {
            if (!message.TryGetText(Status, out var action) || state is null || StatusAsking(action) is not { } asking)
                return SeatVerdict.Refused("a step no seat takes");
            if (status != asking || state.turnPlayer != seat)
                return SeatVerdict.Refused($"\"{action}\" out of turn");
            if (Action(state, seat, action, message, out var refusal) is not { } step)
                return SeatVerdict.Refused(refusal);
            taken = step;
        }
        else
        {
            taken = new PaktObject();
            if (message.TryGetBool(Ready(seat), out var ready) && ready && !IsTurn(status))
                taken.PutBool(Ready(seat), true);
            if (state is not null && message.TryGetText(Hand(seat), out var hand) && SameCards(hand, state.getHList4Index(seat)))
                taken.PutText(Hand(seat), hand);
            if (message.TryGetBool(Top, out var top) && !top)
                taken.PutBool(Top, false);
            if (HasSlowFlag && message.TryGetBool(Slow, out var slow) && !slow)
                taken.PutBool(Slow, false);
            if (state is not null)
                Acknowledgement(state, seat, message, taken);
        }
        if (message.TryGetText(Name(seat), out var name) && name == holder)
            taken.PutText(Name(seat), name);
        return new SeatVerdict(taken, null);
    }

    /// <summary>The card play of the turn seat: a card of its hand that may be played now, the hand without it (in the
    /// seat's order when it sent that hand), the top flag for a trick's first card, and the slow flag where the game
    /// has it.</summary>
    protected PaktObject? PlayedCard(DorvelDO state, int seat, PaktObject message, out string refusal)
    {
        var hand = state.getHList4Index(seat);
        if (!message.TryGetText(Played(seat), out var card) || !hand.Contains(card))
        {
            refusal = "a card not in the hand";
            return null;
        }
        if (!IsLegalCard(state, card, hand))
        {
            refusal = $"{card}, which may not be played now";
            return null;
        }
        var rest = new List<string>(hand);
        rest.Remove(card);
        var newHand = message.TryGetText(Hand(seat), out var sent) && SameCards(sent, rest) ? sent : CardsMgr.ToString(rest);
        var taken = new PaktObject()
            .PutText(Hand(seat), newHand)
            .PutBool(Ready(seat), true)
            .PutText(Played(seat), card)
            .PutBool(Top, message.TryGetBool(Top, out var top) && top && state.handsPlayed() == 0);
        if (HasSlowFlag)
            taken.PutBool(Slow, message.TryGetBool(Slow, out var slow) && slow);
        refusal = "";
        return taken.PutText(Status, TableAuthority.ST_CardPlayed);
    }

    /// <summary>A bid or answer of the turn seat: its ready flag, the bid and the step.</summary>
    protected static PaktObject Step(int seat, string key, int value, string action) =>
        new PaktObject().PutBool(Ready(seat), true).PutInt(key, value).PutText(Status, action);

    /// <summary>Whether the hand text <paramref name="text"/> holds exactly the cards of <paramref name="hand"/>.</summary>
    protected static bool SameCards(string text, List<string> hand)
    {
        var cards = CardsMgr.ToList(text);
        if (cards.Count != hand.Count)
            return false;
        cards.Sort(StringComparer.Ordinal);
        var sorted = new List<string>(hand);
        sorted.Sort(StringComparer.Ordinal);
        return cards.SequenceEqual(sorted, StringComparer.Ordinal);
    }
}
