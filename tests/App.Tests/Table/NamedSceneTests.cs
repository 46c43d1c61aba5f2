using Cardroom.App.Scenes;
using Cardroom.Platform.Storage;

namespace Cardroom.App.Tests.Table;

public sealed class NamedSceneTests
{
    public static TheoryData<string> Names => new(NamedScenes.All.Select(s => s.Name));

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
}
