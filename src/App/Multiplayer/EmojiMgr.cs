using Cardroom.Platform.Scene;

namespace Cardroom.App.Multiplayer;

/// <summary>The emoji of an online table. The picker comes with the emoji screens; the event it raises is heard by the game-server client manager already.</summary>
public sealed class EmojiMgr : Component
{
    /// <summary>The wire text of a chosen emoji.</summary>
    public delegate void EmojiSent(string msg);

    /// <summary>Raised with ":E:" and the chosen emoji's name.</summary>
    public static event EmojiSent? emojiSent;

    internal static void RaiseEmojiSent(string msg) => emojiSent?.Invoke(msg);
}
