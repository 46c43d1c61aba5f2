using Cardroom.App.Common;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Services;
using Cardroom.Platform.UI;

namespace Cardroom.App.Lobby;

/// <summary>
/// One row of the lobby's player list: a player's name, rank text and picture. Tapping it opens the player's card;
/// once it knows the player's key it also selects itself when the lobby asks for that player (a private message
/// arrived from him).
/// </summary>
public sealed class LobbyPlayerRowScript : Component
{
    /// <summary>The names of the row's children.</summary>
    public static class Names
    {
        public const string NameText = "playerName";
        public const string RankingText = "playerRank";
        public const string Profile = "playerProfile";
        public const string Image = "playerImage";
        public const string Picture = "picture";
    }

    /// <summary>A row was tapped (<paramref name="selected"/>) or released.</summary>
    public delegate void PlayerSelected(string playerName, LobbyPlayerRowScript script, bool selected);

    /// <summary>Raised by every row when it is selected or released.</summary>
    public static event PlayerSelected? playerSelected;

    /// <summary>Shows the player's name.</summary>
    public Label? nameText;
    /// <summary>Shows the rank text, or "Offline".</summary>
    public Label? rankingText;
    /// <summary>The player's name; also the row object's name in the pool.</summary>
    public string _name = "";
    /// <summary>The last rank text set.</summary>
    public string _ranking = "";
    /// <summary>Tapped and its card not closed.</summary>
    public bool isSelected;
    /// <summary>The player's registry key, once known.</summary>
    public string key = "";
    /// <summary>The image that shows the player's picture.</summary>
    public Image? pImage;

    private bool listening;
    private static Utilities? Ui => Utilities.inst;

    /// <inheritdoc />
    protected override void Awake()
    {
        isSelected = false;
        listening = false;
        nameText = Utilities.getCanvasComponent<Label>(GameObject, Names.NameText);
        rankingText = Utilities.getCanvasComponent<Label>(GameObject, Names.RankingText);
        pImage = Utilities.getCanvasComponent<Image>(GameObject, Names.Picture);
        // Copies made from a template keep no listeners: each row wires its own button.
        if (GetComponent<Button>() is { } button)
            button.Clicked += selected;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (listening)
            Lobby.playerSelectSelf -= processSelfSelectRequest;
    }

    /// <summary>Sets the player's name (shown as it reads, markup included).</summary>
    public void setName(string playerName)
    {
        _name = playerName ?? "";
        if (nameText is not null)
            nameText.Text = RichText.Escape(_name);
    }

    /// <summary>Sets the rank text (the lobby's own text, markup obeyed).</summary>
    public void setRanking(string status)
    {
        _ranking = status ?? "";
        if (rankingText is not null)
            rankingText.Text = _ranking;
    }

    /// <summary>The player's name.</summary>
    public string getName() => _name;

    /// <summary>The last rank text set.</summary>
    public string getRanking() => _ranking;

    /// <summary>Stores the key; from now on the row answers the lobby's self-select requests.</summary>
    public void setKey(string playerKey)
    {
        key = playerKey ?? "";
        // A reused row is set again and again: it listens once.
        if (!listening)
        {
            Lobby.playerSelectSelf += processSelfSelectRequest;
            listening = true;
        }
    }

    /// <summary>Selects the row when the lobby asks for its player and it is not selected yet.</summary>
    public void processSelfSelectRequest(string userName)
    {
        if (userName == _name && !isSelected && GameObject.ActiveSelf)
            selected();
    }

    /// <summary>The row's button: selects, or releases a selected row.</summary>
    public void selected()
    {
        if (isSelected)
        {
            deselect();
            return;
        }
        isSelected = true;
        playerSelected?.Invoke(_name, this, true);
    }

    /// <summary>Releases the row.</summary>
    public void deselect()
    {
        isSelected = false;
        playerSelected?.Invoke(_name, this, false);
    }

    /// <summary>The player's picture arrived: shown in the frame, or the placeholder when there is none.</summary>
    public void profileImageLoaded(string playerKey, Texture? img, float zoomLevel)
    {
        if (playerKey != key)
            return;
        if (img is not null)
        {
            Ui?.setPlayerImageFromTexture(img, pImage, zoomLevel);
            Ui?.showObj(GameObject, Names.Profile, true);
            Ui?.showObj(GameObject, Names.Image, false);
        }
        else
        {
            Ui?.showObj(GameObject, Names.Profile, false);
            Ui?.showObj(GameObject, Names.Image, true);
        }
    }
}
