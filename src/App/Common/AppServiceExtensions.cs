using Cardroom.Platform.Cloud;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Storage;

namespace Cardroom.App.Common;

/// <summary>How a component reaches the app's services: through the <see cref="AppRoot"/> among its ancestors.</summary>
public static class AppServiceExtensions
{
    /// <summary>The app's services; none outside an app scene.</summary>
    public static AppServices? Services(this Component component) => component.GetComponentInParent<AppRoot>()?.Services;

    /// <summary>The local settings store; none outside an app scene or when the app runs without one.</summary>
    public static SettingsStore? Settings(this Component component) => component.Services()?.Settings;

    /// <summary>The app's private file folder; none outside an app scene or when the app runs without one.</summary>
    public static AppFileFolder? Files(this Component component) => component.Services()?.Files;

    /// <summary>The cloud client; none outside an app scene or when the app runs without a cloud.</summary>
    public static ICloudClient? Cloud(this Component component) => component.Services()?.Cloud;

    /// <summary>The game-server client factory; none outside an app scene or when the app runs without online play.</summary>
    public static IGameServerClientFactory? GameServer(this Component component) => component.Services()?.GameServer;

    /// <summary>Records the analytics event <paramref name="name"/>; nothing without a cloud.</summary>
    public static void LogAnalytics(this Component component, string name) => component.Cloud()?.Analytics.LogEvent(name);
}
