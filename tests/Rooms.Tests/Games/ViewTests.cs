/*
 * Checks which hands reach which client, by examining the recorded messages rather than the
 * authority's state. Games are run to a given status, then Shown extracts the seats whose hands
 * each message reveals, for seated players and for spectators. Messages that end a set or the game
 * are exempt from the secrecy checks, because hands are laid open there. Where only later messages
 * matter, a test notes the message count first and skips that many.
 */
using Cardroom.Platform.Net;
using Cardroom.Rooms.Testing;

namespace Cardroom.Rooms.Tests.Games;

public class ViewTests
{
    /// <summary>
    /// The empty entry at index 0 lets a seat number from 1 to 4 index the array directly.
    /// </summary>
    private static readonly string[] Hands = ["", "h1", "h2", "h3", "h4"];

    // The seats whose hands a message shows (a hand sent as the empty text shows nothing).
    private static IEnumerable<int> Shown(PaktObject state) =>
        Enumerable.Range(1, 4).Where(s => state.TryGetText(Hands[s], out var hand) && hand.Length > 0);

    /// <summary>
    /// A message without "st" counts as no end, so the secrecy checks still apply to it.
    /// </summary>
    private static bool IsSetOrGameEnd(PaktObject state) => state.TryGetText("st", out var st) && st is "sen" or "gen";

    [Theory]
    [InlineData("default")]
    [InlineData("vusk")]
    [InlineData("gral")]
    public void No_seat_is_sent_another_seats_hand_until_the_set_ends_when_all_four_are_shown(string group)
    {
        var room = GameRoom.Start(group);
        room.SitDown();
        Assert.True(room.RunUntil(() => room.Extension.State?.status == "gen"));

        for (var seat = 1; seat <= 4; seat++)
        {
            var states = room.Seats[seat].States;
            Assert.All(states.Where(s => !IsSetOrGameEnd(s)), s => Assert.True(Shown(s).All(shown => shown == seat)));
            // Without this the check above would also pass if no hand were ever sent.
            Assert.Contains(states, s => Shown(s).Contains(seat));
            // The keys are tested rather than Shown, since a hand may be sent as the empty text
            // once its cards are played.
            Assert.All(states.Where(s => s.GetText("st") == "sen"), s => Assert.True(Enumerable.Range(1, 4).All(h => s.containsKey(Hands[h]))));
        }
        // Gral plays every set out; the other games end a set as soon as it is decided, with cards still in hand.
        if (group != "gral")
            Assert.Contains(room.Seats[2].States, s => IsSetOrGameEnd(s) && Shown(s).Contains(1));
    }

    [Fact]
    public void A_spectator_sees_the_watched_seats_hand_where_the_room_shows_cards_and_a_new_choice_brings_the_whole_state()
    {
        var room = GameRoom.Start(spectateCards: true);
        room.SitDown();
        Assert.True(room.RunUntil(() => room.Extension.State?.status == "ply"));
        var eve = room.Watch("Eve");
        eve.SitDown(room.RoomOf(eve), -1);
        room.Settle();
        // Before Eve chooses anyone she is shown seat 1. A message with "gn" is taken to be a
        // whole state.
        Assert.Equal([1], Shown(eve.States.First(s => s.containsKey("gn"))));
        var first = eve.States.Count;

        // The choice is made by player name: "Cy" sits in seat 3, so the next whole state must
        // reveal hand 3 and no other.
        eve.Client.SetUserVariables([new WireVariable("specWatching", "Cy")]);
        room.Settle();
        var whole = eve.States.Skip(first).First(s => s.containsKey("gn"));
        Assert.Equal([3], Shown(whole));
        Assert.True(room.RunUntil(() => room.Extension.State?.status == "gen"));

        Assert.All(eve.States.Skip(first).Where(s => !IsSetOrGameEnd(s)), s => Assert.True(Shown(s).All(h => h == 3)));
    }

    [Fact]
    public void Without_the_option_a_spectator_sees_no_hand()
    {
        var room = GameRoom.Start(spectateCards: false);
        room.SitDown();
        Assert.True(room.RunUntil(() => room.Extension.State?.status == "ply"));
        var fay = room.Watch("Fay");
        fay.SitDown(room.RoomOf(fay), -1);
        Assert.True(room.RunUntil(() => room.Extension.State?.status == "gen"));

        // Assert.All passes on an empty list, so Eve's counterpart here must first be known to
        // have received something.
        Assert.NotEmpty(fay.States);
        Assert.All(fay.States.Where(s => !IsSetOrGameEnd(s)), s => Assert.Empty(Shown(s)));
    }

    [Fact]
    public void A_spectators_requestor_brings_the_whole_state_to_that_spectator_alone()
    {
        var room = GameRoom.Start();
        room.SitDown();
        Assert.True(room.RunUntil(() => room.Extension.State?.status == "ply"));
        OnlinePlayer eve = room.Watch("Eve");
        var ann = room.Seats[1].States.Count;
        var eves = eve.States.Count;

        room.Send(eve, new PaktObject().PutText("requestor", "Eve"));
        room.Settle(0);

        // Ann's count has not moved, so the answer went to the requestor and was not published to
        // the table.
        Assert.Equal(ann, room.Seats[1].States.Count);
        var whole = Assert.Single(eve.States.Skip(eves));
        // Only the key sets are compared, sorted because their order does not matter; the values
        // are left out.
        Assert.Equal(room.Extension.WholeState().Keys.Order(), whole.Keys.Order());
    }
}
