using Cardroom.Engines.Cards;
using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;

namespace Cardroom.Engines.Tests.Dorvel;

/// <summary>Builds computer players and table states for the computer-player tests. Hands are written as
/// space-separated card names in hand order (spades, hearts, clubs, diamonds; ranks ascending).</summary>
internal static class AiTable
{
    public static List<string> Names(string spaced) => spaced.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();

    public static string Hand(string spaced) => CardsMgr.ToString(Names(spaced));

    public static DorvelAI NewAI(IRandomSource? random = null, LogStream? log = null)
    {
        random ??= new SeededRandom(1);
        return new DorvelAI(new CardsMgr(null, random), random, log ?? new LogStream());
    }

    /// <summary>A state with the four hands and, by seat, the cards already on the table of a trick led by
    /// <paramref name="leader"/> ("" for none).</summary>
    public static DorvelDO Room(string h1, string h2, string h3, string h4, int leader = 1,
        string d1 = "", string d2 = "", string d3 = "", string d4 = "")
    {
        var room = new DorvelDO
        {
            hand1 = Hand(h1), hand2 = Hand(h2), hand3 = Hand(h3), hand4 = Hand(h4),
            played1 = d1, played2 = d2, played3 = d3, played4 = d4,
            handStartedBy = leader,
            status = "ply",
        };
        room.handStartCard = room.getPlayedCardForIndex(leader);
        return room;
    }
}
