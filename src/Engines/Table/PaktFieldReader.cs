using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Table;

/// <summary>Merges keys of a received state into fields: a present key of the right kind replaces the field, an
/// absent key keeps it, and a key of the wrong kind is skipped with a warning, since states come from the network
/// and from stored replays.</summary>
internal readonly struct PaktFieldReader
{
    private readonly PaktObject source;
    private readonly string owner;
    private readonly LogStream? log;
    private readonly ICollection<string>? unreadable;

    public PaktFieldReader(PaktObject source, string owner, LogStream? log, ICollection<string>? unreadable = null)
    {
        this.source = source ?? throw new ArgumentNullException(nameof(source));
        this.owner = owner;
        this.log = log;
        this.unreadable = unreadable;
    }

    public void Text(string key, ref string field)
    {
        if (source.TryGetText(key, out var v))
            field = v;
        else
            Skip(key, PaktType.Text);
    }

    public void Int(string key, ref int field)
    {
        if (source.TryGetInt(key, out var v))
            field = v;
        else
            Skip(key, PaktType.Int);
    }

    public void Bool(string key, ref bool field)
    {
        if (source.TryGetBool(key, out var v))
            field = v;
        else
            Skip(key, PaktType.Bool);
    }

    private void Skip(string key, PaktType expected)
    {
        if (source.TypeOf(key) is { } actual)
            log?.Warning($"{owner}: key \"{key}\" holds {actual}, expected {expected}; skipped");
        else if (unreadable?.Contains(key) == true)
            log?.Warning($"{owner}: key \"{key}\" holds no {expected} value; skipped");
    }
}
