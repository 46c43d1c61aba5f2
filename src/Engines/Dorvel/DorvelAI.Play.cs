using Cardroom.Engines.Cards;

namespace Cardroom.Engines.Dorvel;

public partial class DorvelAI
{
    /// <summary>
    /// The card seat <paramref name="player"/> plays now; null when its hand is empty. The last seat takes the
    /// trick when it can, the others follow their strategy, and a strategy code becomes a card at the end.
    /// </summary>
    public string? calculateCardToPlay(DorvelDO room, int player)
    {
        ArgumentNullException.ThrowIfNull(room);
        var valid = room.HandList(player);
        if (valid.Count == 0)
            return null;
        if (room.handStartCard != "")
            valid = Card.getValidPlayList(room.handStartCard, valid);

        var onTable = room.handsPlayed();
        if (onTable == 3)
        {
            var taking = canITakeIt(room, valid, player, Suit.Spades);
            if (taking is not null)
                return taking;
        }

        var index = -1;
        if (onTable == 1)
            index = SecondPlayerStrategyNew(valid, player, room);
        else if (onTable == 2)
            index = ThirdPlayerStrategyNew(valid, player, room);
        else if (onTable == 0)
            index = firstPlayerStrategy(valid, player, room);
        if (index >= 0)
            return valid[index];

        return findCardToPlay(valid, (Startegy)index, false, Card.Of(room.handStartCard), room, player, Suit.Spades);
    }

    /// <summary>
    /// Turns a strategy code into a card of <paramref name="cardList"/>: the lowest or highest side-suit card by
    /// value (any card when all are trump), the highest trump, or the first card for any other code. With
    /// <paramref name="cut"/> only trumps are considered. The start card, room and player are not used.
    /// </summary>
    public string? findCardToPlay(List<string> cardList, Startegy playStrategy, bool cut, Card startCard, DorvelDO room, int player, Suit trumpSuit)
    {
        ArgumentNullException.ThrowIfNull(cardList);
        if (cardList.Count == 0)
            return null;

        var trumpsOnly = playStrategy == Startegy.PLAY_HIGHSPADE || cut;
        var allTrump = Card.handNamesHasOnlySuit(cardList, trumpSuit);
        Card? highest = null;
        Card? lowest = null;
        foreach (var name in cardList)
        {
            var card = Card.Of(name);
            var considered = trumpsOnly ? card.suit == trumpSuit : card.suit != trumpSuit || allTrump;
            if (!considered)
                continue;
            if (highest is null || card.value > highest.value)
                highest = card;
            if (lowest is null || card.value < lowest.value)
                lowest = card;
        }

        var pick = playStrategy switch
        {
            Startegy.PLAY_LOW => lowest,
            Startegy.PLAY_HIGH or Startegy.PLAY_HIGHSPADE => highest,
            _ => null,
        };
        return pick?.name ?? cardList[0];
    }

    /// <summary>
    /// The last seat's card that takes the trick for <paramref name="player"/>: the first such card of the valid
    /// list, or null when none does or when some card of the list leaves the trick with the partner.
    /// </summary>
    public string? canITakeIt(DorvelDO room, List<string> validCrdList, int player, Suit trumpSuit)
    {
        ArgumentNullException.ThrowIfNull(room);
        ArgumentNullException.ThrowIfNull(validCrdList);
        var partner = getPartner(player);
        string? taking = null;
        foreach (var name in validCrdList)
        {
            var winner = isLastCardWinner(room, Card.Of(name), trumpSuit);
            if (winner == partner)
                return null;
            if (winner == player && taking is null)
                taking = name;
        }
        return taking;
    }

    /// <summary>The seat that takes the current trick when <paramref name="c"/> fills every empty place on the table.</summary>
    public int isLastCardWinner(DorvelDO room, Card c, Suit trumpSuit)
    {
        ArgumentNullException.ThrowIfNull(room);
        ArgumentNullException.ThrowIfNull(c);
        var winner = maxCard(PlayedOrFill(room.played1, c), PlayedOrFill(room.played2, c), PlayedOrFill(room.played3, c),
            PlayedOrFill(room.played4, c), Card.Of(room.handStartCard), trumpSuit);
        return room.getPlayerForCard(winner!.name);
    }

    /// <summary>
    /// The index in <paramref name="validCrdList"/> of the highest card of <paramref name="suit"/> left in the four
    /// hands; -1 when the list does not hold it or nobody holds the suit.
    /// </summary>
    public int isWinningHandIn(DorvelDO room, List<string> validCrdList, Suit suit)
    {
        ArgumentNullException.ThrowIfNull(room);
        ArgumentNullException.ThrowIfNull(validCrdList);
        var tops = new Card?[4];
        Card? start = null;
        for (var seat = 1; seat <= 4; seat++)
        {
            tops[seat - 1] = Card.getMaxCardOfSuit(room.HandList(seat), suit);
            start ??= tops[seat - 1];
        }
        if (start is null)
            return -1;
        var best = maxCard(tops[0], tops[1], tops[2], tops[3], start, Suit.Spades);
        return Card.getIndexOfCardIn(validCrdList, best!);
    }

    /// <summary>True when seat <paramref name="player"/> holds no card of <paramref name="suit"/>.</summary>
    public bool IsCut(DorvelDO room, int player, Suit suit)
    {
        ArgumentNullException.ThrowIfNull(room);
        return !Card.handNamesHasSuit(room.HandList(player), suit);
    }

    /// <summary>The partner's seat: two seats on.</summary>
    public int getPartner(int player) => player + 2 > 4 ? player - 2 : player + 2;

