/*
 * Stands in for the online services a game client talks to, holding requests, seat names and save
 * calls in memory so that a test can set or inspect them.
 */
using Cardroom.Engines.Protocol;
using Cardroom.Platform.Net;
using Cardroom.Platform.Testing;

namespace Cardroom.Engines.Tests.Dorvel;

internal sealed record ExtensionRequest(double At, string Command, PaktObject Parameters, Room? Room);

/// <summary>A game-server client that keeps every extension request.</summary>
internal sealed class RecordingServerClient(Func<double>? clock = null) : GameServerClientStub
{
    public List<ExtensionRequest> Requests { get; } = new();

    /// <summary>
    /// Without a clock the time is recorded as 0. The parameters are kept by reference, so a later
    /// change to them would show in the recorded request.
    /// </summary>
    public override void SendExtensionRequest(string command, PaktObject parameters, Room? room) =>
        Requests.Add(new ExtensionRequest(clock?.Invoke() ?? 0, command, parameters, room));
}

internal sealed class FixedNetfort(IGameServerClient? client) : INetfortMgr
{
    public IGameServerClient? pakt => client;
}

internal sealed class FakeRoomHelper : IRoomHelper
{
    public string p2 { get; set; } = "";
    public string p3 { get; set; } = "";
    public string p4 { get; set; } = "";
    public bool p2AI { get; set; }
    public bool p3AI { get; set; }
    public bool p4AI { get; set; }
    public RoomStatus status { get; set; }
    public List<string> Saved { get; } = new();
    /// <summary>
    /// Only the type is kept; the client passed in is ignored.
    /// </summary>
    public void saveData(string type, IGameServerClient? pakt) => Saved.Add(type);
}
