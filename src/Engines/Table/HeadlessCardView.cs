using Cardroom.Engines.Cards;

namespace Cardroom.Engines.Table;

/// <summary>A card view that shows nothing and is done at once; for tests, the simulator and the server.</summary>
public sealed class HeadlessCardView : ICardView
{
    private static readonly Task<string> Done = Task.FromResult("");

    /// <summary>The one instance; it holds no state.</summary>
    public static HeadlessCardView Instance { get; } = new();

    /// <inheritdoc />
    public void positionhand(List<string> hand, Position renderPosition, bool delay, bool spectator, bool gameInReplayMode) { }

    /// <inheritdoc />
    public void placeCard(string cardName, Position position, bool moveSlow) { }

    /// <inheritdoc />
    public void setCenter() { }

    /// <inheritdoc />
    public Task<string> moveAwayFromCenter() => Done;
}
