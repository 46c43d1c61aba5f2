namespace Cardroom.Rooms.Games;

/// <summary>What the room extension "Dor" runs with.</summary>
public sealed record DorvelExtensionOptions
{
    /// <summary>The seed of each room's random generator (the deck and the computer players); null, the default,
    /// draws a seed for every room from the system's cryptographic generator. Tests fix it.</summary>
    public int? Seed { get; init; }
}
