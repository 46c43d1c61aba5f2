using System.Linq.Expressions;
using Cardroom.Engines.Dorvel;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Net;

namespace Cardroom.Engines.Table;

/// <summary>
/// The keys of one kind of game state, each spelled once: a derived state's table is its base's keys followed by its
/// own. The writer iterates the groups of a scope (the base's groups first, then the state's own), the merge looks
/// each key of a message up, and the ordered read iterates the keys in their fixed reading order; an object's
/// capacity is counted from the groups.
/// </summary>
internal sealed class StateKeyTable
{
    private static readonly char[] Groups = ['H', 'T', 'S'];

    // The keys by name in a table without collisions: a key's slot comes from its length and letters with a
    // multiplier chosen once, so finding a key is one hash and one comparison.
    private const int SlotBits = 9;

    private readonly StateKeyTable? parent;
    private readonly StateKey[][] ownGroups;
    private readonly uint multiplier;
    private readonly Entry?[] slots;
    private readonly StateKey[][] readInScope;
    private readonly Action<DorvelDO, DorvelDO>?[] copiers = new Action<DorvelDO, DorvelDO>?[8];

    /// <summary>The table of a state whose own keys are <paramref name="own"/>, after those of <paramref name="parent"/>.</summary>
    public StateKeyTable(string owner, StateKeyTable? parent, StateKey[] own)
    {
        Owner = owner;
        this.parent = parent;
        ownGroups = Groups.Select(g => own.Where(k => k.Group == g).ToArray()).ToArray();
        var derived = parent is not null;
        var inherited = parent?.AllKeys ?? [];
        AllKeys = [.. inherited, .. own];
        InReadingOrder =
        [
            .. (parent?.InReadingOrder ?? []).Where(k => k.Readers == KeyReaders.Every),
            .. own.Where(k => k.Readers != KeyReaders.None).OrderBy(k => k.ReadAt),
        ];
        var entries = AllKeys.Select(k => new Entry(k, IsReadHere(k, own, derived))).ToArray();
        (multiplier, slots) = BuildSlots(entries);
        Entry[] written = [.. WritingOrder().Select(k => Find(k.Name)!)];
        // For each set of groups a scope can name (bit 0 H, bit 1 T, bit 2 S): the keys this state reads of them.
        readInScope = Enumerable.Range(0, 8)
            .Select(mask => written.Where(e => e.IsRead && (mask & GroupBit(e.Key.Group)) != 0).Select(e => e.Key).ToArray())
            .ToArray();
    }

    /// <summary>The state's name, for warnings.</summary>
    public string Owner { get; }

    /// <summary>Every key, the base's first.</summary>
    public StateKey[] AllKeys { get; }

    /// <summary>The keys this state reads, in their fixed order.</summary>
    public StateKey[] InReadingOrder { get; }

    /// <summary>A new object holding the groups named in <paramref name="scope"/> (H, T, S, in any order), the base's
    /// groups first.</summary>
    public PaktObject Write(DorvelDO state, string scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        bool h = scope.Contains('H'), t = scope.Contains('T'), s = scope.Contains('S');
        var o = new PaktObject(Capacity(h, t, s));
        WriteGroups(o, state, h, t, s);
        return o;
    }

    /// <summary>Merges <paramref name="obj"/> into <paramref name="target"/> (a new state when null) by the keys it holds
    /// and returns it: a known key of the right kind replaces its field, any other key changes nothing. When some key
    /// holds the wrong kind and there is a log, the ordered read repeats the merge (the same values) and warns about
    /// each such key in the fixed order.</summary>
    public T Merge<T>(PaktObject obj, T? target, LogStream? log) where T : DorvelDO, new()
    {
        ArgumentNullException.ThrowIfNull(obj);
        var state = target ?? new T();
        if (!MergeKnownKeys(obj, state) && log is not null)
            ReadInOrder(new PaktFieldReader(obj, Owner, log), state);
        return state;
    }

    /// <summary>Merges a JSON object text (a recorded step) like <see cref="Merge"/>, reading the keys in the fixed
    /// order; a JSON null keeps the field. Text that is not a JSON object throws
    /// <see cref="System.Text.Json.JsonException"/> and leaves <paramref name="target"/> unchanged.</summary>
    public T MergeJson<T>(string json, T? target, LogStream? log) where T : DorvelDO, new()
    {
        var unreadable = new List<string>();
        var obj = PaktObject.FromJson(json, unreadable);
        var state = target ?? new T();
        ReadInOrder(new PaktFieldReader(obj, Owner, log, unreadable), state);
        return state;
    }

    /// <summary>What merging <paramref name="from"/>'s groups of <paramref name="scope"/> into <paramref name="to"/>
    /// does, without writing an object: each key of the groups that this state reads is copied.</summary>
    public void Copy(DorvelDO from, DorvelDO to, string scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        var mask = (scope.Contains('H') ? 1 : 0) | (scope.Contains('T') ? 2 : 0) | (scope.Contains('S') ? 4 : 0);
        var copy = Volatile.Read(ref copiers[mask]) ?? Interlocked.CompareExchange(ref copiers[mask], CompileCopy(readInScope[mask]), null) ?? copiers[mask]!;
        copy(from, to);
    }

