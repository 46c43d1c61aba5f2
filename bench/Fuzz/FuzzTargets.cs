namespace Cardroom.Bench.Fuzz;

/// <summary>Every fuzz target by name, in the order "all" runs them.</summary>
public static class FuzzTargets
{
    /// <summary>The targets: a name and how a worker makes its own instance.</summary>
    public static IReadOnlyList<(string Name, Func<IFuzzTarget> Make)> All { get; } =
    [
        ("pakt-json", () => new PaktJsonTarget()),
        ("settings", () => new SettingsTarget()),
        ("deployment", () => new DeploymentTarget()),
        ("remote-config", () => new RemoteConfigTarget()),
        ("remote-config-cache", () => new RemoteConfigCacheTarget()),
        ("cloud-document", () => new CloudDocumentTarget()),
        ("cloud-tree", () => new CloudTreeTarget()),
        ("cloud-names", () => new CloudNamesTarget()),
        ("house-ads", () => new HouseAdsTarget()),
        ("dorvel-state", StateCodecTarget.Dorvel),
        ("vusk-state", StateCodecTarget.Vusk),
        ("gral-state", StateCodecTarget.Gral),
        ("cards", () => new CardsTarget()),
    ];

    /// <summary>The names, for the usage line.</summary>
    public static string Names => string.Join(", ", All.Select(t => t.Name));
}
