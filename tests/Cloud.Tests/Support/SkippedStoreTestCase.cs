using Xunit.Abstractions;
using Xunit.Sdk;

namespace Cardroom.Cloud.Tests;

/// <summary>A store test that cannot run here, reported as skipped with the reason.</summary>
public sealed class SkippedStoreTestCase : XunitTestCase
{
    /// <summary>For the runner's deserialization.</summary>
    [Obsolete("Called by the runner only.")]
    public SkippedStoreTestCase()
    {
    }

    /// <summary>The skipped case of <paramref name="testMethod"/>.</summary>
    public SkippedStoreTestCase(IMessageSink diagnostics, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod testMethod)
        : base(diagnostics, display, displayOptions, testMethod)
    {
    }

    /// <inheritdoc />
    protected override string GetSkipReason(IAttributeInfo factAttribute) =>
        StoreTests.SkipReason(TestMethod.TestClass.Class) ?? base.GetSkipReason(factAttribute);
}
