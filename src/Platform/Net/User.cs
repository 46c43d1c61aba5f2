namespace Cardroom.Platform.Net;

/// <summary>A user of the game server as the client sees it: a name and user variables.</summary>
public sealed class User
{
    /// <summary>Creates a user named <paramref name="name"/>.</summary>
    public User(string name, int id = -1)
    {
        Name = name ?? "";
        Id = id;
    }

    /// <summary>The game server's id of the user; -1 when unknown.</summary>
    public int Id { get; }

    /// <summary>The user's login name (the registry name).</summary>
    public string Name { get; }

    /// <summary>The user variables by name (text, integer, boolean or double values).</summary>
    public Dictionary<string, object> Variables { get; } = new(StringComparer.Ordinal);

    /// <summary>The text variable <paramref name="name"/>, or null when it is absent or not text.</summary>
    public string? GetText(string name) => Variables.TryGetValue(name, out var v) ? v as string : null;

    /// <inheritdoc />
    public override string ToString() => Name;
}
