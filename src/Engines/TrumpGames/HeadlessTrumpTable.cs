using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;

namespace Cardroom.Engines.TrumpGames;

/// <summary>
/// A table screen of a trump game without a screen: it shows nothing and acknowledges every display the moment it
/// is asked for; the game's own decisions are left to the derived screen. Tests and the simulator play whole games
/// through it.
/// </summary>
/// <typeparam name="TState">The game's state object.</typeparam>
public abstract class HeadlessTrumpTable<TState> : ITrumpTable<TState> where TState : DorvelDO, new()
{
    private readonly TrumpSeatClient<TState> client;

    /// <summary>Creates the screen of <paramref name="client"/>.</summary>
    protected HeadlessTrumpTable(TrumpSeatClient<TState> client)
    {
        this.client = client ?? throw new ArgumentNullException(nameof(client));
    }

    /// <summary>Number of times each operation was called, by name; for tests.</summary>
    public Dictionary<string, int> Calls { get; } = new(StringComparer.Ordinal);

    /// <summary>Picks the person's card from the state and its hand; the computer's pick when null.</summary>
    public Func<TState, List<string>, string>? ChooseCard { get; set; }

    /// <inheritdoc />
    public void showWaitingMsg(string? msg) => Count(nameof(showWaitingMsg));

    /// <inheritdoc />
    public void provideReplayGameOption() => Count(nameof(provideReplayGameOption));

    /// <inheritdoc />
    public void resetWhenGameRestarted() => Count(nameof(resetWhenGameRestarted));

    /// <inheritdoc />
    public void updateBoxes(TState obj) => Count(nameof(updateBoxes));

    /// <inheritdoc />
    public abstract void needPlayedCard(List<string> pickList, string startingCard, string trumpCard, int dealer);

    /// <inheritdoc />
    public void cardPlayedByOtherPlayer(TState clientDO)
    {
        Count(nameof(cardPlayedByOtherPlayer));
        client.cardMovedAckn();
    }

    /// <inheritdoc />
    public Task animateHandWonForPlayerAsync(TState clientDO, Position position, bool isSingle, bool skipProcess, bool playSound)
    {
        Count(nameof(animateHandWonForPlayerAsync));
        if (!skipProcess)
            client.processHandEnded();
        return Task.CompletedTask;
    }

    /// <inheritdoc />
    public void processSetEnd(TState clientDO, int playerIndex, string startingHand, int startingBid)
    {
        Count(nameof(processSetEnd));
        client.processSetEnded();
    }

    /// <inheritdoc />
    public void processGameEnd(DorvelDO clientDO, int playerIndex)
    {
        Count(nameof(processGameEnd));
        client.processGameEnded();
    }

    /// <inheritdoc />
    public void processGameEndedEarly(DorvelDO clientDO, int playerIndex) => Count(nameof(processGameEndedEarly));

    /// <summary>Counts a call of <paramref name="name"/>.</summary>
    protected void Count(string name) => Calls[name] = Calls.GetValueOrDefault(name) + 1;

}