    /// <summary>The seat that plays after <paramref name="player"/>.</summary>
    public int getNextPlayer(int player) => player + 1 > 4 ? 1 : player + 1;

    /// <summary>True when <paramref name="c"/> is a card of suit <paramref name="s"/>.</summary>
    public bool cardIsSuite(Card? c, Suit s) => c is not null && c.suit == s;

    /// <summary>
    /// The second seat: a card with which the partner (or, from the fifth trick on, this seat or the partner)
    /// surely takes the trick, sparing spades where possible; <see cref="Startegy.PLAY_LOW"/> otherwise.
    /// </summary>
    public int SecondPlayerStrategyNew(List<string> validCrdList, int player, DorvelDO room)
    {
        ArgumentNullException.ThrowIfNull(validCrdList);
        ArgumentNullException.ThrowIfNull(room);
        var led = room.handStartCard;
        var third = room.HandList(getNextPlayer(player));
        var partner = room.HandList(getPartner(player));

        var found = winningCardsAllPermutationSecondPlayer(led, validCrdList, third, partner, Suit.Spades, true, Suit.Spades);
        if (found.Count == 0)
            found = winningCardsAllPermutationSecondPlayer(led, validCrdList, third, partner, Suit.Spades, true, Suit.None);
        // Early in a set the seat keeps its own winners back and only helps the partner.
        if (found.Count == 0 && room.HandList(player).Count < 10)
        {
            found = winningCardsAllPermutationSecondPlayer(led, validCrdList, third, partner, Suit.Spades, false, Suit.Spades);
            if (found.Count == 0)
                found = winningCardsAllPermutationSecondPlayer(led, validCrdList, third, partner, Suit.Spades, false, Suit.None);
        }
        return found.Count > 0 ? validCrdList.IndexOf(found[0]) : (int)Startegy.PLAY_LOW;
    }

    /// <summary>
    /// The third seat: a card with which the partner's lead or this seat surely takes the trick, sparing spades
    /// where possible; otherwise a low, high or top-spade play chosen from the cards left in the fourth hand.
    /// </summary>
    public int ThirdPlayerStrategyNew(List<string> validCrdList, int player, DorvelDO room)
    {
        ArgumentNullException.ThrowIfNull(validCrdList);
        ArgumentNullException.ThrowIfNull(room);
        var ledName = room.handStartCard;
        var secondName = room.getPlayedCardForIndex(getNextPlayer(getPartner(player)));
        var fourthSeat = getNextPlayer(player);
        var fourth = room.HandList(fourthSeat);

        var found = winningCardsAllPermutationThirdPlayer(ledName, secondName, validCrdList, fourth, Suit.Spades, true, Suit.Spades);
        if (found.Count == 0)
            found = winningCardsAllPermutationThirdPlayer(ledName, secondName, validCrdList, fourth, Suit.Spades, true, Suit.None);
        if (found.Count == 0)
            found = winningCardsAllPermutationThirdPlayer(ledName, secondName, validCrdList, fourth, Suit.Spades, false, Suit.Spades);
        if (found.Count == 0)
            found = winningCardsAllPermutationThirdPlayer(ledName, secondName, validCrdList, fourth, Suit.Spades, false, Suit.None);
        if (found.Count > 0)
            return validCrdList.IndexOf(found[0]);

        return (int)ThirdSeatFallback(validCrdList, room.HandList(player), fourth, Card.Of(ledName), Card.Of(secondName), Suit.Spades);
    }

    // The third seat's choice when no card is sure to win; the spade counts are those of the set's trump.
    private protected static Startegy ThirdSeatFallback(List<string> valid, List<string> hand, List<string> fourth, Card led, Card second, Suit trump)
    {
        var mySpades = Card.cardCountBySuit(hand, trump);
        var fourthSpades = Card.cardCountBySuit(fourth, trump);
        var iAmVoid = !Card.handNamesHasSuit(hand, led.suit);
        var fourthVoid = !Card.handNamesHasSuit(fourth, led.suit);
        var top = Card.Of(valid[^1]);

        if (iAmVoid && fourthVoid && mySpades >= 1)
        {
            var myTopSpade = Card.getMaxCardOfSuit(hand, trump)!;
            if (fourthSpades >= 2)
            {
                if (second.suit == trump && second.normalValue > myTopSpade.normalValue)
                    return Startegy.PLAY_LOW;
                if ((mySpades >= 3 && mySpades > fourthSpades) || hand.Count <= 6)
                    return Startegy.PLAY_HIGHSPADE;
                return Startegy.PLAY_LOW;
            }
            if (fourthSpades == 1 && myTopSpade.normalValue < Card.getMaxCardOfSuit(fourth, trump)!.normalValue)
                return Startegy.PLAY_LOW;
        }

        if (top.suit == second.suit && second.suit == led.suit && second.normalValue > top.normalValue)
            return Startegy.PLAY_LOW;
        if (led.suit != trump)
        {
            if (second.suit == trump && top.suit == led.suit)
                return Startegy.PLAY_LOW;
            if (fourthVoid && !iAmVoid && second.suit != trump && led.normalValue > second.normalValue)
                return Startegy.PLAY_LOW;
        }

        if (top.suit != led.suit)
            return Startegy.PLAY_LOW;
        if (led.normalValue > top.normalValue || top.normalValue == led.normalValue + 1)
            return Startegy.PLAY_LOW;
        return Startegy.PLAY_HIGH;
    }

    private static Card PlayedOrFill(string played, Card fill) => played == "" ? fill : Card.Of(played);
}