    // A copy of a publication runs for every seat, so each set of groups gets its copy compiled once, when first
    // needed: one field after another.
    private static Action<DorvelDO, DorvelDO> CompileCopy(StateKey[] keys)
    {
        var from = Expression.Parameter(typeof(DorvelDO), "from");
        var to = Expression.Parameter(typeof(DorvelDO), "to");
        var typed = new Dictionary<Type, (ParameterExpression From, ParameterExpression To)>();
        var steps = new List<Expression>();
        foreach (var key in keys)
        {
            var owner = key.Field.DeclaringType!;
            if (!typed.TryGetValue(owner, out var pair))
            {
                pair = (Expression.Variable(owner), Expression.Variable(owner));
                typed[owner] = pair;
                steps.Insert(0, Expression.Assign(pair.From, Expression.Convert(from, owner)));
                steps.Insert(1, Expression.Assign(pair.To, Expression.Convert(to, owner)));
            }
            var source = Expression.Field(pair.From, key.Field);
            var target = Expression.Field(pair.To, key.Field);
            steps.Add(Expression.Assign(target, source));
        }
        steps.Add(Expression.Empty());
        var variables = typed.Values.SelectMany(p => new[] { p.From, p.To });
        return Expression.Lambda<Action<DorvelDO, DorvelDO>>(Expression.Block(variables, steps), from, to).Compile();
    }

    /// <summary>The merge as a read of every key this state reads, in the fixed order, into
    /// <paramref name="target"/> (a new state when null); keys of the wrong kind are skipped with a warning.</summary>
    public T ReadInOrder<T>(PaktObject obj, T? target, LogStream? log) where T : DorvelDO, new()
    {
        var state = target ?? new T();
        ReadInOrder(new PaktFieldReader(obj, Owner, log), state);
        return state;
    }

    /// <summary>Reads every key this state reads, in the fixed order.</summary>
    public void ReadInOrder(PaktFieldReader reader, DorvelDO state)
    {
        foreach (var key in InReadingOrder)
            key.Read(reader, state);
    }

    private int Capacity(bool h, bool t, bool s) =>
        (parent?.Capacity(h, t, s) ?? 0) + (h ? ownGroups[0].Length : 0) + (t ? ownGroups[1].Length : 0) + (s ? ownGroups[2].Length : 0);

    private void WriteGroups(PaktObject o, DorvelDO state, bool h, bool t, bool s)
    {
        parent?.WriteGroups(o, state, h, t, s);
        for (var g = 0; g < Groups.Length; g++)
        {
            if (!(g == 0 ? h : g == 1 ? t : s))
                continue;
            foreach (var key in ownGroups[g])
                key.Write(o, state);
        }
    }

    private IEnumerable<StateKey> WritingOrder() =>
        (parent?.WritingOrder() ?? []).Concat(ownGroups.SelectMany(g => g));

    private static int GroupBit(char group) => group switch { 'H' => 1, 'T' => 2, 'S' => 4, _ => 0 };

    private static bool IsReadHere(StateKey key, StateKey[] own, bool derived) => key.Readers switch
    {
        KeyReaders.Every => true,
        KeyReaders.BaseOnly => !derived || own.Contains(key),
        _ => false,
    };

    // Each key of the message is looked up; a seat message holds a few keys in no fixed order.
    private bool MergeKnownKeys(PaktObject obj, DorvelDO state)
    {
        var allRead = true;
        for (var i = 0; i < obj.Count; i++)
        {
            var type = obj.ReadAt(i, out var name, out var number, out var value);
            if (Find(name) is not { IsRead: true } entry)
                continue;
            var key = entry.Key;
            if (type != key.Kind)
            {
                allRead = false;
                continue;
            }
            switch (type)
            {
                case PaktType.Text: key.Text!(state) = value!; break;
                case PaktType.Int: key.Int!(state) = number; break;
                default: key.Bool!(state) = number != 0; break;
            }
        }
        return allRead;
    }

    private Entry? Find(string name)
    {
        var entry = slots[SlotOf(name, multiplier)];
        return entry is not null && (ReferenceEquals(entry.Key.Name, name) || entry.Key.Name == name) ? entry : null;
    }

    private static int SlotOf(string name, uint multiplier)
    {
        var h = (uint)name.Length;
        foreach (var c in name)
            h = h * multiplier + c;
        return (int)((h * 2654435769u) >> (32 - SlotBits));
    }

    private static (uint, Entry?[]) BuildSlots(Entry[] all)
    {
        for (var multiplier = 31u; ; multiplier += 2)
        {
            var slots = new Entry?[1 << SlotBits];
            var free = true;
            foreach (var entry in all)
            {
                ref var slot = ref slots[SlotOf(entry.Key.Name, multiplier)];
                free = slot is null;
                if (!free)
                    break;
                slot = entry;
            }
            if (free)
                return (multiplier, slots);
        }
    }

    /// <summary>A key as this table merges it: whether this state reads it.</summary>
    private sealed class Entry(StateKey key, bool isRead)
    {
        public StateKey Key { get; } = key;
        public bool IsRead { get; } = isRead;
    }
}
