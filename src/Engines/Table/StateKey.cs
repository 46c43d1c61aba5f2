using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Table;

/// <summary>The text field of a state that a key carries.</summary>
internal delegate ref string TextField(DorvelDO state);

/// <summary>The integer field of a state that a key carries.</summary>
internal delegate ref int IntField(DorvelDO state);

/// <summary>The flag field of a state that a key carries.</summary>
internal delegate ref bool BoolField(DorvelDO state);

/// <summary>
/// One key of a game state, as its key table lists it: the name it travels under, the kind of its value, the group
/// that writes it (H, T, S, or none), its place in the fixed reading order, which states read it, and its field.
/// </summary>
internal sealed class StateKey
{
    /// <summary>The group of a key that is read but never written.</summary>
    public const char Unwritten = '\0';

    /// <summary>The reading place of a key that is written but never read.</summary>
    public const int NotRead = 0;

    private StateKey(string name, PaktType kind, char group, int readAt, KeyReaders readers, TextField? text, IntField? @int, BoolField? @bool)
    {
        Name = name;
        Kind = kind;
        Group = group;
        ReadAt = readers == KeyReaders.None ? NotRead : readAt;
        Readers = readers;
        Text = text;
        Int = @int;
        Bool = @bool;
    }

    public string Name { get; }
    public PaktType Kind { get; }
    public char Group { get; }
    public int ReadAt { get; }
    public KeyReaders Readers { get; }
    public TextField? Text { get; }
    public IntField? Int { get; }
    public BoolField? Bool { get; }

    public static StateKey Of(string name, char group, int readAt, TextField field, KeyReaders readers = KeyReaders.Every) =>
        new(name, PaktType.Text, group, readAt, readers, field, null, null);

    public static StateKey Of(string name, char group, int readAt, IntField field, KeyReaders readers = KeyReaders.Every) =>
        new(name, PaktType.Int, group, readAt, readers, null, field, null);

    public static StateKey Of(string name, char group, int readAt, BoolField field, KeyReaders readers = KeyReaders.Every) =>
        new(name, PaktType.Bool, group, readAt, readers, null, null, field);

    /// <summary>Puts the field of <paramref name="state"/> under this key.</summary>
    public void Write(PaktObject o, DorvelDO state)
    {
        switch (Kind)
        {
            case PaktType.Text: o.PutText(Name, Text!(state)); break;
            case PaktType.Int: o.PutInt(Name, Int!(state)); break;
            default: o.PutBool(Name, Bool!(state)); break;
        }
    }

    /// <summary>Gives the field of <paramref name="to"/> the value it has in <paramref name="from"/>.</summary>
    public void Copy(DorvelDO from, DorvelDO to)
    {
        switch (Kind)
        {
            case PaktType.Text:
                // A text that is already the very same string is not stored again.
                ref var text = ref Text!(to);
                var value = Text(from);
                if (!ReferenceEquals(text, value))
                    text = value;
                break;
            case PaktType.Int: Int!(to) = Int(from); break;
            default: Bool!(to) = Bool!(from); break;
        }
    }

    /// <summary>Reads this key into the field of <paramref name="state"/>, or skips it as the reader says.</summary>
    public void Read(PaktFieldReader r, DorvelDO state)
    {
        switch (Kind)
        {
            case PaktType.Text: r.Text(Name, ref Text!(state)); break;
            case PaktType.Int: r.Int(Name, ref Int!(state)); break;
            default: r.Bool(Name, ref Bool!(state)); break;
        }
    }
}
