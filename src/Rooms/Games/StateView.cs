using Cardroom.Platform.Net;

namespace Cardroom.Rooms.Games;

/// <summary>
/// What one member may see of an authority message: its own hand, or the watched seat's for a spectator allowed to
/// see cards, every hand once a set or the game has ended, and the swap's lists only on the swap's two sides; every
/// other hand and list travels as the empty text. Everything else is public.
/// </summary>
internal static class StateView
{
    /// <summary>Every hand is shown.</summary>
    public const int AllHands = -1;

    /// <summary>No hand is shown.</summary>
    public const int NoHand = 0;

    /// <summary><paramref name="message"/> with only the hand of seat <paramref name="visibleHand"/> (or every hand,
    /// or none) and, unless <paramref name="seesSwap"/>, the swap's lists emptied.</summary>
    public static PaktObject For(PaktObject message, int visibleHand, bool seesSwap)
    {
        var view = new PaktObject(message.Count);
        for (var i = 0; i < message.Count; i++)
        {
            var key = message.KeyAt(i);
            var seat = StateKeys.HandSeat(key);
            var hidden = (seat > 0 && visibleHand != AllHands && seat != visibleHand)
                || (!seesSwap && key is StateKeys.SwapList or StateKeys.ReturnList);
            if (hidden)
            {
                view.PutText(key, "");
                continue;
            }
            switch (message.ReadAt(i, out _, out var number, out var text))
            {
                case PaktType.Int:
                    view.PutInt(key, number);
                    break;
                case PaktType.Bool:
                    view.PutBool(key, number != 0);
                    break;
                case PaktType.Text:
                    view.PutText(key, text!);
                    break;
                case PaktType.TextArray:
                    view.PutTextArray(key, message.GetTextArray(key));
                    break;
            }
        }
        return view;
    }
}
