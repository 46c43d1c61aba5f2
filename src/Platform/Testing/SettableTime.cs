namespace Cardroom.Platform.Testing;

/// <summary>A wall clock a test sets by hand, for a backend's time (token lifetimes, sign-in locks, stamps).</summary>
public sealed class SettableTime : TimeProvider
{
    /// <summary>The time it tells; a fixed morning at first.</summary>
    public DateTimeOffset Now { get; set; } = new(2026, 3, 1, 10, 0, 0, TimeSpan.Zero);

    /// <inheritdoc />
    public override DateTimeOffset GetUtcNow() => Now;
}
