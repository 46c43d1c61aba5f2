using Cardroom.App.Common;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Shell.Ads;

/// <summary>Builds the detached template of the ad-load overlay: a full-window dimmer that takes every touch.</summary>
internal static class AdLoadDimmerView
{
    public static GameObject Build()
    {
        var dimmer = new GameObject("AdLoadDimmer", null, ui: true);
        dimmer.Rect!.Stretch();
        dimmer.AddComponent(new Image { Color = ShellStyle.Dimmer });
        dimmer.AddComponent<DimmerTimerMgr>();
        return dimmer;
    }
}
