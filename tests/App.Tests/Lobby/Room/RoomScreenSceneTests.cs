/*
 * Shows the named "room-screen" scene against an embedded cloud in a temporary folder and checks
 * the seats, pictures, quit rate and countdown it displays. The callback given to Show opens the
 * backend, loads the scene's documents and returns the client; both are kept in outer variables so
 * that the finally block can dispose of them even when an assertion fails.
 */
using Cardroom.App.Config;
using Cardroom.App.Scenes;
using Cardroom.Cloud;
using Cardroom.Cloud.Embedded;
using Cardroom.Platform.Storage;

namespace Cardroom.App.Tests.Lobby;

public sealed class RoomScreenSceneTests
{
    [Fact]
    public void The_room_screen_scene_shows_four_seated_players_with_their_pictures_the_high_quit_rate_and_the_countdown()
    {
        const string panel = "Canvas/Navigator/Lobby/roomPanel";
        var folder = Directory.CreateTempSubdirectory("cardroom-scene-");
        CloudBackend? backend = null;
        EmbeddedCloudClient? cloud = null;
        try
        {
            using var settings = new SettingsStore(Path.Combine(folder.FullName, "settings.json"));
            var ui = NamedScenes.Find("room-screen")!.Show(settings, 1600, 900, null, (host, documents) =>
            {
                backend = CloudBackend.Open(new CloudBackendOptions { DataFolder = folder.FullName, DatabaseFile = ":memory:", RemoteConfigDefaults = ConfigMgr.BuiltInDefaults() });
                // The documents go in before the client is returned, so the scene's first reads
                // already find them.
                foreach (var document in documents)
                    backend.Documents.Set(document.Collection, document.Id, document.Fields, merge: false);
                return cloud = new EmbeddedCloudClient(backend, host);
            });

            Assert.True(ui.IsActive(panel));
            Assert.Equal(["Robin", "Marisol", "Teodor", "Annika"], Enumerable.Range(1, 4).Select(s => ui.PlainText(panel + "/player" + s + "/name")));
            Assert.Equal("33%", ui.PlainText(panel + "/player3/quitRate"));
            // The organizer's own seat shows his picture as the others show theirs.
            Assert.All(Enumerable.Range(1, 4), s => Assert.True(ui.IsActive(panel + "/player" + s + "/profile/playerProfile/Character"), "no picture at seat " + s));
            Assert.StartsWith("Starting game in ", ui.PlainText(panel + "/message"), StringComparison.Ordinal);
            // The screen is torn down while its cloud client still works, since the finally block
            // disposes of that next.
            ui.Scene.DestroyImmediate(ui.Root);
        }
        finally
        {
            // Client first, then the backend it uses, then the folder that holds their data. The
            // null checks cover a failure before the callback ran.
            cloud?.Dispose();
            backend?.Dispose();
            folder.Delete(recursive: true);
        }
    }
}
