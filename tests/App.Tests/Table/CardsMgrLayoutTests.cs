/*
 * Checks where CardsMgr puts the hands and the centre stack, which faces and suit order it loads,
 * and when it seeds the host's random generator. The layout tests build a TableScene, load the
 * cards, call positionhand and let the queued moves finish with Settle before they read positions.
 * Positions are in table units with the centre at x 896, y 414. Tests about unfinished moves run a
 * fixed time instead, or look before any frame has run.
 */
using System.Numerics;
using Cardroom.App.Table;
using Cardroom.Engines.Cards;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;
using CardsMgr = Cardroom.App.Table.CardsMgr;

namespace Cardroom.App.Tests.Table;

public sealed class CardsMgrLayoutTests
{
    private const string Full = "S2 S5 S9 SJ SA H3 H4 HQ C2 C10 CK D7 D8";

    /// <summary>
    /// The start is six spacings left of x 896, so that the seventh of 13 cards lies in the middle:
    /// 896 - 6 × 108 = 248 at the design size, and 896 - 6 × 72 = 464 at 1024 by 768.
    /// </summary>
    [Theory]
    [InlineData(1792, 828, 108, 248)]  // the design size
    [InlineData(1600, 900, 88, 368)]   // 16:9
    [InlineData(2400, 1080, 111, 230)] // a phone held sideways
    [InlineData(1024, 768, 72, 464)]   // below 1.46 the spacing stays at 72
    public void The_own_hand_is_spread_along_the_bottom_by_the_window_shape(float width, float height, int spacing, int start)
    {
        using var table = new TableScene(width, height).Load();
        Assert.Equal(spacing, table.Cards.XSPACING);
        Assert.Equal(start, table.Cards.XSTART);

        table.Cards.positionhand(TableScene.Hand(Full), Position.Player, delay: false, spectator: false, gameInReplayMode: false);
        table.Settle();

        var sorted = table.Cards.deck!.sortSet(TableScene.Hand(Full));
        for (var i = 0; i < 13; i++)
        {
            var p = table.At(sorted[i]);
            Assert.Equal(start + spacing * i, p.X);
            Assert.Equal(75, p.Y);
            Assert.True(table.Card(sorted[i]).GetComponentsInChildren<SpriteRenderer>().Single(r => r.GameObject.Name == "Front").FacesViewer);
        }

        // One card fewer moves the row right by half a spacing, cut to a whole number, to keep it
        // centred: 248 + 54 = 302 at the design size, and 230 + 55 = 285 where the spacing is 111.
        var twelve = TableScene.Hand(Full)[1..];
        table.Cards.positionhand(twelve, Position.Player, false, false, false);
        table.Settle();
        Assert.Equal(start + (int)(spacing * 0.5f), table.At(table.Cards.deck.sortSet(twelve)[0]).X);
    }

    /// <summary>
    /// The side follows from the steps between viewer and seat: one step on is right, two is
    /// opposite, three is left. A viewer at Right holds seat 2, so seat 1 is three steps on and
    /// goes off to the left.
    /// </summary>
    [Theory]
    [InlineData(Position.Player, 2, 3000, 414)]
    [InlineData(Position.Player, 3, 896, 1500)]
    [InlineData(Position.Player, 4, -1000, 414)]
    [InlineData(Position.Right, 1, -1000, 414)]
    [InlineData(Position.Partner, 1, 896, 1500)]
    [InlineData(Position.Left, 3, -1000, 414)]
    public void The_other_hands_go_off_the_table_on_their_side_level_with_the_table_centre(Position viewer, int seat, float x, float y)
    {
        using var table = new TableScene(2400, 1080).Load();
        table.Cards.setViewerPosition(viewer);
        table.Cards.positionhand(TableScene.Hand("H2 H3 DA"), PositionMethods.positionFromIndex(seat), true, false, false);
        table.Settle();
        Assert.All(TableScene.Hand("H2 H3 DA"), n => Assert.Equal(new Vector2(x, y), new Vector2(table.At(n).X, table.At(n).Y)));
    }

