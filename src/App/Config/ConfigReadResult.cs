namespace Cardroom.App.Config;

/// <summary>The outcome of one fetch, with the key the reading stopped at when a value could not be converted.</summary>
/// <param name="Outcome">How the fetch ended.</param>
/// <param name="FailedKey">The key whose value could not be converted, else null.</param>
public readonly record struct ConfigReadResult(ConfigFetchOutcome Outcome, string? FailedKey = null);
