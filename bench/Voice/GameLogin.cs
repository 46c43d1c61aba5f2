/*
 * Talks to the game server over a web socket in strict request and reply: each step sends one
 * message, then reads until the event that answers it arrives. ConnectAsync logs in before it
 * hands out the object, so CreateRoomAsync and JoinAsync start from a logged-in socket. Calls must
 * not overlap, since NextAsync drops the messages it is not waiting for.
 */
using System.Net.WebSockets;
using System.Text;
using Cardroom.Platform.Net;

namespace Cardroom.Bench.Voice;

/// <summary>Just enough of a game-server client to log a player in and put it in a room.</summary>
internal sealed class GameLogin : IAsyncDisposable
{
    private readonly ClientWebSocket socket = new();

    public static async Task<GameLogin> ConnectAsync(Uri uri, string name, string token)
    {
        var login = new GameLogin();
        await login.socket.ConnectAsync(uri, CancellationToken.None);
        await login.SendAsync(WireNames.Request.Login, new PaktObject().PutText(WireNames.Field.Zone, "Dorvel").PutText(WireNames.Field.Name, name)
            .PutText(WireNames.Field.Password, "").PutText(WireNames.Field.Token, token));
        await login.NextAsync(WireNames.Event.LoggedIn);
        return login;
    }

    public async Task<int> CreateRoomAsync(string name)
    {
        await SendAsync(WireNames.Request.CreateRoom, new PaktObject().PutText(WireNames.Field.Name, name + "s Room"));
        var id = (await NextAsync(WireNames.Event.RoomAdded)).Rooms[0].Id;
        // Creating is followed by an explicit join, so the creator is in the room by the time its
        // id is returned.
        await JoinAsync(id);
        return id;
    }

    public async Task JoinAsync(int room)
    {
        await SendAsync(WireNames.Request.JoinRoom, new PaktObject().PutInt(WireNames.Field.Room, room));
        await NextAsync(WireNames.Event.RoomJoined);
    }

    public async ValueTask DisposeAsync()
    {
        socket.Abort();
        socket.Dispose();
        await Task.CompletedTask;
    }

    private Task SendAsync(string name, PaktObject fields) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(WireFormat.Write(new WireMessage(name) { Fields = fields })), WebSocketMessageType.Text, true, CancellationToken.None);

    private async Task<WireMessage> NextAsync(string name)
    {
        var buffer = new byte[1 << 20];
        // One limit of 20 seconds covers the whole wait, however many other messages arrive, and
        // ends it with an OperationCanceledException.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        while (true)
        {
            var length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                // A message may come in pieces; each is placed behind the last until EndOfMessage.
                result = await socket.ReceiveAsync(buffer.AsMemory(length), timeout.Token);
                length += result.Count;
            }
            while (!result.EndOfMessage);
            var message = WireFormat.Read(buffer.AsSpan(0, length).ToArray(), WireLimits.Outbound);
            if (message.Name == name)
                return message;
        }
    }
}
