namespace Cardroom.Server.Grains;

/// <summary>Who acts in a grain call: the logged-in user as the gateway knows it, never as a client says.</summary>
[GenerateSerializer, Immutable]
public sealed record UserCard(
    [property: Id(0)] int UserId,
    [property: Id(1)] string Key,
    [property: Id(2)] string Name,
    [property: Id(3)] bool IsAdmin,
    [property: Id(4)] SessionRef Session);
