/*
 * Opens the app's named scenes, each on a settings store in a temporary folder, and checks that
 * they land on the right screen. Scenes with a game go through Open, while the ranking scene needs
 * cloud data and goes through Show with a factory that builds an embedded backend. The UI tree is
 * destroyed before the settings store closes, and the folder is deleted last.
 */
using Cardroom.App.Config;
using Cardroom.App.Scenes;
using Cardroom.App.Shell;
using Cardroom.Cloud;
using Cardroom.Cloud.Embedded;
using Cardroom.Platform.Storage;

namespace Cardroom.App.Tests.Table;

public sealed class NamedSceneTests
{
    /// <summary>
    /// Scenes without a game are left out because the theory derives the expected panel from the
    /// game's name.
    /// </summary>
    public static TheoryData<string> Names => new(NamedScenes.All.Where(s => s.Game is not null).Select(s => s.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_named_scene_opens_the_app_and_reaches_its_moment_at_its_table(string name)
    {
        var folder = Directory.CreateTempSubdirectory("cardroom-scene-");
        try
        {
            using var settings = new SettingsStore(Path.Combine(folder.FullName, "settings.json"));
            var scene = NamedScenes.Find(name)!;
            var player = scene.Open(settings);
            Assert.True(player.Screen.isScreenActive);
            Assert.Equal(scene.Game + "Panel", player.Screen.GameObject.Name);
            player.Ui.Scene.DestroyImmediate(player.Ui.Root);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_ranking_scene_shows_the_players_of_its_cloud_who_played_medals_first()
    {
        const string rows = "Canvas/Navigator/RankingPanel/scroll/Viewport/Content";
        var folder = Directory.CreateTempSubdirectory("cardroom-scene-");
        // Declared outside the try so that the finally block can release them, and null if the
        // scene failed before its factory ran.
        CloudBackend? backend = null;
        EmbeddedCloudClient? cloud = null;
        try
        {
            using var settings = new SettingsStore(Path.Combine(folder.FullName, "settings.json"));
            var scene = NamedScenes.Find("ranking")!;
            // This scene cannot be opened from settings alone.
            Assert.Throws<InvalidOperationException>(() => scene.Open(settings));
            var ui = scene.Show(settings, 1600, 900, null, (host, documents) =>
            {
                backend = CloudBackend.Open(new CloudBackendOptions { DataFolder = folder.FullName, DatabaseFile = ":memory:", RemoteConfigDefaults = ConfigMgr.BuiltInDefaults() });
                // The scene's documents go into the backend before the client exists, so the first
                // ranking query already finds them.
                foreach (var document in documents)
                    backend.Documents.Set(document.Collection, document.Id, document.Fields, merge: false);
                return cloud = new EmbeddedCloudClient(backend, host);
            });

            Assert.Equal("RankingPanel", ui.Root.GetComponentInChildren<Navigator>(includeInactive: true)!.currPanel?.Name);
            var shown = ui.Find(rows).Children.Where(c => c.Name.StartsWith("RNK", StringComparison.Ordinal)).ToList();
            // One document yields no row: Quill's, as the next check shows.
            Assert.Equal(scene.Documents.Count - 1, shown.Count);
            Assert.DoesNotContain(shown, r => ui.PlainText($"{rows}/{r.Name}/name") == "Quill");
            Assert.Equal(["Marisol", "Teodor", "Annika", "Basil"], shown.Take(4).Select(r => ui.PlainText($"{rows}/{r.Name}/name")));
            Assert.True(ui.IsActive($"{rows}/{shown[0].Name}/Icon_MedalGold"));
            Assert.True(ui.IsActive($"{rows}/{shown[2].Name}/Icon_MedalBronze"));
            // The first and third rows carry medal icons; the fourth shows its rank as a number.
            Assert.Equal("4", ui.PlainText($"{rows}/{shown[3].Name}/rank"));
            ui.Scene.DestroyImmediate(ui.Root);
        }
        finally
        {
            // The client works on the backend, so it goes first; the folder goes last because the
            // backend was given it as its data folder.
            cloud?.Dispose();
            backend?.Dispose();
            folder.Delete(recursive: true);
        }
    }
}
