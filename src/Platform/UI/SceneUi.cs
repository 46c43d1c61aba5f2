using Cardroom.Platform.Scene;

namespace Cardroom.Platform.UI;

/// <summary>A scene's UI event system: made at its first use (at the latest when the first canvas starts) and kept by the scene.</summary>
public static class SceneUi
{
    extension(SceneTree scene)
    {
        /// <summary>Delivers the scene's input to its UI.</summary>
        public UiEventSystem Ui
        {
            get
            {
                if (scene.InputReceiver is UiEventSystem ui)
                    return ui;
                var made = new UiEventSystem(scene);
                scene.InputReceiver = made;
                return made;
            }
        }
    }
}
