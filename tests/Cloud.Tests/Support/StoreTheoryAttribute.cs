using Xunit.Sdk;

namespace Cardroom.Cloud.Tests;

/// <summary>A theory of a suite that runs on each store: skipped on PostgreSQL when its server programs are missing,
/// unless on CI (CI=true), where the run fails instead.</summary>
[XunitTestCaseDiscoverer("Cardroom.Cloud.Tests.StoreTheoryDiscoverer", StoreTests.Assembly)]
public sealed class StoreTheoryAttribute : TheoryAttribute
{
}
