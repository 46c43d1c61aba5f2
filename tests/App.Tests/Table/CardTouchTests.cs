/*
 * Drives the card view with a simulated pointer to check how cards of the bottom hand are taken,
 * dragged, dropped, put back, locked and selected. The constructor lays out a full hand, waits
 * until it lies still, and only then adds a Poller that calls the view's input method once a
 * frame. CardsMgr reports through static events, which the handlers write to the journal as text
 * in the order raised. Tests compare the journal, the names Poller collected and the card
 * positions.
 */
using System.Numerics;
using Cardroom.Engines.Cards;
using Cardroom.Platform.Scene;
using CardsMgr = Cardroom.App.Table.CardsMgr;

namespace Cardroom.App.Tests.Table;

public sealed class CardTouchTests : IDisposable
{
    private const string Full = "S2 S5 S9 SJ SA H3 H4 HQ C2 C10 CK D7 D8";
    private readonly TableScene table = new TableScene().Load();
    private readonly Poller poller;
    private readonly List<string> journal = new();

    public CardTouchTests()
    {
        table.Cards.positionhand(TableScene.Hand(Full), Position.Player, false, false, false);
        table.Settle();
        poller = new GameObject("Poller", table.Ui.Root).AddComponent(new Poller(table.Cards, TableScene.Hand(Full)));
        CardsMgr.cardPickStarted += OnStarted;
        CardsMgr.cardPickEnded += OnEnded;
        CardsMgr.cardPickCancelled += OnCancelled;
        CardsMgr.cardGralSelected += OnSelected;
    }

    public void Dispose()
    {
        // The events are static and outlive this instance, so a handler left attached would still
        // be called when later tests raise them.
        CardsMgr.cardPickStarted -= OnStarted;
        CardsMgr.cardPickEnded -= OnEnded;
        CardsMgr.cardPickCancelled -= OnCancelled;
        CardsMgr.cardGralSelected -= OnSelected;
        table.Dispose();
    }

    /// <summary>
    /// Two fingers end the play with top set and three with slow set; one or four set neither.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    [InlineData(3, false, true)]
    [InlineData(4, false, false)]
    public void A_taken_card_follows_the_pointer_and_is_played_once_it_is_above_the_drop_line(int fingers, bool top, bool slow)
    {
        var home = table.At("SJ");
        table.Ui.PressTable(new Vector2(home.X, home.Y), fingers);
        Assert.Equal(["started SJ"], journal);

        table.Ui.MoveOnTable(new Vector2(700, 250));
        Assert.Equal(new Vector3(700, 250, home.Z), table.At("SJ"));
        Assert.Empty(poller.Dropped);

        // At y 250 the card was still held, and by y 300 it is dropped. The two moves together
        // must give one drop and one ended entry.
        table.Ui.MoveOnTable(new Vector2(710, 279));
        table.Ui.MoveOnTable(new Vector2(720, 300));
        Assert.Equal(["SJ"], poller.Dropped);
        Assert.Equal(["started SJ", $"ended SJ {top} {slow}"], journal);
        Assert.Null(table.Cards.lastHit);
    }

    [Fact]
    public void A_second_tap_puts_the_held_card_back_in_its_place_in_the_hand()
    {
        var home = table.At("H4");
        table.Ui.PressTable(new Vector2(home.X, home.Y));
        table.Ui.MoveOnTable(new Vector2(500, 200));
        table.Ui.Scene.Input.PointerUp(table.Ui.Scene.Input.PointerPosition);
        table.Ui.Frame();

        // This press is at y 600, far above the drop line, yet it must cancel the held card and
        // not play it; 250 ms are enough for the way back.
        table.Ui.PressTable(new Vector2(1500, 600));
        Assert.Equal(["started H4", "cancelled H4"], journal);
        table.Ui.RunFor(250);
        Assert.Equal(home, table.At("H4"));
        Assert.Empty(poller.Dropped);
    }