    /// <summary>
    /// SH names too few suits and SSHC repeats one, so both load as SHCD, as does a missing order.
    /// </summary>
    [Theory]
    [InlineData("HSDC", "H2,H3", "HA,S2")]
    [InlineData("SH", "S2,S3", "SA,H2")]
    [InlineData("SSHC", "S2,S3", "SA,H2")]
    [InlineData(null, "S2,S3", "SA,H2")]
    public void Cards_load_in_the_suit_order_and_an_unusable_order_falls_back_to_SHCD(string? sort, string first, string around13)
    {
        using var table = new TableScene().Load(sort);
        Assert.Equal(52, table.Cards.playSetStr.Distinct().Count());
        Assert.Equal(first, string.Join(",", table.Cards.playSetStr.Take(2)));
        // Each suit fills 13 places, so skipping 12 shows the last card of the first suit and the
        // first card of the second.
        Assert.Equal(around13, string.Join(",", table.Cards.playSetStr.Skip(12).Take(2)));
        Assert.All(table.Cards.playSet!, c => Assert.Equal(CardsMgr.TouchLayer, c.Layer));
    }

    /// <summary>
    /// A missing setting counts as T and gives the old faces. The scale goes with the style: 78 for
    /// old, 72 for new.
    /// </summary>
    [Theory]
    [InlineData("F", "cards/club_2", "cards/spades_a", "cards/back", 72)]
    [InlineData("T", "cards/old/club_2", "cards/old/spade_a", "cards/old/back", 78)]
    [InlineData(null, "cards/old/club_2", "cards/old/spade_a", "cards/old/back", 78)]
    public void The_face_style_follows_the_old_card_faces_setting(string? setting, string club2, string spadeAce, string back, float scaleX)
    {
        using var table = new TableScene(oldCardFaces: setting).Load();
        Assert.Equal(club2, Sprite(table.Card("C2"), "Front"));
        Assert.Equal(spadeAce, Sprite(table.Card("SA"), "Front"));
        Assert.Equal(back, Sprite(table.Card("D9"), "Back"));
        Assert.Equal(scaleX, table.Card("H5").Transform.LocalScale.X);
    }

    [Fact]
    public void A_deal_ends_before_the_seats_go_on_and_a_new_layout_replaces_the_moves_still_queued()
    {
        using var table = new TableScene().Load();
        table.Cards.positionhand(TableScene.Hand(Full), Position.Player, delay: true, false, false);
        table.Ui.RunFor(300);
        // One card played while the deal still runs: the rest is laid out again as twelve.
        var twelve = TableScene.Hand(Full)[1..];
        // If the moves for thirteen cards stayed queued, they could still pull cards to the old
        // places, half a spacing away from those checked below.
        table.Cards.positionhand(twelve, Position.Player, false, false, false);
        table.Ui.RunFor(2700);
        Assert.False(table.Ani.isAniPending());
        var sorted = table.Cards.deck!.sortSet(twelve);
        for (var i = 0; i < 12; i++)
            Assert.Equal(table.Cards.XSTART + (int)(table.Cards.XSPACING * 0.5f) + table.Cards.XSPACING * i, table.At(sorted[i]).X);

        using var dealt = new TableScene().Load();
        dealt.Cards.positionhand(TableScene.Hand(Full), Position.Player, delay: true, false, false);
        dealt.Ui.RunFor(2700);
        Assert.False(dealt.Ani.isAniPending());
    }

    /// <summary>
    /// The hand is face down only when three conditions meet: a spectator, nobody watched, and no
    /// replay. Null and an empty name both count as nobody.
    /// </summary>
    [Theory]
    [InlineData(true, null, false, true)]
    [InlineData(true, "", false, true)]
    [InlineData(true, "Anna", false, false)]
    [InlineData(true, null, true, false)]
    [InlineData(false, null, false, false)]
    public void A_spectator_who_watches_nobody_sees_the_bottom_hand_face_down(bool spectator, string? watching, bool replay, bool faceDown)
    {
        using var table = new TableScene().Load();
        table.Cards.spectatorWatching = () => watching;
        table.Cards.positionhand(TableScene.Hand("S2 H3"), Position.Player, false, spectator, replay);
        table.Settle();
        var expected = faceDown ? table.Cards.flipRotation : table.Cards.rotation;
        Assert.True(Rotation.SameRotation(expected, table.Card("S2").Transform.Rotation));
    }

