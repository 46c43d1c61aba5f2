using Cardroom.Platform.Scene;

namespace Cardroom.App.Common;

/// <summary>The component on the scene's root object that carries the app's <see cref="AppServices"/>.</summary>
public sealed class AppRoot : Component
{
    /// <summary>Creates the root component over <paramref name="services"/>.</summary>
    public AppRoot(AppServices services) => Services = services ?? throw new ArgumentNullException(nameof(services));

    /// <summary>The app's services.</summary>
    public AppServices Services { get; }
}
