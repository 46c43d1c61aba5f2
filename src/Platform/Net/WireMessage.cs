namespace Cardroom.Platform.Net;

/// <summary>
/// One frame of the game-server protocol: a request or event name (<see cref="WireNames"/>), flat typed
/// fields, optional <see cref="PaktObject"/> parameters (extension data, a private message's data object),
/// and the variables, rooms and users an event carries. <see cref="WireFormat"/> reads and writes it.
/// </summary>
public sealed class WireMessage
{
    /// <summary>Creates a message named <paramref name="name"/>.</summary>
    public WireMessage(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>The request or event name.</summary>
    public string Name { get; }

    /// <summary>The envelope's fields (<see cref="WireNames.Field"/>).</summary>
    public PaktObject Fields { get; init; } = new();

    /// <summary>The parameters, or null when the message has none.</summary>
    public PaktObject? Parameters { get; init; }

    /// <summary>Variables, in order.</summary>
    public IReadOnlyList<WireVariable> Variables { get; init; } = Array.Empty<WireVariable>();

    /// <summary>Rooms, in order.</summary>
    public IReadOnlyList<WireRoom> Rooms { get; init; } = Array.Empty<WireRoom>();

    /// <summary>Users, in order.</summary>
    public IReadOnlyList<WireUser> Users { get; init; } = Array.Empty<WireUser>();

    /// <summary>The text field <paramref name="key"/>, or null when it is absent or not a text.</summary>
    public string? Text(string key) => Fields.TryGetText(key, out var v) ? v : null;

    /// <summary>The integer field <paramref name="key"/>, or null when it is absent or not an integer.</summary>
    public int? Int(string key) => Fields.TryGetInt(key, out var v) ? v : null;

    /// <summary>The bool field <paramref name="key"/>, or null when it is absent or not a bool.</summary>
    public bool? Bool(string key) => Fields.TryGetBool(key, out var v) ? v : null;

    /// <inheritdoc />
    public override string ToString() => $"{Name} {Fields}";
}
