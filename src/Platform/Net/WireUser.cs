namespace Cardroom.Platform.Net;

/// <summary>A user on the wire: the server's id, the login name and the user variables.</summary>
public sealed record WireUser(int Id, string Name, IReadOnlyList<WireVariable> Variables)
{
    /// <summary>A user without variables.</summary>
    public WireUser(int id, string name)
        : this(id, name, Array.Empty<WireVariable>())
    {
    }
}
