using Cardroom.App.Common;
using Cardroom.App.Voice;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Table.Spectators;

/// <summary>
/// The small two-column list of a Dorvel table's spectators, with a speaker mark beside each one who talks in the
/// voice chat; its button opens the management window (<see cref="SpectatorListMgr"/>) for the first seat or an
/// administrator. The table shows, hides and refreshes it at each refresh of its seat boxes.
/// </summary>
public sealed class SpectatorList : Component
{
    /// <summary>The names of the list's children.</summary>
    public static class Names
    {
        public const string Column1 = "spectatorText";
        public const string Column2 = "spectatorText2";
        public const string Button = "spectatorTextButton";
    }

    /// <summary>The text in front of a speaking spectator's name: the speaker mark in its own style.</summary>
    public const string SpeakingMark = "<style=C1><sprite=0>";

    /// <summary>Names reported speaking and not yet reported silent; a name can be in it more than once.</summary>
    public List<string> speakerList = new();

    /// <summary>The table's card view, hidden while the management window is open.</summary>
    public CardsMgr? cardsMgr;

    /// <summary>The game room whose spectators are listed.</summary>
    public Room? room;

    /// <summary>The template of the management window (a detached object).</summary>
    public GameObject? listTemplate;

    /// <summary>The open management window, if any.</summary>
    public GameObject? listDisplay;

    private static Utilities? Ui => Utilities.inst;

    /// <inheritdoc />
    protected override void Awake()
    {
        // Heard while the list is hidden too: a spectator who started talking then still shows his mark.
        ParloMgr.speachDetected += speachDetected;
        if (Utilities.getCanvasComponent<Button>(GameObject, Names.Button) is { } button)
            button.Clicked += onShowSpectatorManager;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => ParloMgr.speachDetected -= speachDetected;

    /// <summary>Takes the game room and the card view of an online game.</summary>
    public void init(Room? room, CardsMgr? cardMgr)
    {
        this.room = room;
        cardsMgr = cardMgr;
    }

    /// <summary>Forgets who was speaking; at each entry to the table.</summary>
    public void reset() => speakerList.Clear();

    /// <summary>Shows or hides the list.</summary>
    public void showSpectatorList(bool show) => GameObject.SetActive(show);

    /// <summary>Lets the management button be pressed, or not.</summary>
    public void enableKickButton(bool enable) => Ui?.setButtonteractable(GameObject, Names.Button, enable);

    /// <summary>Rewrites the two columns: the first half of the room's spectators (rounded up), then the rest.</summary>
    public void updateSpectatorList()
    {
        var names = room?.SpectatorList.Select(u => u.Name).ToList() ?? [];
        var half = (names.Count + 1) / 2;
        Ui?.setTextForChildUnderCmp(GameObject, Names.Column1, Column(names.Take(half)));
        Ui?.setTextForChildUnderCmp(GameObject, Names.Column2, Column(names.Skip(half)));
    }

    private string Column(IEnumerable<string> names) => string.Concat(names.Select(name =>
    {
        var trimmed = name.Trim();
        // Names are the players' own: they show as typed, never as markup.
        var shown = RichText.Escape(trimmed);
        return speakerList.Contains(trimmed) ? SpeakingMark + shown + "</style><br>" : shown + "<br>";
    }));

    /// <summary>Opens the management window over the table; the cards hide under it.</summary>
    public void onShowSpectatorManager()
    {
        if (listTemplate is null)
            return;
        listDisplay = listTemplate.Instantiate(GameObject.Parent);
        listDisplay.SetActive(true);
        if (listDisplay.GetComponent<SpectatorListMgr>() is { } window)
        {
            window.updateSpectatorsList(room);
            window.onDestroyed += onCloseSpectatorWindow;
        }
        cardsMgr?.showCards(false);
    }

    /// <summary>The management window closed: the cards come back.</summary>
    public void onCloseSpectatorWindow()
    {
        listDisplay = null;
        cardsMgr?.showCards(true);
    }

    /// <summary>A participant of the voice channel started or stopped speaking: the marks are redrawn.</summary>
    public void speachDetected(string username, bool speaking)
    {
        if (speaking)
            speakerList.Add(username);
        else
            speakerList.Remove(username);
        updateSpectatorList();
    }
}
