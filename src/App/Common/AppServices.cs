using Cardroom.Platform.Cloud;
using Cardroom.Platform.Net;
using Cardroom.Platform.Storage;
using Cardroom.Platform.Voice;

namespace Cardroom.App.Common;

/// <summary>
/// What the app is given by the program that runs it: the local settings store, the deployment settings, the
/// cloud client and the game-server client factory (the device services are the host's). The scene builder puts it on the root object (<see cref="AppRoot"/>), where every
/// component finds it among its ancestors.
/// </summary>
public sealed class AppServices
{
    /// <summary>The local settings store; null runs without one (nothing is stored).</summary>
    public SettingsStore? Settings { get; init; }

    /// <summary>The app's private file folder (cached pictures, the own picture); null runs without one (nothing is kept).</summary>
    public AppFileFolder? Files { get; init; }

    /// <summary>The cloud backend's client; null runs without a cloud (no account, no remote configuration).</summary>
    public ICloudClient? Cloud { get; init; }

    /// <summary>Builds a new game-server client for every connection (the real server's, or a fake's in tests);
    /// null runs without online play. The program hands it the player's token for the logins.</summary>
    public IGameServerClientFactory? GameServer { get; init; }

    /// <summary>The voice chat service; null runs without voice (no login, no channels, the push-to-talk button grey).</summary>
    public IVoiceService? Voice { get; init; }

    /// <summary>Addresses, pages, mail and credentials of this deployment.</summary>
    public DeploymentSettings Deployment { get; init; } = DeploymentSettings.Default;
}
