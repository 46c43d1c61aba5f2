using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.App.Common.ShellStyle;
using Names = Cardroom.App.Lobby.Invites.InvitePanelMgr.Names;

namespace Cardroom.App.Lobby.Invites;

/// <summary>Builds the detached template of the invitation popup with the names <see cref="InvitePanelMgr"/> looks up.</summary>
internal static class InvitePanelView
{
    private static readonly Vector2 BoxSize = new(960, 230);

    /// <summary>Registers the popup's template in <paramref name="templates"/>.</summary>
    public static void Register(TemplateRegistry templates) => templates.Register(InvitePanelMgr.TemplatePath, Build());

    public static GameObject Build()
    {
        // Only the box takes presses: the lobby stays usable while the offer shows.
        var popup = new GameObject("InvitePanel", null, ui: true);
        popup.Rect!.Place(Top, BoxSize, new Vector2(0, -120));
        popup.AddComponent(new Image { Color = FeltDark });
        Box(popup, "Edge", Top, Vector2.Zero, new Vector2(BoxSize.X, 8), Gold, takesHits: false);
        Text(popup, Names.Info, "", Top, new Vector2(0, -24), new Vector2(900, 100), 34, Cream, bold: true);
        Button(popup, Names.Yes, "Yes", Bottom, new Vector2(-130, 24), new Vector2(220, 72), null, Gold, Ink, 32);
        Button(popup, Names.No, "No", Bottom, new Vector2(130, 24), new Vector2(220, 72), null, Cream, Ink, 32);
        // Last, so that it finds the controls above when it wakes.
        popup.AddComponent<InvitePanelMgr>();
        return popup;
    }
}
