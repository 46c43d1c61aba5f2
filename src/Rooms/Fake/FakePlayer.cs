using Cardroom.Platform.Net;

namespace Cardroom.Rooms.Fake;

/// <summary>A registered player of the fake server: the stable user id, the registry name, the variables,
/// the rooms its session joined, its buddies and its session.</summary>
internal sealed class FakePlayer(string key, string name, int userId, int adminLevel)
{
    public string Key { get; } = key;
    public string Name { get; } = name;
    public int UserId { get; } = userId;
    public int AdminLevel { get; set; } = adminLevel;
    public bool IsAdmin => AdminLevel > 0;
    public HashSet<string> Bans { get; } = new(StringComparer.Ordinal);
    public List<WireVariable> Variables { get; } = new();
    public List<int> Joined { get; } = new();
    public List<string> Buddies { get; } = new();
    public FakeConnection? Session { get; set; }

    public WireUser ToWire() => new(UserId, Name, Variables.ToList());
}
