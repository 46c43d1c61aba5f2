using Cardroom.App.Common;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Lobby;

/// <summary>The close button's side of the shared two-line error box, whose component this is.</summary>
public sealed class Lobby_ErrorNetworkMgr : Component
{
    /// <summary>Empties both lines and hides the box.</summary>
    public void hideErrorMsg()
    {
        Utilities.inst?.setTextForChildUnderCmp(GameObject, "Text_Message1", "");
        Utilities.inst?.setTextForChildUnderCmp(GameObject, "Text_Message2", "");
        GameObject.SetActive(false);
    }
}
