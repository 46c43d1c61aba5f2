/*
 * Checks what CardsMgr does with cards once they are played: the flight to a seat's spot, the slow
 * play that turns over on the way, the collection of a won trick, and the display of the remaining
 * hands at the end of a set. placeCard queues its moves, so tests settle the table or run to a
 * chosen millisecond before reading positions. The timed shows are tasks begun through Start while
 * the test advances the clock. They display copies of the cards, which the Copies helper tells
 * apart from the cards themselves.
 */
using System.Numerics;
using Cardroom.App.Table;
using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Tests.Table;

public sealed class CardsMgrPlayTests
{
    /// <summary>
    /// A turn of -180 degrees about y shows the face; the identity rotation shows the back.
    /// </summary>
    private static readonly Quaternion FaceUp = Rotation.Euler(0, -180, 0);

    // Rows: the viewer (the local seat's side); the four spots of seats 1 to 4 as that viewer sees them.
    [Theory]
    [InlineData(Position.Player, "914,320 1086,430 914,548 743,430")]
    [InlineData(Position.Right, "743,430 914,320 1086,430 914,548")]
    [InlineData(Position.Partner, "914,548 743,430 914,320 1086,430")]
    [InlineData(Position.Left, "1086,430 914,548 743,430 914,320")]
    public void A_played_card_goes_to_its_seats_spot_as_the_viewer_sees_it(Position viewer, string spots)
    {
        using var table = new TableScene().Load();
        table.Cards.setViewerPosition(viewer);
        string[] cards = ["S2", "H3", "C4", "D5"];
        for (var seat = 1; seat <= 4; seat++)
            table.Cards.placeCard(cards[seat - 1], PositionMethods.positionFromIndex(seat), false);
        table.Settle();
        // The four spots stay fixed while the seats move round them: 914,320 is nearest the
        // viewer, followed by right, far side and left. For a viewer at Right, seat 2 is nearest
        // and seat 1 is three steps on, at 743,430.
        Assert.Equal(spots, string.Join(" ", cards.Select(c => $"{table.At(c).X},{table.At(c).Y}")));
        Assert.All(cards, c => Assert.True(Rotation.SameRotation(FaceUp, table.Card(c).Transform.Rotation)));
    }

    [Theory]
    [InlineData(Position.Right, 3000, 414)]
    [InlineData(Position.Partner, 896, 1500)]
    [InlineData(Position.Left, -1000, 414)]
    public void Another_seats_card_starts_from_where_that_seats_hand_lies_wherever_the_card_was(Position side, float x, float y)
    {
        using var table = new TableScene().Load();
        var card = table.Card("S7");
        // Laid out in another hand, or still in the centre stack: a hidden hand's card is wherever the view put it.
        card.Transform.Position = new Vector3(896, 414, -140);

        table.Cards.placeCard("S7", side, moveSlow: false);

        // No frame has run yet, so placeCard itself must have put the card at that side's waiting
        // place, where the flight begins.
        Assert.Equal(new Vector2(x, y), new Vector2(card.Transform.Position.X, card.Transform.Position.Y));
        table.Settle();
        Assert.Equal(table.Cards.getPlayedOnTableVector(side) with { Z = -140 }, card.Transform.Position);
    }

    [Fact]
    public void A_slow_play_turns_face_down_to_the_halfway_point_then_face_up_onto_its_spot()
    {
        using var table = new TableScene().Load();
        var card = table.Card("S7");
        card.Transform.Position = new Vector3(500, 75, -140);
        table.Cards.placeCard("S7", Position.Player, moveSlow: true);

        // The halfway point is the mean of start and spot: (500 + 914) / 2 = 707 and (75 + 320) /
        // 2 = 197.5. The first half is done by 280 ms and the second by 550 ms.
        table.Ui.RunFor(280);
        Assert.Equal(new Vector3(707, 197.5f, -140), card.Transform.Position);
        Assert.True(Rotation.SameRotation(Quaternion.Identity, card.Transform.Rotation));
        table.Ui.RunFor(270);
        Assert.Equal(new Vector3(914, 320, -140), card.Transform.Position);
        Assert.True(Rotation.SameRotation(FaceUp, card.Transform.Rotation));
    }

