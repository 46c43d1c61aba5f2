using Cardroom.Engines.TrumpGames;

namespace Cardroom.Engines.Vusk;

/// <summary>
/// The Vusk table screen as a person's seat client sees it: the screen calls of both trump games, and the calls,
/// the raise and its answers (<see cref="VuskClient.processBid"/>, <see cref="VuskClient.processBidUp"/>,
/// <see cref="VuskClient.processBidUpAccept"/>).
/// </summary>
public interface IVuskTable : ITrumpTable<VuskDO>
{
    /// <summary>Asks the person for a call above <paramref name="maxBid"/>; <paramref name="isLastPlayer"/> for the
    /// dealer's closing call, answered through <see cref="VuskClient.processAccept"/>.</summary>
    void needPlayerBid(int maxBid, bool isLastPlayer);

    /// <summary>Shows the raise to <paramref name="maxBid"/>; <paramref name="myBiddingStatus"/> is the seat's raise code.
    /// A seat that must answer answers through <see cref="VuskClient.processBidUpAccept"/> whenever the person decides;
    /// the client sends it at the seat's turn.</summary>
    void needPlayerToBidUp(int maxBid, int myBiddingStatus);

    /// <summary>Refreshes the raise box with the seats' answers so far.</summary>
    void updateBidUpBox(VuskDO obj);

    /// <summary>Shows the outcome of a raise.</summary>
    void bidupWasAccepted(bool accepted, VuskDO obj);

    /// <summary>Closes the raise box.</summary>
    void hideBidUpBox();
}
