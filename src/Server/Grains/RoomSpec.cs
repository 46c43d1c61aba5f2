/*
 * Carries what a room is created with to its grain, where RoomGrain.Create turns it into the
 * settings for the rules.
 */
using Cardroom.Rooms.Rules;

namespace Cardroom.Server.Grains;

/// <summary>A room's settings as they cross grain calls.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomSpec(
    [property: Id(0)] int Id,
    [property: Id(1)] string Name,
    [property: Id(2)] string GroupId,
    [property: Id(3)] bool IsGame,
    [property: Id(4)] int MaxUsers,
    [property: Id(5)] int MaxSpectators,
    [property: Id(6)] int CreatorId,
    [property: Id(7)] string CreatorName)
{
    /// <summary>
    /// MaxVariables does not travel with the spec but follows from IsGame: the game room limit, or
    /// 0 for other rooms.
    /// </summary>
    public RoomSettings ToSettings() => new()
    {
        Id = Id, Name = Name, GroupId = GroupId, IsGame = IsGame, MaxUsers = MaxUsers, MaxSpectators = MaxSpectators,
        MaxVariables = IsGame ? RoomSettings.MaxVariablesOfGameRoom : 0, CreatorId = CreatorId, CreatorName = CreatorName,
    };
}
