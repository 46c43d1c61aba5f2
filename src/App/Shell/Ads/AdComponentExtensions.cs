using Cardroom.Platform.Scene;

namespace Cardroom.App.Shell.Ads;

/// <summary>What the ad components reach through the app's root object.</summary>
internal static class AdComponentExtensions
{
    /// <summary>The app's services, or null outside an app scene.</summary>
    public static AppServices? AppServices(this Component component) => component.GetComponentInParent<AppRoot>()?.Services;

    /// <summary>Records the analytics event <paramref name="name"/> (nothing without a cloud).</summary>
    public static void SendAdEvent(this Component component, string name) => component.AppServices()?.Cloud?.Analytics.LogEvent(name);
}