    [Fact]
    public void With_a_heart_led_the_other_suits_are_greyed_and_cannot_be_taken_until_the_hand_is_enabled_again()
    {
        var hand = TableScene.Hand(Full);
        table.Cards.disableInvalidCards("H5", hand, true);
        Assert.Equal(["H3", "H4", "HQ"], hand.Where(n => table.Card(n).Layer == CardsMgr.TouchLayer).Order());
        Assert.All(hand.Where(n => n[0] != 'H'), n => Assert.Equal(table.Cards.GRAYCOLOR, Face(n).Color));

        var spade = table.At("S9");
        table.Ui.PressTable(new Vector2(spade.X, spade.Y));
        Assert.Empty(journal);

        table.Cards.disableInvalidCards(null, hand, false);
        Assert.All(hand, n => Assert.Equal(CardsMgr.TouchLayer, table.Card(n).Layer));
        Assert.All(hand, n => Assert.Equal(Color.White, Face(n).Color));
        // The pointer is still down from the refused press, so it is released and a frame run
        // before the card is tried again.
        table.Ui.Scene.Input.PointerUp(table.Ui.Scene.Input.PointerPosition);
        table.Ui.Frame();
        table.Ui.PressTable(new Vector2(spade.X, spade.Y));
        Assert.Equal(["started S9"], journal);
    }

    /// <summary>
    /// With H5 in both arguments, HA HK H9 leaves HA and HK playable, as the missing HQ breaks the
    /// run before H9. The third row has no ace, so its hearts all stay playable. Expected names are
    /// in text order, which puts HK before HQ.
    /// </summary>
    [Theory]
    [InlineData("HA HK H9 S2 S3 S4 S5 D2 D3 D4 C2 C3 C4", "HA,HK")]
    [InlineData("HA HQ HK S2 S3 S4 S5 D2 D3 D4 C2 C3 C4", "HA,HK,HQ")]
    [InlineData("HK HQ H9 S2 S3 S4 S5 D2 D3 D4 C2 C3 C4", "H9,HK,HQ")]
    public void In_the_second_games_first_trick_the_trump_ace_holder_may_only_play_the_run_down_from_the_ace(string handText, string playable)
    {
        using var vusk = new TableScene().Load();
        var hand = TableScene.Hand(handText);
        vusk.Cards.disableInvalidCardsVusk("H5", "H5", hand, true);
        Assert.Equal(playable, string.Join(",", hand.Where(n => vusk.Card(n).Layer == CardsMgr.TouchLayer).Order()));

        vusk.Cards.disableInvalidCards(null, hand, false);
        vusk.Cards.disableInvalidCardsVusk("", "H5", hand, true);
        Assert.All(hand, n => Assert.Equal(CardsMgr.TouchLayer, vusk.Card(n).Layer));
    }

    [Fact]
    public void A_tap_in_the_swap_selection_reports_the_card_without_taking_it()
    {
        poller.Swap = true;
        var at = table.At("C10");
        table.Ui.PressTable(new Vector2(at.X, at.Y));
        table.Ui.MoveOnTable(new Vector2(900, 500));
        // The tap still raises the started event, but the later pointer move leaves the card in
        // place and lastHit holds nothing.
        Assert.Equal(["started C10", $"selected C10 {at.X},{at.Y}"], journal);
        Assert.Equal(at, table.At("C10"));
        Assert.Null(table.Cards.lastHit);
    }

    /// <summary>
    /// Layer 10 gives 1024, which is 2 to the power of 10. Layer 42 sets the same bit, as a 32-bit
    /// shift takes its count modulo 32 and 42 - 32 = 10.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 10 }, 1024)]
    [InlineData(true, new[] { 10 }, ~1024)]
    [InlineData(false, new[] { 2, 42 }, 4 | 1024)]
    [InlineData(false, new int[0], 0)]
    public void Layer_masks_set_one_bit_per_layer_and_can_be_inverted(bool exclude, int[] layers, int mask)
    {
        Assert.Equal(mask, CardsMgr.CreateLayerMask(exclude, layers));
    }

    private SpriteRenderer Face(string name) => table.Card(name).Find("Front")!.GetComponent<SpriteRenderer>()!;

    private void OnStarted(string name) => journal.Add($"started {name}");

    private void OnEnded(string name, bool top, bool slow) => journal.Add($"ended {name} {top} {slow}");

    private void OnCancelled(string name) => journal.Add($"cancelled {name}");

    private void OnSelected(GameObject card, Vector2 at) => journal.Add($"selected {card.Name} {at.X},{at.Y}");

    /// <summary>Polls the card view every frame as a table screen does while its seat must play (or swap).</summary>
    private sealed class Poller(CardsMgr cards, List<string> hand) : Component
    {
        public List<string> Dropped { get; } = new();

        public bool Swap { get; set; }

        protected override void Update()
        {
            // A frame in which no card is reported gives an empty name, which is skipped, so
            // Dropped grows only when a card is.
            var dropped = Swap ? cards.inputProcessSelectSwap(hand) : cards.inputProcessPlayHand(hand);
            if (dropped.Length > 0)
                Dropped.Add(dropped);
        }
    }
}
