namespace Cardroom.App.Tests;

/// <summary>Tests that raise or hear the app's static events run one at a time, so no test hears another's managers.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticEventsCollection
{
    public const string Name = "Static events";
}