    [Fact]
    public async Task A_won_trick_sounds_at_927_ms_and_flies_to_the_winner_at_1599_ms_while_the_mini_history_shows()
    {
        using var table = new TableScene().Load();
        var trick = new DorvelDO { played1 = "S2", played2 = "H3", played3 = "C4", played4 = "D5" };
        foreach (var (name, seat) in new[] { ("S2", 1), ("H3", 2), ("C4", 3) })
            table.Cards.placeCard(name, PositionMethods.positionFromIndex(seat), false);
        table.Settle();
        // The fourth card is still on its way when the trick ends.
        table.Cards.placeCard("D5", Position.Left, false);

        // Times are counted from t0, so frame rounding in one wait does not add to the next. The
        // margin of 17 ms is about one frame.
        var t0 = table.Ui.Clock.CurrentTime;
        void RunTo(double ms) => table.Ui.RunFor(t0 + ms - table.Ui.Clock.CurrentTime);
        var won = table.Start(() => table.Cards.animateHandWon(trick, Position.Right, table.Audio, isSingle: true));
        RunTo(100);
        var copies = Copies(table);
        Assert.Equal(4, copies.Count);
        // The copy of D5 lies on its table spot already, though the card itself was in flight when
        // the trick ended.
        Assert.Equal(new Vector2(743, 430), XY(copies.Single(c => c.Name == "D5")));

        RunTo(520);
        Assert.Equal("1259,681 1324,721 1259,766 1193,721", string.Join(" ", new[] { "S2", "H3", "C4", "D5" }.Select(n => XY(copies.Single(c => c.Name == n))).Select(v => $"{v.X},{v.Y}")));
        Assert.All(copies, c => Assert.Equal(new Vector3(28, 28, 0), c.Transform.LocalScale));

        RunTo(926 - 17);
        Assert.Empty(table.Ui.Audio.Plays);
        RunTo(927 + 17);
        Assert.Equal(3, table.Ui.Audio.Plays.Count);
        RunTo(1599 - 17);
        Assert.False(won.IsCompleted);
        RunTo(1599 + 17);
        Assert.True(won.IsCompleted);
        await won;
        // The task ends as the flight starts, not when it lands, so the cards are at the winner's
        // side only after the table settles.
        table.Settle();
        Assert.All(new[] { "S2", "H3", "C4", "D5" }, n => Assert.Equal(new Vector2(3000, 500), XY(table.Card(n))));

        RunTo(3100 + 17);
        Assert.Empty(Copies(table));
    }

    /// <summary>
    /// The rows differ only in the right hand's count: four cards keep the show up for 3500 ms,
    /// five for 6500 ms.
    /// </summary>
    [Theory]
    [InlineData(4, 3500)]
    [InlineData(5, 6500)]
    public async Task The_set_end_show_lays_copies_of_the_four_hands_out_and_keeps_them_by_the_right_hand_size(int rightCount, int showMs)
    {
        using var table = new TableScene().Load();
        var right = "H2 H3 H4 H5 H6".Split(' ')[..rightCount];
        var state = new DorvelDO
        {
            hand1 = "S2|S3|S4|S5|S6|S7|S8|S9|S10|SJ|SQ|SK|SA|",
            hand2 = string.Concat(right.Select(n => n + "|")),
            hand3 = "C2|",
            hand4 = "D2|D3|",
        };
        var show = table.Start(() => table.Cards.ShowRemainingCardsInHands(state, Position.Player, 1, false));
        table.Ui.RunFor(300);
        Assert.All(table.Cards.playSet!, c => Assert.False(c.ActiveSelf));
        var copies = Copies(table);
        Assert.Equal(13 + rightCount + 3, copies.Count);
        // Sorting by x makes the check independent of the order of the copies. The 13 cards span
        // 620 to 1172, which is centred on 896 and averages 46 per step.
        var own = copies.Where(c => c.Name.StartsWith('S')).Select(c => c.Transform.Position.X).Order().ToList();
        Assert.Equal(620, own[0]);
        Assert.Equal(1172, own[^1]);
        Assert.All(copies.Where(c => c.Name.StartsWith('H')), c => Assert.Equal(1410, c.Transform.Position.X));
        Assert.All(copies.Where(c => c.Name.StartsWith('D')), c => Assert.Equal(400, c.Transform.Position.X));
        Assert.Equal(new Vector2(896, 650), XY(copies.Single(c => c.Name == "C2")));
        Assert.Equal(new Vector3(55, 55, 0), copies[0].Transform.LocalScale);

        table.Ui.RunFor(showMs - 300 - 20);
        Assert.False(show.IsCompleted);
        table.Ui.RunFor(40);
        Assert.True(show.IsCompleted);
        await show;
        Assert.Empty(Copies(table));
    }

