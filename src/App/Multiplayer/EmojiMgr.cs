using Cardroom.Platform.Scene;

namespace Cardroom.App.Multiplayer;

/// <summary>The emoji of an online table. The picker comes with the emoji screens; the event it raises is heard by the game-server client manager already.</summary>
public sealed class EmojiMgr : Component
{
    /// <summary>The wire text of a chosen emoji.</summary>
    public delegate void EmojiSent(string msg);

    /// <summary>Raised with ":E:" and the chosen emoji's name.</summary>
    public static event EmojiSent? emojiSent;

    /// <summary>The local user watches the table.</summary>
    public bool isSpectator;

    /// <summary>The local seat, 1 to 4.</summary>
    public int playerIndex = 1;

    /// <summary>The room's variables while an online table shows; none otherwise.</summary>
    public RoomHelper? roomHelper;

    internal static void RaiseEmojiSent(string msg) => emojiSent?.Invoke(msg);

    /// <summary>Takes the table's viewer and room model at an online set-up, and none when the table is left.</summary>
    public void setup(bool spectator, int index, RoomHelper? helper)
    {
        isSpectator = spectator;
        playerIndex = index;
        roomHelper = helper;
    }
}
