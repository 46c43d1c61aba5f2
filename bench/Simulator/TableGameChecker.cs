using System.Runtime.CompilerServices;
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Table;
using Cardroom.Platform.Net;

namespace Cardroom.Bench.Simulator;

/// <summary>
/// What the checkers of the three games share: the order of statuses, the hands (13 each, the 52 distinct cards
/// of the deck), every card (held by its seat and following suit, the led card and the trump as published) and
/// the trick's winner. Each game checks its own rules on top.
/// </summary>
/// <typeparam name="TState">The game's state object, merged from every publication.</typeparam>
internal abstract class TableGameChecker<TState> where TState : DorvelDO, new()
{
    private const int MaxProblems = 5;

    private static readonly HashSet<string> FullDeck = new CardsMgr(null, new Cardroom.Platform.Runtime.SeededRandom(0))
        .playSet.Select(c => c.name).ToHashSet();

    private readonly Dictionary<string, string[]> next;
    private readonly string[] table = new string[4];

    /// <summary>Creates a checker that allows the status moves of <paramref name="next"/> ("" is the start).</summary>
    protected TableGameChecker(Dictionary<string, string[]> next) => this.next = next;

    /// <summary>Problems found, at most a few.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>Deals seen.</summary>
    public int Sets { get; protected set; }

    /// <summary>Publications seen.</summary>
    public int Messages { get; private set; }

    /// <summary>Team game points counted so far.</summary>
    public (int Team1, int Team2) GamePoints => (Team1Game, Team2Game);

    /// <summary>The state as the seats see it.</summary>
    protected TState View { get; } = new();

    /// <summary>The status before the current one.</summary>
    protected string Previous { get; private set; } = "";

    /// <summary>The four hands as the checker follows them.</summary>
    protected List<string>[] Hands { get; } = [new(), new(), new(), new()];

    /// <summary>The set's trump card as the checker follows it; "" while none is fixed.</summary>
    protected string Trump { get; set; } = "";

    /// <summary>The led card of the trick; "" before the lead.</summary>
    protected string Led { get; private set; } = "";

    /// <summary>Cards played to the current trick.</summary>
    protected int CardsInTrick { get; private set; }

    /// <summary>Team game points as the checker counts them.</summary>
    protected int Team1Game { get; private set; }

    /// <summary>Team game points as the checker counts them.</summary>
    protected int Team2Game { get; private set; }

    /// <summary>Merges a publication into <see cref="View"/> with the game's reader.</summary>
    protected abstract void Merge(PaktObject message);

    /// <summary>Runs before each publication is merged into <see cref="View"/>.</summary>
    protected virtual void BeforeMerge() { }

    /// <summary>The trump card of <see cref="View"/>.</summary>
    protected abstract string ViewTrump { get; }

    /// <summary>Checks the game's rules for a publication of <paramref name="status"/>, already merged.</summary>
    protected abstract void OnStatus(string status);

    /// <summary>Whether the card of <paramref name="seat"/> fixes the trump (none is fixed yet).</summary>
    protected abstract bool FixesTrump(int seat, string card);

    /// <summary>The trump suit of the trick's winner: the suit of the trump card followed so far.</summary>
    protected virtual Suit TrumpSuit => new Card(Trump).suit;

    /// <summary>Checks one publication.</summary>
    public void OnPublished(PaktObject message)
    {
        Messages++;
        if (!message.TryGetText("st", out var status))
        {
            Fail("publication without a status");
            return;
        }
        CheckOrder(status);
        BeforeMerge();
        Merge(message);
        Checked(status);
    }

    /// <summary>Checks one publication handed over unwritten, as <see cref="OnPublished(PaktObject)"/> does.</summary>
    public void OnPublished(StatePublication publication)
    {
        Messages++;
        // The status travels in the turn group.
        if (!publication.Scope.Contains('T'))
        {
            Fail("publication without a status");
            return;
        }
        var status = publication.State.status;
        CheckOrder(status);
        BeforeMerge();
        publication.MergeInto(View);
        Checked(status);
    }

    private void CheckOrder(string status)
    {
        if (!next.TryGetValue(Previous, out var allowed) || !allowed.Contains(status))
            Fail($"status {status} after {(Previous == "" ? "the start" : Previous)}");
    }

    private void Checked(string status)
    {
        OnStatus(status);
        Previous = status;
    }

    /// <summary>Checks that the game ended once the table went idle.</summary>
    public void OnIdle(string endStatus)
    {
        if (Previous != endStatus)
            Fail($"the game stalled at {(Previous == "" ? "the start" : Previous)}");
    }

