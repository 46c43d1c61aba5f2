/*
 * Holds the zone's room list as its clients last heard it and turns room changes into zone events.
 * Rooms enter through the constructor, CreateRoom or Restore, and each FakeRoom then reports back
 * through RoomUpdated and RoomRemoved. RoomUpdated compares the stored summary with a fresh one,
 * broadcasts the difference and tells the extension. The listed and order fields must hold the
 * same ids, so Add and RoomRemoved change them together.
 */
using Cardroom.Platform.Net;
using Cardroom.Platform.Runtime;
using Cardroom.Rooms.Extensions;
using Cardroom.Rooms.Games;
using Cardroom.Rooms.Protocol;
using Cardroom.Rooms.Rules;

namespace Cardroom.Rooms.Fake;

/// <summary>One zone of the fake server: its rooms as the zone's list shows them, who created which, its
/// logged-in users, and its extension on a host context of the test's clock; it sends what the zone grain sends.</summary>
internal sealed class FakeZone : IZoneExtensionHost
{
    private readonly FakeGameServer server;
    private readonly Dictionary<int, WireRoom> listed = new();
    private readonly List<int> order = new();
    /// <summary>
    /// User id to the id of the room he created last. Entries stay when a room goes, so a reader
    /// must check the id against listed.
    /// </summary>
    private readonly Dictionary<int, int> creators = new();
    private readonly IZoneExtension? extension;

    public FakeZone(FakeGameServer server, string name, int lobbyId, ZoneExtensionFactory? extensions)
    {
        // The server, the name and the host are set before AddRoom hands this zone to a room,
        // which reaches the journals and the zone's name through it.
        this.server = server;
        Name = name;
        Host = new HostContext(server.Clock);
        var lobby = server.AddRoom(this, new RoomSettings
        {
            Id = lobbyId, Name = RoomNames.Lobby, GroupId = RoomNames.LobbyGroup, IsGame = false,
            MaxUsers = int.MaxValue, MaxSpectators = 0, MaxVariables = 0,
        });
        Add(RoomSummary.Listing(lobby.Rules));
        extension = extensions?.Invoke(this);
    }

    public string Name { get; }

    /// <summary>Where the zone's started rooms keep their journals.</summary>
    public FakeJournalStore Journals => server.Options.Journals;

    public HostContext Host { get; }

    /// <summary>The server the zone belongs to.</summary>
    public FakeGameServer Server => server;

    string IZoneExtensionHost.Zone => Name;

    /// <summary>
    /// The order list gives the sequence in which rooms were added, which a Dictionary does not
    /// promise.
    /// </summary>
    public IReadOnlyList<WireRoom> Rooms => order.Select(id => listed[id]).ToList();

    public (FakeRoom? Room, string? Refusal) CreateRoom(FakePlayer creator, string name, string? group, int maxUsers)
    {
        // The creator's earlier room counts only while it is listed. If user 7 made room 12 and it
        // has gone, creators still says 12, but listed has no 12 and own is null.
        var own = creators.TryGetValue(creator.UserId, out var id) && listed.TryGetValue(id, out var existing) ? existing.Name : null;
        var refusal = RoomCreationRules.Check(creator.Name, name, group, own, listed.Values.Any(r => r.Name == name), out var groupId);
        if (refusal is not null)
            return (null, refusal);
        var users = RoomCreationRules.Users(maxUsers);
        // When Users gives 10, at most 6 may be spectators.
        var room = server.AddRoom(this, new RoomSettings
        {
            Id = server.NextRoomId(), Name = name, GroupId = groupId, MaxUsers = users, MaxSpectators = users - 4,
            CreatorId = creator.UserId, CreatorName = creator.Name,
        });
        var summary = RoomSummary.Listing(room.Rules);
        // Until the room is listed RoomUpdated ignores it, so what its extension does while being
        // created sends no zone event before RoomAdded.
        Add(summary);
        creators[creator.UserId] = room.Id;
        Broadcast(ServerEvents.RoomAdded(summary));
        extension?.RoomChanged(room.ZoneView());
        return (room, null);
    }

