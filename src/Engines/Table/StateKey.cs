using System.Linq.Expressions;
using System.Reflection;
using System.Reflection.Emit;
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

    private StateKey(string name, PaktType kind, char group, int readAt, KeyReaders readers, FieldInfo field)
    {
        Name = name;
        Kind = kind;
        Group = group;
        ReadAt = readers == KeyReaders.None ? NotRead : readAt;
        Readers = readers;
        Field = field;
        switch (kind)
        {
            case PaktType.Text: Text = RefTo<TextField>(field); break;
            case PaktType.Int: Int = RefTo<IntField>(field); break;
            default: Bool = RefTo<BoolField>(field); break;
        }
    }

    public string Name { get; }
    public PaktType Kind { get; }
    public char Group { get; }
    public int ReadAt { get; }
    public KeyReaders Readers { get; }

    /// <summary>The field of the state that the key carries.</summary>
    public FieldInfo Field { get; }

    public TextField? Text { get; }
    public IntField? Int { get; }
    public BoolField? Bool { get; }

    /// <summary>The key <paramref name="name"/> of the text field <paramref name="field"/> names.</summary>
    public static StateKey Of<TState>(string name, char group, int readAt, Expression<Func<TState, string>> field, KeyReaders readers)
        where TState : DorvelDO => new(name, PaktType.Text, group, readAt, readers, FieldOf(field));

    /// <summary>The key <paramref name="name"/> of the integer field <paramref name="field"/> names.</summary>
    public static StateKey Of<TState>(string name, char group, int readAt, Expression<Func<TState, int>> field, KeyReaders readers)
        where TState : DorvelDO => new(name, PaktType.Int, group, readAt, readers, FieldOf(field));

    /// <summary>The key <paramref name="name"/> of the flag field <paramref name="field"/> names.</summary>
    public static StateKey Of<TState>(string name, char group, int readAt, Expression<Func<TState, bool>> field, KeyReaders readers)
        where TState : DorvelDO => new(name, PaktType.Bool, group, readAt, readers, FieldOf(field));

    private static FieldInfo FieldOf(LambdaExpression field) =>
        field.Body is MemberExpression { Member: FieldInfo info } ? info : throw new ArgumentException("A key names a field of the state.", nameof(field));

    // A delegate that hands out the field by reference: the merge, the reader and the writer reach every field alike.
    private static TDelegate RefTo<TDelegate>(FieldInfo field) where TDelegate : Delegate
    {
        var method = new DynamicMethod("Key_" + field.Name, field.FieldType.MakeByRefType(), [typeof(DorvelDO)], typeof(StateKey).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        if (field.DeclaringType != typeof(DorvelDO))
            il.Emit(OpCodes.Castclass, field.DeclaringType!);
        il.Emit(OpCodes.Ldflda, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<TDelegate>();
    }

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
