/*
 * Checks how the single Server setting is turned into a cloud address and a game server endpoint,
 * and when the separate game server settings are used instead.
 */
using Cardroom.App.Common;

namespace Cardroom.App.Tests.Common;

public sealed class DeploymentSettingsTests
{
    /// <summary>
    /// A ws or wss scheme is required for Server to count; empty text, http and a bare host with
    /// port fall through to the last three rows' fallback. Without a port wss gives 443, and a path
    /// such as /room stays in front of /cloud.
    /// </summary>
    public static TheoryData<string, string?, string, int, bool> Servers() => new()
    {
        // Server, its cloud's address (null: the embedded cloud stays), the game server's host, port and TLS.
        { "ws://127.0.0.1:9933", "ws://127.0.0.1:9933/cloud", "127.0.0.1", 9933, false },
        { " ws://127.0.0.1:9940/ ", "ws://127.0.0.1:9940/cloud", "127.0.0.1", 9940, false },
        { "wss://cards.example", "wss://cards.example/cloud", "cards.example", 443, true },
        { "wss://cards.example:8443/room", "wss://cards.example:8443/room/cloud", "cards.example", 8443, true },
        { "", null, "game.example", 9000, false },
        { "http://cards.example", null, "game.example", 9000, false },
        { "127.0.0.1:9933", null, "game.example", 9000, false },
    };

    [Theory]
    [MemberData(nameof(Servers))]
    public void A_named_server_gives_the_cloud_and_the_game_server_their_addresses(string server, string? cloud, string host, int port, bool secure)
    {
        // The fallback host and port differ from those in the Server rows, so the result shows
        // which source was used.
        var settings = new DeploymentSettings { Server = server, GameServerAddress = "game.example", GameServerPort = 9000 };

        Assert.Equal(cloud, settings.ServerAddress("/cloud")?.ToString());
        Assert.Equal((host, port, secure), settings.GameServerEndpoint());
    }
}
