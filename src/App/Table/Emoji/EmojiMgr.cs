using System.Numerics;
using Cardroom.App.Multiplayer;
using Cardroom.App.Table.Chat;
using Cardroom.Engines.Cards;
using Cardroom.Platform.Net;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Table.Emoji;

/// <summary>
/// The emoji button of a table: a press opens or closes the picker of the emoji templates (it closes by itself
/// after <see cref="PickerOpenSeconds"/>); a choice goes to the game room as ":E:" and the template's name, and
/// each emoji message of a game room shows that emoji for a few seconds over the box of the player who sent it.
/// Its parent holds the four seat boxes, and the shown emoji are made there.
/// </summary>
public sealed class EmojiMgr : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The wire text of a chosen emoji.</summary>
    public delegate void EmojiSent(string msg);

    /// <summary>Raised with ":E:" and the chosen emoji's name.</summary>
    public static event EmojiSent? emojiSent;

    /// <summary>What starts an emoji message.</summary>
    public static readonly string EMOJI_PREFIX = ":E:";

    /// <summary>How long the picker stays open by itself.</summary>
    public const float PickerOpenSeconds = 40;

    /// <summary>The picker's place when open and when closed, and the scale of its buttons.</summary>
    public static readonly Vector3 PickerOpenAt = new(324, 0, 0), PickerClosedAt = new(-500, 0, 0), PickerButtonScale = new(0.1f, 0.1f, 1);

    /// <summary>The viewer's screen position, from the viewer's seat.</summary>
    public Position position;

    /// <summary>The room model given at set-up; none after the table is left.</summary>
    public RoomHelper? roomhelper;

    /// <summary>The viewer's seat 1 to 4, −1 for a spectator.</summary>
    public int index = 1;

    /// <summary>The picker panel, parent of the picker buttons.</summary>
    public GameObject? picker;

    /// <summary>The resource folder of the emoji templates.</summary>
    public string folderPath = EmojiTemplates.Folder;

    /// <summary>Whether the picker is open.</summary>
    public bool showingPicker;

    /// <summary>Seconds left before the open picker closes by itself; −1 while closed.</summary>
    public float hidePickerTimer = -1;

    /// <summary>The templates are loaded and the picker built.</summary>
    public bool initialized;

    private readonly List<GameObject> templates = new();

    /// <summary>The loaded templates, in the order the resource loader gave them.</summary>
    public IReadOnlyList<GameObject> Templates => templates;

    private static readonly string[] BoxOrder = [TableScreenNames.SeatBox1, TableScreenNames.SeatBox2, TableScreenNames.SeatBox4, TableScreenNames.SeatBox3];

    /// <inheritdoc />
    protected override void Start()
    {
        NetfortMgr.publicMessage += recievedPublicMessage;
        initialized = false;
        showingPicker = false;
        picker ??= Common.Utilities.findChild(GameObject.Parent, TableChatNames.EmojiPicker);
        picker?.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnDestroy() => NetfortMgr.publicMessage -= recievedPublicMessage;

    /// <summary>Takes the viewer and the room model at an online set-up (and none when the table is left); the first
    /// call loads the templates and builds the picker.</summary>
    public void setup(bool spectator, int playerIndex, RoomHelper? roomHelper)
    {
        if (!initialized)
        {
            LoadTemplates();
            BuildPicker();
            initialized = true;
        }
        index = spectator ? -1 : playerIndex;
        position = PositionMethods.positionFromIndex(playerIndex);
        roomhelper = roomHelper;
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData) => updatPickerStatus(!showingPicker);

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData eventData) { }

    /// <summary>Does nothing: the button's press opens the picker.</summary>
    public void showEmojiPicker() { }

    /// <summary>Opens or closes the picker.</summary>
    public void updatPickerStatus(bool show)
    {
        showingPicker = show;
        if (picker is null)
        {
            hidePickerTimer = show ? PickerOpenSeconds : -1;
            return;
        }
        if (show)
        {
            picker.SetActive(true);
            picker.Transform.LocalPosition = PickerOpenAt;
            hidePickerTimer = PickerOpenSeconds;
            return;
        }
        picker.Transform.LocalPosition = PickerClosedAt;
        hidePickerTimer = -1;
        picker.SetActive(false);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (hidePickerTimer <= 0)
            return;
        hidePickerTimer -= (float)(Host.FrameTime / 1000);
        if (hidePickerTimer <= 0)
            updatPickerStatus(false);
    }

    /// <summary>A picker button: the picker closes and the emoji goes to the game room.</summary>
    public void showEmoji(string emojiName)
    {
        Host.Log.Log(emojiName);
        updatPickerStatus(false);
        emojiSent?.Invoke(EMOJI_PREFIX + emojiName);
    }

    /// <summary>A public message: an emoji of a game room shows over its sender's box, when a box shows the sender.</summary>
    public void recievedPublicMessage(User? user, string message, Room? room)
    {
        if (user is not { Name.Length: > 0 } || room is not { Name.Length: > 0 } || room.Name == NetfortMgr.LOBBY || message is null)
            return;
        var trimmed = message.Trim();
        if (!trimmed.StartsWith(EMOJI_PREFIX, StringComparison.Ordinal))
            return;
        Host.Log.Log("Received Emoji: " + message);
        var name = trimmed[EMOJI_PREFIX.Length..];
        if (getTranslatedPlayerBoxForPlaerName(user.Name) is not { } box)
            return;
        if (templates.Find(t => t.Name == name) is not { } template || GameObject.Parent is not { } parent)
            return;
        var shown = template.Instantiate(parent);
        shown.AddComponent<EmojiObjectMgr>().setPosition(box);
    }

    /// <summary>The seat box showing <paramref name="playername"/> (exact spelling), or none.</summary>
    public GameObject? getTranslatedPlayerBoxForPlaerName(string playername)
    {
        foreach (var name in BoxOrder)
            if (GameObject.Parent?.Find(name) is { } box && box.GetComponent<GamePlayerBox>()?.playerName == playername)
                return box;
        return null;
    }

    /// <summary>The seat box for table-frame side <paramref name="pos"/> as the stored viewer sees it, or none.</summary>
    public GameObject? getTranslatedPlayerBoxForPosition(Position pos) => PositionMethods.translatePosition(position, pos) switch
    {
        Position.Player => GameObject.Parent?.Find(TableScreenNames.SeatBox1),
        Position.Left => GameObject.Parent?.Find(TableScreenNames.SeatBox4),
        Position.Right => GameObject.Parent?.Find(TableScreenNames.SeatBox2),
        Position.Partner => GameObject.Parent?.Find(TableScreenNames.SeatBox3),
        _ => null,
    };

    private void LoadTemplates()
    {
        if (GameObject.Scene is not { } scene)
            return;
        foreach (var template in scene.Templates.LoadAll(folderPath))
        {
            templates.Add(template);
            Host.Log.Log(template.Name);
        }
    }

    private void BuildPicker()
    {
        if (picker is null)
            return;
        for (var k = 0; k < templates.Count; k++)
        {
            var name = templates[k].Name;
            var choice = templates[k].Instantiate(picker);
            choice.AddComponent<Button>().Clicked += () => showEmoji(name);
            choice.SetActive(true);
            choice.Transform.LocalPosition = new Vector3(-244 + 70 * (k % 8), 39 - 70 * (k / 8), 0);
            choice.Transform.LocalScale = PickerButtonScale;
        }
    }

    internal static void RaiseEmojiSent(string msg) => emojiSent?.Invoke(msg);
}
