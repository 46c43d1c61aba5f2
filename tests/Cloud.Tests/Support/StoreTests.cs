using Xunit.Abstractions;

namespace Cardroom.Cloud.Tests;

/// <summary>Which store tests cannot run here: those on PostgreSQL (their class takes a <see cref="PostgresDatabase"/>)
/// when its server programs are not installed and the run is not on CI.</summary>
internal static class StoreTests
{
#if CLOUD_TESTS
    public const string Assembly = "Cardroom.Cloud.Tests";
#else
    public const string Assembly = "Cardroom.Server.Tests";
#endif

    private static readonly Lazy<string?> Missing = new(() =>
        PostgresCluster.FindBinaries() is null && Environment.GetEnvironmentVariable("CI") != "true"
            ? "PostgreSQL 15's server programs are not installed (tools/install-deps.sh installs them)"
            : null);

    /// <summary>Why the tests of <paramref name="testClass"/> are skipped, or null when they run.</summary>
    public static string? SkipReason(ITypeInfo testClass) =>
        testClass.ToRuntimeType() is { } type && type.GetInterfaces().Contains(typeof(IClassFixture<PostgresDatabase>)) ? Missing.Value : null;
}