    [Theory]
    [InlineData(Position.Player, Full)]                 // the middle card of a full hand lies at x 896
    [InlineData(Position.Player, "S2 S5 S9 SJ SA H3 H4")] // and of every hand of an odd count
    [InlineData(Position.Partner, Full)]                // the top hand waits off the table at x 896
    public async Task Moving_away_from_the_centre_takes_only_the_cards_still_stacked_there(Position side, string hand)
    {
        using var table = new TableScene().Load();
        table.Cards.positionhand(TableScene.Hand(hand), side, false, false, false);
        table.Settle();
        var laidOut = TableScene.Hand(hand).ToDictionary(n => n, table.At);
        // Makes sure the row has a card at x 896, the x of the centre stack; without one the test
        // would not cover the case that a check on x alone gets wrong.
        Assert.Contains(laidOut.Values, p => p.X == 896);

        Assert.Equal("", await table.Cards.moveAwayFromCenter());
        Assert.All(laidOut, c => Assert.Equal(c.Value, table.At(c.Key)));
        var stacked = table.Cards.playSetStr.Except(laidOut.Keys).ToList();
        Assert.Equal(52 - laidOut.Count, stacked.Count);
        Assert.All(stacked, n => Assert.Equal(new Vector3(-5000, -5000, -140), table.At(n)));
    }

    [Fact]
    public void A_redrawn_hand_leaves_the_centre_for_its_place_while_the_rest_of_the_stack_goes_off_the_table()
    {
        using var table = new TableScene().Load();
        var centre = table.At("S2");
        table.Cards.positionhand(TableScene.Hand(Full), Position.Player, delay: true, false, false);
        // No frame runs between the two calls or before the next checks, so S2 still lies at the
        // centre with its move only queued, while DA is already put away.
        _ = table.Cards.moveAwayFromCenter();

        // The dealt cards are on their way, not part of the stack any more: they start from the centre.
        Assert.Equal(centre, table.At("S2"));
        Assert.Equal(new Vector3(-5000, -5000, -140), table.At("DA"));
        table.Settle();
        var sorted = table.Cards.deck!.sortSet(TableScene.Hand(Full));
        Assert.All(sorted.Select((n, i) => (n, i)), c => Assert.Equal(table.Cards.XSTART + table.Cards.XSPACING * c.i, table.At(c.n).X));
    }

    [Fact]
    public void The_view_seeds_the_host_generator_once_unless_the_host_fixed_its_seed()
    {
        using (var fixedSeed = new TableScene())
        {
            // An equal first number from a fresh generator with seed 1 shows that loading the
            // cards neither reseeded the host's generator nor drew from it.
            var expected = new SeededRandom(1);
            fixedSeed.Cards.loadCards(null);
            Assert.Equal(expected.Range(0, 1000), fixedSeed.Ui.Host.Random.Range(0, 1000));
        }

        // The scripted generator goes in through the callback because building the scene is enough
        // to seed it, with no Load. One recorded entry proves a single seeding, from the clock's
        // ticks modulo 10000.
        var scripted = new ScriptedRandom();
        using var open = new TableScene(before: ui =>
        {
            ui.Host.Random = scripted;
            ui.Host.RandomSeedFixed = false;
        });
        Assert.Equal([(int)(open.Ui.Clock.LocalNow.Ticks % 10000)], scripted.Seeds);
    }

    private static string? Sprite(GameObject card, string child) =>
        card.Find(child)?.GetComponent<SpriteRenderer>()?.Sprite?.Id;
}
