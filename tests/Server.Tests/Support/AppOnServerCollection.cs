namespace Cardroom.Server.Tests.Support;

/// <summary>
/// The tests that run the whole app (<see cref="AppOnServer"/>): the app's managers announce themselves through static
/// events, as one app run does, so two apps in one process would hear each other. They run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppOnServerCollection
{
    public const string Name = "The whole app on a server";
}
