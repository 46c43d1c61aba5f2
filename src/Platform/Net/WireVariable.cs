namespace Cardroom.Platform.Net;

/// <summary>
/// One room or user variable on the wire: a name and a typed value (a <see cref="string"/>, <see cref="bool"/>,
/// 32-bit <see cref="int"/> or <see cref="double"/>; null when the variable was removed), with the flags a
/// room variable carries.
/// </summary>
public sealed record WireVariable
{
    /// <summary>Creates a variable; <paramref name="value"/> must be null, a text, a bool, an int or a finite double.</summary>
    public WireVariable(string name, object? value, bool isPrivate = false, bool isPersistent = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (value is not (null or string or bool or int or double))
            throw new ArgumentException($"A variable holds a text, a bool, an int or a double, not {value.GetType().Name}.", nameof(value));
        if (value is double d && !double.IsFinite(d))
            throw new ArgumentException("A variable's number must be finite.", nameof(value));
        Name = name;
        Value = value;
        IsPrivate = isPrivate;
        IsPersistent = isPersistent;
    }

    /// <summary>The variable's name.</summary>
    public string Name { get; }

    /// <summary>The value; null for a removed variable.</summary>
    public object? Value { get; }

    /// <summary>Only the owner sees a private variable's value.</summary>
    public bool IsPrivate { get; init; }

    /// <summary>A persistent room variable stays when its owner leaves the room.</summary>
    public bool IsPersistent { get; init; }

    /// <summary>Whether this is the removal of the variable.</summary>
    public bool IsRemoved => Value is null;

    /// <summary>The value as a text, or null when it is not one.</summary>
    public string? Text => Value as string;

    /// <inheritdoc />
    public override string ToString() => $"{Name}={Value ?? "(removed)"}";
}