    [Fact]
    public async Task The_set_end_show_shows_nothing_when_the_right_hand_seat_holds_no_cards()
    {
        using var table = new TableScene().Load();
        // hand2 is left unset while hand1 and hand3 hold cards, so the right-hand seat alone
        // decides that nothing is shown.
        await table.Cards.ShowRemainingCardsInHands(new DorvelDO { hand1 = "S2|", hand3 = "C2|" }, Position.Player, 1, false);
        Assert.Empty(Copies(table));
        Assert.All(table.Cards.playSet!, c => Assert.True(c.ActiveSelf));
    }

    [Fact]
    public void Quitting_the_game_removes_the_mini_history_at_once()
    {
        using var table = new TableScene().Load();
        var trick = new DorvelDO { played1 = "S2", played2 = "H3", played3 = "C4", played4 = "D5" };
        table.Start(() => table.Cards.animateHandWon(trick, Position.Player, null, true));
        table.Ui.Frame();
        Assert.Equal(4, Copies(table).Count);
        // No frame passes between this call and the check, so the copies must be gone when it
        // returns.
        table.Cards.gameEnded(null);
        Assert.Empty(Copies(table));
    }

    [Fact]
    public void A_dealt_trick_is_played_by_dragging_and_flies_to_its_winner_with_sound()
    {
        using var table = new TableScene().Load();
        string[] hands = ["S2 S3 S4", "H2 H3 H4", "C2 C3 C4", "D2 D3 D4"];
        table.Audio.startDealingAudio();
        for (var seat = 1; seat <= 4; seat++)
            table.Cards.positionhand(TableScene.Hand(hands[seat - 1]), PositionMethods.positionFromIndex(seat), true, false, false);
        table.Ui.RunFor(2700);
        Assert.False(table.Ani.isAniPending());

        var own = TableScene.Hand(hands[0]);
        // Plays the dropped card from the ended event, which also brings the slow flag that
        // placeCard needs.
        void Drop(string name, bool top, bool slow) => table.Cards.placeCard(name, Position.Player, slow);
        Cardroom.App.Table.CardsMgr.cardPickEnded += Drop;
        try
        {
            var at = table.At("S3");
            table.Ui.PressTable(new Vector2(at.X, at.Y));
            // Nothing polls the input in this test, so it calls the method itself: once to take
            // the card, and again after the move to drop it.
            Assert.Equal("", table.Cards.inputProcessPlayHand(own));
            table.Ui.MoveOnTable(new Vector2(900, 300));
            Assert.Equal("S3", table.Cards.inputProcessPlayHand(own));
        }
        finally
        {
            // The event is static, so the handler must come off even when a check fails, or a
            // later test's drop would reach this table.
            Cardroom.App.Table.CardsMgr.cardPickEnded -= Drop;
        }
        table.Cards.placeCard("H4", Position.Right, false);
        table.Cards.placeCard("C2", Position.Partner, true);
        table.Cards.placeCard("D3", Position.Left, false);
        table.Settle();
        Assert.Equal(new Vector2(914, 320), XY(table.Card("S3")));
        Assert.Equal(new Vector2(914, 548), XY(table.Card("C2")));

        // Clears the earlier sounds, so that only those of the won trick are compared.
        table.Ui.Audio.Clear();
        var trick = new DorvelDO { played1 = "S3", played2 = "H4", played3 = "C2", played4 = "D3" };
        table.Start(() => table.Cards.animateHandWon(trick, Position.Partner, table.Audio, true));
        // The pause before the flight, then the table's flight itself.
        table.Ui.RunFor(1600 + TableWorld.TrickFlightSeconds * 1000 + 100);
        Assert.All(new[] { "S3", "H4", "C2", "D3" }, n => Assert.Equal(new Vector2(1000, 1500), XY(table.Card(n))));
        Assert.Equal(["Sounds/pick1", "Sounds/pick2", "Sounds/pick3"], table.Ui.Audio.Plays.Select(p => p.Clip.Id));
    }

    /// <summary>
    /// Copies are children of the manager and carry the names of their cards, so a name cannot tell
    /// them apart. A child counts as a copy when it is not the object the manager returns for that
    /// name. Destroyed children are left out, so a removed copy is not counted.
    /// </summary>
    private static List<GameObject> Copies(TableScene table) =>
        table.Cards.GameObject.Children.Where(c => !c.IsDestroyed && table.Cards.cardObjByName(c.Name) != c).ToList();

    private static Vector2 XY(GameObject obj) => new(obj.Transform.Position.X, obj.Transform.Position.Y);
}
