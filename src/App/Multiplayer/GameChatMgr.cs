using Cardroom.Platform.Scene;

namespace Cardroom.App.Multiplayer;

/// <summary>The table chat of an online game. Its input and log come with the chat screens; the event it raises is heard by the game-server client manager already.</summary>
public sealed class GameChatMgr : Component
{
    /// <summary>A line the player sends.</summary>
    public delegate void SendGameMsg(string msg);

    /// <summary>Raised with each line the player sends, exactly as typed.</summary>
    public static event SendGameMsg? sendingGameChat;

    internal static void RaiseSendingGameChat(string msg) => sendingGameChat?.Invoke(msg);
}
