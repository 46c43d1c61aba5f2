namespace Cardroom.Platform.Net;

/// <summary>
/// The variables a room or a user carries, by name: texts, booleans, 32-bit integers and doubles. The
/// game-server client writes them inside its dispatch; readers test for a name and read a value of one kind.
/// </summary>
public sealed class ServerVariables
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    /// <summary>How many variables there are.</summary>
    public int Count => values.Count;

    /// <summary>The variable names.</summary>
    public IEnumerable<string> Names => values.Keys;

    /// <summary>The value of <paramref name="name"/> (a text, bool, int or double), or null when it is absent.</summary>
    public object? this[string name]
    {
        get => values.GetValueOrDefault(name);
        set
        {
            ArgumentNullException.ThrowIfNull(name);
            if (value is null)
                values.Remove(name);
            else if (value is string or bool or int or double)
                values[name] = value;
            else
                throw new ArgumentException($"A variable holds a text, a bool, an int or a double, not {value.GetType().Name}.", nameof(value));
        }
    }

    /// <summary>Whether a variable named <paramref name="name"/> exists.</summary>
    public bool Contains(string name) => values.ContainsKey(name);

    /// <summary>The text of <paramref name="name"/>, or null when it is absent or not a text.</summary>
    public string? GetText(string name) => values.GetValueOrDefault(name) as string;

    /// <summary>The boolean of <paramref name="name"/>, or null when it is absent or not a boolean.</summary>
    public bool? GetBool(string name) => values.GetValueOrDefault(name) as bool?;

    /// <summary>The integer of <paramref name="name"/>, or null when it is absent or not an integer.</summary>
    public int? GetInt(string name) => values.GetValueOrDefault(name) as int?;

    /// <summary>Takes the variables of <paramref name="variables"/>: a removed one goes.</summary>
    internal void Apply(IEnumerable<WireVariable> variables)
    {
        foreach (var v in variables)
            this[v.Name] = v.Value;
    }

    /// <summary>Replaces every variable with <paramref name="variables"/>.</summary>
    internal void Reset(IEnumerable<WireVariable> variables)
    {
        values.Clear();
        Apply(variables);
    }

    /// <inheritdoc />
    public override string ToString() => string.Join(", ", values.Select(p => $"{p.Key}={p.Value}"));
}
