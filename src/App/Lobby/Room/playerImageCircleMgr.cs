using Cardroom.App.Common;
using Cardroom.Platform.Scene;

namespace Cardroom.App.Lobby;

/// <summary>The frame of a player picture in its team's colour.</summary>
public sealed class playerImageCircleMgr : Component
{
    /// <summary>The frame's children, one per team.</summary>
    public const string RedFrame = "redFrame", GreenFrame = "greenFrame";

    /// <summary>The team is green, else red.</summary>
    public bool isGreen;

    /// <inheritdoc />
    protected override void Start() => setColor(isGreen);

    /// <summary>Shows the green frame or the red one.</summary>
    public void setColor(bool green)
    {
        Utilities.inst?.showObj(GameObject, RedFrame, !green);
        Utilities.inst?.showObj(GameObject, GreenFrame, green);
    }
}