    /// <summary>Takes the four hands of <see cref="View"/> after <paramref name="what"/> and starts a fresh trick.</summary>
    protected void TakeHands(string what)
    {
        var all = new HashSet<string>();
        for (var s = 1; s <= 4; s++)
        {
            Hands[s - 1] = View.getHList4Index(s);
            Expect(Hands[s - 1].Count == 13, $"after {what} seat {s} holds {Hands[s - 1].Count} cards");
            all.UnionWith(Hands[s - 1]);
        }
        Expect(all.Count == 52 && all.SetEquals(FullDeck), $"after {what} the hands hold {all.Count} distinct cards of the deck");
        EndTrick();
    }

    /// <summary>Checks the card just shown: held by the turn seat, following suit, led card and trump as published.</summary>
    protected void OnCard()
    {
        var seat = View.turnPlayer;
        var card = View.getPlayedCardForIndex(seat);
        if (seat is < 1 or > 4 || string.IsNullOrEmpty(card))
        {
            Fail($"card shown without a card of seat {seat}");
            return;
        }
        var hand = Hands[seat - 1];
        Expect(hand.Contains(card), $"seat {seat} played {card}, which it does not hold");
        Expect(Card.isValidPlayFromGOList(Led, card, hand), $"seat {seat} played {card} on {Led} holding {CardsMgr.ToString(hand)}");
        hand.Remove(card);
        if (CardsInTrick == 0)
            Led = card;
        if (Trump == "" && FixesTrump(seat, card))
            Trump = card;
        Expect(ViewTrump == Trump, $"trump {ViewTrump}, expected {Trump}");
        table[seat - 1] = card;
        CardsInTrick++;
        Expect(View.handStartCard == Led, $"led card {View.handStartCard}, expected {Led}");
    }

    /// <summary>The seat whose card takes the trick on the table.</summary>
    protected int TrickWinner()
    {
        var cards = table.Select(n => new Card(n)).ToArray();
        var best = DorvelAI.maxCard(cards[0], cards[1], cards[2], cards[3], new Card(Led), TrumpSuit);
        return Array.IndexOf(table, best?.name) + 1;
    }

    /// <summary>Clears the trick on the table.</summary>
    protected void EndTrick()
    {
        CardsInTrick = 0;
        Led = "";
        Array.Clear(table);
    }

    /// <summary>
    /// Checks a set's score (<paramref name="s1"/>, <paramref name="s2"/>) as published and adds it to the game
    /// points; the game must end, with <paramref name="endStatus"/>, exactly when a side reaches <paramref name="endScore"/>.
    /// </summary>
    protected void ScoreSet(int s1, int s2, int endScore, string endStatus)
    {
        Expect(View.t1LastSetScore == s1 && View.t2LastSetScore == s2, $"set scored {View.t1LastSetScore}-{View.t2LastSetScore}, expected {s1}-{s2}");
        Expect(Team1Game < endScore && Team2Game < endScore, $"the game went on after {endScore} points");
        Team1Game += s1;
        Team2Game += s2;
        Expect(View.t1GamePoints == Team1Game && View.t2GamePoints == Team2Game, $"game points {View.t1GamePoints}-{View.t2GamePoints}, expected {Team1Game}-{Team2Game}");
        var over = Team1Game >= endScore || Team2Game >= endScore;
        Expect(over == (View.status == endStatus), $"game at {Team1Game}-{Team2Game} published {View.status}");
    }

    /// <summary>The seat <paramref name="steps"/> on from <paramref name="seat"/>.</summary>
    protected static int NextSeat(int seat, int steps) => (seat - 1 + steps) % 4 + 1;

    /// <summary>Records <paramref name="problem"/> unless <paramref name="condition"/> holds.</summary>
    protected void Expect(bool condition, string problem)
    {
        if (!condition)
            Fail(problem);
    }

    /// <summary>Records <paramref name="problem"/> unless <paramref name="condition"/> holds; the text is only made when
    /// it does not.</summary>
    protected void Expect(bool condition, [InterpolatedStringHandlerArgument(nameof(condition))] ref ProblemText problem)
    {
        if (!condition)
            Fail(problem.ToString());
    }

    /// <summary>Records a problem, with the number of messages seen and the status.</summary>
    protected void Fail(string problem)
    {
        if (Problems.Count < MaxProblems)
            Problems.Add($"after {Messages} messages ({View.status}): {problem}");
    }
}
