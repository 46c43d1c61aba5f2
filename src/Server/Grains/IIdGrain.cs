namespace Cardroom.Server.Grains;

/// <summary>Hands out room and user ids that are never reused, even across restarts (key 0).</summary>
public interface IIdGrain : IGrainWithIntegerKey
{
    Task<int> NextRoomId();
    Task<int> NextUserId();
}
