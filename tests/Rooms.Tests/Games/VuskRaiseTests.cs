using Cardroom.Engines.Vusk;
using Cardroom.Platform.Net;

namespace Cardroom.Rooms.Tests.Games;

public class VuskRaiseTests
{
    // Four people, no computer seat: the declarer raises once by one; each opponent answers the moment the raise
    // is shown, long before its turn to answer comes.
    [Theory]
    [InlineData(VuskServer.BUST_ACCEPTED, VuskServer.BUST_ACCEPTED, VuskServer.ST_BidUpAccptCompleted)]
    [InlineData(VuskServer.BUST_REJECTED, VuskServer.BUST_ACCEPTED, VuskServer.ST_BidUpRejctCompleted)]
    [InlineData(VuskServer.BUST_ACCEPTED, VuskServer.BUST_REJECTED, VuskServer.ST_BidUpRejctCompleted)]
    public void Answers_given_as_soon_as_the_raise_shows_go_out_at_each_seats_turn_and_decide_it(int firstOpponent, int secondOpponent, string outcome)
    {
        var room = GameRoom.Start("vusk");
        var raised = false;
        for (var seat = 1; seat <= 4; seat++)
        {
            var own = seat;
            room.Seats[seat].PrepareVuskTable = table =>
            {
                table.ChooseRaise = (state, lowest, highest) =>
                {
                    if (raised)
                        return null;
                    raised = true;
                    return lowest;
                };
                table.AnswerRaise = state => own == state.getNextPlayer(state.dealer) ? firstOpponent : secondOpponent;
            };
        }
        room.SitDown();

        Assert.True(room.RunUntil(() => room.State.status is VuskServer.ST_BidUpAccptCompleted or VuskServer.ST_BidUpRejctCompleted),
            "the raise was never decided; the table stayed at " + room.State.status);
        // The authority's own state, read at once: it moves on.
        var decided = (VuskDO)room.State;
        var declarer = decided.dealer;
        var raisedTo = decided.bidUpTo;
        var target = declarer is 1 or 3 ? decided.t1SetBid : decided.t2SetBid;
        Assert.Equal(outcome, decided.status);
        // Every seat answered once, the declarer's side by itself.
        var answers = room.Server.Requests
            .Where(r => r.Request.Parameters is { } p && p.TryGetText("st", out var st) && st == VuskServer.ST_BidUpProcessed)
            .Select(r => r.User).ToList();
        Assert.Equal(GameRoom.Names[1..].Order(), answers.Order());

        Assert.True(room.RunUntil(() => room.State.status is VuskServer.ST_PlayCard or VuskServer.ST_SetEnd or VuskServer.ST_GameEndRestart));
        var next = (VuskDO)room.State;
        if (outcome == VuskServer.ST_BidUpAccptCompleted)
        {
            Assert.Equal((VuskServer.ST_PlayCard, declarer), (next.status, next.turnPlayer));
            Assert.Equal(raisedTo, next.getCurrentMaxBid());
        }
        else
        {
            // The set ends at once and the declarer's side scores its unraised contract.
            var (own, other) = declarer is 1 or 3 ? (next.t1LastSetScore, next.t2LastSetScore) : (next.t2LastSetScore, next.t1LastSetScore);
            Assert.NotEqual(VuskServer.ST_PlayCard, next.status);
            Assert.Equal((target, 0), (own, other));
        }
        Assert.True(room.RunUntil(() => room.State.status == VuskServer.ST_GameEndRestart), "the game stalled at " + room.State.status);
    }
}
