using Cardroom.App.Common;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;
using static Cardroom.Platform.Net.RoomVariableNames;

namespace Cardroom.App.Table.Spectators;

/// <summary>
/// The spectator management window: one <see cref="SpectatorRow"/> per spectator of the room, each with its mute
/// state as the room holds it. A mute or a kick on any row closes the window (the rows' events are static), so it
/// shows fresh mute states the next time it opens.
/// </summary>
public sealed class SpectatorListMgr : Component
{
    /// <summary>The names of the window's children.</summary>
    public static class Names
    {
        public const string Rows = "spectatorScroll";
        public const string Close = "closeButton";
    }

    /// <summary>The template of one row (a detached object).</summary>
    public GameObject? rowTemplate;

    /// <summary>The scroll view of the rows.</summary>
    public ScrollView? scrollView;

    /// <summary>The parent of the rows inside the scroll view.</summary>
    public GameObject? contentView;

    /// <summary>Invoked when the window closes.</summary>
    public event Action? onDestroyed;

    private bool closed;

    /// <inheritdoc />
    protected override void OnCloned(CloneMap map)
    {
        onDestroyed = null;
        scrollView = map.Map(scrollView);
        contentView = map.Map(contentView);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (Utilities.getCanvasComponent<Button>(GameObject, Names.Close) is { } close)
            close.Clicked += onCloseSpectatorWindow;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        SpectatorRow.mutePlayer += closeWindow;
        SpectatorRow.playerKicked += closeWindowOnKick;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        SpectatorRow.mutePlayer -= closeWindow;
        SpectatorRow.playerKicked -= closeWindowOnKick;
    }

    /// <summary>One row per spectator of <paramref name="room"/>, in the room's order, scrolled to the top.</summary>
    public void updateSpectatorsList(Room? room)
    {
        if (contentView is not null)
            foreach (var row in contentView.Children.ToList())
                GameObject.Scene?.Destroy(row);
        if (room is not null && contentView is not null && rowTemplate is not null)
        {
            foreach (var user in room.SpectatorList)
            {
                var row = rowTemplate.Instantiate(contentView);
                Utilities.inst?.SetPlainText(row, SpectatorRow.Names.PlayerName, user.Name);
                row.SetActive(true);
                row.GetComponent<SpectatorRow>()?.setMuted(room.Variables.GetText(MuteSpectatorPrefix + user.Name) == "X");
            }
        }
        if (scrollView is not null)
            scrollView.VerticalNormalizedPosition = 1;
    }

    /// <summary>Closes the window: its listeners hear it first.</summary>
    public void onCloseSpectatorWindow()
    {
        if (closed)
            return;
        closed = true;
        onDestroyed?.Invoke();
        GameObject.Scene?.Destroy(GameObject);
    }

    /// <summary>A row's mute was pressed: the window closes.</summary>
    public void closeWindow(string player) => onCloseSpectatorWindow();

    /// <summary>A row's kick was pressed: the window closes.</summary>
    public void closeWindowOnKick(string player, string message) => onCloseSpectatorWindow();
}
