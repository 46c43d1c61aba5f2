using Cardroom.Platform.Net;
using Cardroom.Rooms.Extensions;

namespace Cardroom.App.Tests.Lobby;

/// <summary>A zone extension for the fake server that answers only "GDTL": the room's users in join order and its spectators.</summary>
internal sealed class RoomDetailsStub(IZoneExtensionHost host) : IZoneExtension
{
    public void Request(ZoneUser sender, string command, PaktObject parameters)
    {
        if (command != "GDTL" || !parameters.TryGetInt("gameID", out var id))
            return;
        var room = host.FindRoom(id);
        var users = room?.Members.Select(m => m.Name).ToList() ?? [];
        var spectators = room?.Spectators.Select(m => m.Name).ToList() ?? [];
        host.Send(sender.UserId, "gmrt", new PaktObject().PutInt("roomID", id).PutTextArray("usList", users).PutTextArray("spList", spectators));
    }
}
