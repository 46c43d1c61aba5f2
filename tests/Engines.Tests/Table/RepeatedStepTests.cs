/*
 * Checks that a turn message delivered twice does not let a seat play two cards. One listener
 * republishes the first "ply" meant for a computer seat, while others record the cards sent and
 * the statuses published. The game then runs to its end, and the records show that the second card
 * was sent but refused.
 */
using Cardroom.Engines.Dorvel;
using Cardroom.Engines.Gral;
using Cardroom.Engines.Protocol;
using Cardroom.Engines.Table;
using Cardroom.Engines.Vusk;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;

namespace Cardroom.Engines.Tests.Table;

public class RepeatedStepTests
{
    [Theory]
    [InlineData("dorvel")]
    [InlineData("vusk")]
    [InlineData("gral")]
    public void A_repeated_ply_makes_a_computer_seat_play_again_and_the_authority_takes_one_card(string game)
    {
        // The first "ply" of a computer seat reaches the seats a second time, as a network may repeat it.
        var capture = new LogCapture();
        var (host, transport, start, run) = Build(game, capture.Log);
        var cards = new List<(int Seat, string Card)>();
        var repeated = false;
        transport.ListenAsAuthority((m, seat) =>
        {
            // The card travels under a key that carries the seat number, such as "d2" for seat 2.
            if (m.TryGetText("st", out var st) && st == "pld")
                cards.Add((seat, m.GetText("d" + seat)));
        });
        transport.ListenAsSeat(m =>
        {
            // Seat 1 is passed over because the test wants a computer seat.
            if (!repeated && m.TryGetText("st", out var st) && st == "ply" && m.GetInt("trn") != 1)
            {
                // Set before the message is published again, since the copy comes back to this
                // same listener and would otherwise be repeated without end.
                repeated = true;
                host.Scheduler.AddDelayed(() => transport.Publish(m), 1);
            }
        });
        var statuses = new List<string>();
        transport.ListenAsSeat(m => statuses.Add(m.GetText("st")));

        start();
        run(3_000_000);

        Assert.True(repeated);
        // The seat played twice; the second card was not asked for, changed nothing and showed nothing.
        Assert.Equal(cards[0].Seat, cards[1].Seat);
        Assert.Contains(capture.Lines(LogType.Warning), l => l.Contains($"\"pld\" of seat {cards[0].Seat} was not asked for now; ignored"));
        // One "pcA" for each of the four seats comes before the first "hen". A fifth would mean
        // the repeated card had been accepted.
        Assert.Equal(4, statuses.TakeWhile(st => st != "hen").Count(st => st == "pcA"));
        // The game must still reach its last status, so ignoring the extra card has not stalled
        // it.
        Assert.Equal("gen", statuses[^1]);
    }

    private static (HostContext, IGameTransport, Action, Action<double>) Build(string game, LogStream log) => game switch
    {
        "dorvel" => From(new DorvelHeadlessGame(4, log: log)),
        "vusk" => From(new VuskHeadlessGame(4, log: log)),
        _ => From(new GralHeadlessGame(4, log: log)),
    };

    private static (HostContext, IGameTransport, Action, Action<double>) From<TServer, TClient>(HeadlessTableGame<TServer, TClient> game)
        where TServer : Component, new()
        where TClient : Component, new() =>
        (game.Host, game.Transport, game.Start, until => game.RunUntilIdle(until));
}
