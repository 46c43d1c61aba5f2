/*
 * Decides at discovery whether a theory's data is read at all. When StoreTests gives a skip reason
 * for the test class, one SkippedStoreTestCase stands in for all its data rows; otherwise the base
 * discoverer makes the cases.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Cardroom.Cloud.Tests;

/// <summary>Finds the cases of a <see cref="StoreTheoryAttribute"/>.</summary>
public sealed class StoreTheoryDiscoverer(IMessageSink diagnostics) : TheoryDiscoverer(diagnostics)
{
    private readonly IMessageSink diagnostics = diagnostics;

    /// <inheritdoc />
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod testMethod, IAttributeInfo theoryAttribute) =>
        StoreTests.SkipReason(testMethod.TestClass.Class) is not null
            ? [new SkippedStoreTestCase(diagnostics, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), testMethod)]
            : base.Discover(options, testMethod, theoryAttribute);
}