    /// <summary>Brings back a started room from its journal, listed as before with the seats it awaits.</summary>
    public void Restore(RoomJournal journal)
    {
        // The id comes from the journal's settings and not from NextRoomId. Nothing is broadcast:
        // clients see the room when they read the list.
        var room = server.AddRoom(this, journal.Settings, journal);
        Add(RoomSummary.Listing(room.Rules));
        extension?.RoomChanged(room.ZoneView());
    }

    public void RoomUpdated(FakeRoom room)
    {
        // The lobby is not a game room, so its summary stays as it was when the zone was created.
        if (room.IsRemoved || !room.Rules.Settings.IsGame || !listed.TryGetValue(room.Id, out var before))
            return;
        var now = RoomSummary.Listing(room.Rules);
        // Stored before sending, so the next update is compared with what was announced last.
        listed[room.Id] = now;
        foreach (var e in RoomSummary.ZoneEvents(before, now))
            Broadcast(e);
        // Told even when ZoneEvents yields nothing, because ZoneView also carries the members'
        // users, whose variables may be what changed.
        extension?.RoomChanged(room.ZoneView());
    }

    public void RoomRemoved(FakeRoom room)
    {
        // A room that is not listed, or was removed already, sends nothing.
        if (listed.Remove(room.Id))
        {
            order.Remove(room.Id);
            Broadcast(ServerEvents.RoomRemoved(room.Id));
            extension?.RoomRemoved(room.Id);
        }
    }

    public void UserLeft(int userId) => extension?.UserLeft(userId);

    public void Extension(FakePlayer sender, FakeConnection connection, string command, PaktObject parameters)
    {
        if (extension is null)
            connection.Send(ServerEvents.Error(WireNames.Request.Extension, Refusals.NoZoneExtension));
        else
            extension.Request(new ZoneUser(sender.UserId, sender.Name, sender.IsAdmin), command, parameters);
    }

    public ZoneUser? FindUser(string name) =>
        server.LoggedIn(Name).Where(p => p.Name == name).Select(p => new ZoneUser(p.UserId, p.Name, p.IsAdmin)).FirstOrDefault();

    /// <summary>
    /// The null in place of a room id sets this apart from a room's response, which carries its Id.
    /// Without a session the response is dropped.
    /// </summary>
    public void Send(int userId, string command, PaktObject parameters) =>
        server.SessionOf(userId)?.Send(ServerEvents.ExtensionResponse(command, parameters, null));

    /// <summary>
    /// Goes straight to the recipient's session and not through FakeRoom.PrivateMessage, so no room
    /// extension hears of it.
    /// </summary>
    public void SendPrivateMessage(ZoneUser sender, int recipientId, string text) =>
        server.SessionOf(recipientId)?.Send(ServerEvents.PrivateMessage(sender.UserId, sender.Name, recipientId, text, null));

    public void SendModeratorMessage(int userId, string text) => server.SessionOf(userId)?.Send(ServerEvents.ModeratorMessage(text));

    public void Block(int roomId, int userId) => server.Room(roomId)?.Rules.Block(userId);

    public void Kick(int userId, string message) => server.SessionOf(userId)?.Close(WireNames.Reason.Kick, message);

    private void Add(WireRoom summary)
    {
        // An id already listed keeps its summary and its place.
        if (listed.TryAdd(summary.Id, summary))
            order.Add(summary.Id);
    }

    /// <summary>
    /// Reaches the zone's logged-in players whatever room they are in, with one encoded frame for
    /// all; a player without a session is passed over.
    /// </summary>
    private void Broadcast(WireMessage message)
    {
        var frame = WireFormat.WriteUtf8(message);
        foreach (var player in server.LoggedIn(Name).ToList())
            player.Session?.SendFrame(frame);
    }
}
