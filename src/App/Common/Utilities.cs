using System.Numerics;
using System.Text.RegularExpressions;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Services;
using Cardroom.Platform.UI;

namespace Cardroom.App.Common;

/// <summary>
/// The shared helper of the user interface: screens reach their controls through it by child-object name
/// (a missing control is skipped), it shows the toast and the error box, and it holds the text rules that
/// several screens share (PIN rules, room names, game type of a room, trimming text by lines).
/// </summary>
public sealed partial class Utilities : Component, IMessageBox
{
    /// <summary>How long a toast stays, by convention.</summary>
    public const int ToastMs = 2800;

    private const string Ascending = "0123456789";
    private const string Descending = "9876543210";
    private static readonly string[] WeakPins = ["000000", "123321"];

    /// <summary>The one helper; set at creation.</summary>
    public static Utilities? inst { get; private set; }

    /// <summary>The toast box; holds the label "message".</summary>
    public GameObject? popupBox;

    /// <summary>The error box; holds the labels "Text_Message1" and "Text_Message2" and its close button.</summary>
    public GameObject? errorMsgBox;

    /// <inheritdoc />
    protected override void Awake()
    {
        inst = this;
        // The canvas is never smaller than the reference size in either direction, whatever the window's shape.
        if (GetComponentInParent<CanvasScaler>() is { } scaler)
            scaler.MatchMode = ScreenMatchMode.Expand;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (inst == this)
            inst = null;
    }

    // Lookup by name.

    /// <summary>
    /// The first component of type <typeparamref name="T"/> on <paramref name="obj"/> or below it, inactive
    /// objects included, in hierarchy order (the object first, then depth first), whose object's name equals
    /// <paramref name="name"/> ignoring case; null when there is none.
    /// </summary>
    public static T? getCanvasComponent<T>(GameObject? obj, string? name) where T : class
    {
        if (obj is null || name is null)
            return null;
        foreach (var node in obj.SelfAndDescendants(includeInactive: true))
            if (!node.IsDestroyed && string.Equals(node.Name, name, StringComparison.OrdinalIgnoreCase) && node.GetComponent<T>() is { } found)
                return found;
        return null;
    }

    /// <summary>The first object named <paramref name="name"/> (ignoring case) at or below <paramref name="obj"/>, inactive ones included.</summary>
    public static GameObject? findChild(GameObject? obj, string? name)
    {
        if (obj is null || name is null)
            return null;
        foreach (var node in obj.SelfAndDescendants(includeInactive: true))
            if (!node.IsDestroyed && string.Equals(node.Name, name, StringComparison.OrdinalIgnoreCase))
                return node;
        return null;
    }

    /// <summary>Sets the text of the label named <paramref name="fieldName"/>.</summary>
    public void setTextForChildUnderCmp(GameObject? obj, string fieldName, string? value)
    {
        if (getCanvasComponent<Label>(obj, fieldName) is { } label)
            label.Text = value ?? "";
    }

    /// <summary>
    /// Sets the text of the label named <paramref name="fieldName"/> to player or network text, shown as it reads:
    /// markup in it (a name such as "&lt;b&gt;Ann") is shown, never obeyed.
    /// </summary>
    public void SetPlainText(GameObject? obj, string fieldName, string? value) => setTextForChildUnderCmp(obj, fieldName, RichText.Escape(value));

    /// <summary>Sets the text of the label; when it changed and <paramref name="animation"/> is given, the label's animator plays that state.</summary>
    public void setTextForChildUnderCmpAndAnimate(GameObject? obj, string fieldName, string? value, string? animation)
    {
        if (getCanvasComponent<Label>(obj, fieldName) is not { } label)
            return;
        var changed = label.Text != (value ?? "");
        label.Text = value ?? "";
        if (changed && !string.IsNullOrEmpty(animation) && label.GetComponent<Animator>() is { } animator)
            animator.Play(animation);
    }

    /// <summary>The text of the label, or null when there is none.</summary>
    public string? getTextForChildUnderCmp(GameObject? obj, string fieldName) =>
        getCanvasComponent<Label>(obj, fieldName)?.Text;

    /// <summary>Sets the value of the slider.</summary>
    public void setValueForSlider(GameObject? obj, string fieldName, float value)
    {
        if (getCanvasComponent<Slider>(obj, fieldName) is { } slider)
            slider.Value = value;
    }

    /// <summary>Sets the maximum of the slider.</summary>
    public void setMaxValueForSlider(GameObject? obj, string fieldName, int value)
    {
        if (getCanvasComponent<Slider>(obj, fieldName) is { } slider)
            slider.MaxValue = value;
    }

    /// <summary>The typed text of the input field, or null when there is none.</summary>
    public string? getInputCompText(GameObject? obj, string fieldName) =>
        getCanvasComponent<InputField>(obj, fieldName)?.Text;

    /// <summary>Sets the text of the input field.</summary>
    public void setInputCompText(GameObject? obj, string fieldName, string? value)
    {
        if (getCanvasComponent<InputField>(obj, fieldName) is { } input)
            input.Text = value ?? "";
    }

    /// <summary>Sets whether the input field accepts input.</summary>
    public void setInputInteractable(GameObject? obj, string fieldName, bool value)
    {
        if (getCanvasComponent<InputField>(obj, fieldName) is { } input)
            input.Interactable = value;
    }

    /// <summary>Sets whether the button can be pressed.</summary>
    public void setButtonteractable(GameObject? obj, string fieldName, bool value)
    {
        if (getCanvasComponent<Button>(obj, fieldName) is { } button)
            button.Interactable = value;
    }

    /// <summary>Sets the colour of the button's image.</summary>
    public void setButtonColor(GameObject? obj, string fieldName, Color color)
    {
        if (getCanvasComponent<Button>(obj, fieldName)?.Image is { } image)
            image.Color = color;
    }

    /// <summary>Sets the colour of the button's image from its four parts (0 to 1).</summary>
    public void setButtonColor(GameObject? obj, string fieldName, float r, float g, float b, float a) =>
        setButtonColor(obj, fieldName, new Color(r, g, b, a));

    /// <summary>Sets the colour of the image.</summary>
    public void setImageColor(GameObject? obj, string fieldName, Color color)
    {
        if (getCanvasComponent<Image>(obj, fieldName) is { } image)
            image.Color = color;
    }

    /// <summary>Sets the colour of the image from its four parts (0 to 1).</summary>
    public void setImageColor(GameObject? obj, string fieldName, float r, float g, float b, float a) =>
        setImageColor(obj, fieldName, new Color(r, g, b, a));

    /// <summary>Sets the colour of the sprite renderer.</summary>
    public void setSpriteColor(GameObject? obj, string fieldName, Color color)
    {
        if (getCanvasComponent<SpriteRenderer>(obj, fieldName) is { } sprite)
            sprite.Color = color;
    }

    /// <summary>Activates or deactivates the object named <paramref name="objName"/>.</summary>
    public void showObj(GameObject? canvas, string objName, bool show) => findChild(canvas, objName)?.SetActive(show);

    /// <summary>Whether the object named <paramref name="objName"/> is active in the scene; false when missing.</summary>
    public bool isObjVisible(GameObject? canvas, string objName) => findChild(canvas, objName)?.ActiveInHierarchy ?? false;

    /// <summary>
    /// Sets the animator flag <paramref name="boolname"/> of the named object: true when <paramref name="start"/>;
    /// otherwise, when the flag is set, clears it and a pending trigger of that name. Only on a running animator.
    /// </summary>
    public void playAnimationOnObj(GameObject? obj, string fieldName, string boolname, bool start)
    {
        if (getCanvasComponent<Animator>(obj, fieldName) is not { IsActiveAndEnabled: true } animator)
            return;
        if (start)
        {
            animator.SetBool(boolname, true);
        }
        else if (animator.GetBool(boolname))
        {
            animator.SetBool(boolname, false);
            animator.ResetTrigger(boolname);
        }
    }

    /// <summary>The animator flag <paramref name="boolname"/> of the named object; false without a running animator.</summary>
    public bool isPlayAnimationOnObj(GameObject? obj, string fieldName, string boolname) =>
        getCanvasComponent<Animator>(obj, fieldName) is { IsActiveAndEnabled: true } animator && animator.GetBool(boolname);

    /// <summary>Tints the face of a card object (the sprite of its direct child "Front").</summary>
    public void colorCard(GameObject? card, Color color)
    {
        var front = card?.Children.FirstOrDefault(c => c.Name == "Front" && !c.IsDestroyed);
        if (front?.GetComponent<SpriteRenderer>() is { } sprite)
            sprite.Color = color;
    }

    /// <summary>Shows the whole <paramref name="texture"/> in <paramref name="toImg"/>, pivot at the lower-left corner, scaled by <paramref name="zoomLevel"/>.</summary>
    public void setPlayerImageFromTexture(Texture? texture, Image? toImg, float zoomLevel)
    {
        if (toImg is null || texture is null)
            return;
        toImg.Sprite = Sprite.FromTexture(texture, Vector2.Zero);
        toImg.Transform.LocalScale = new Vector3(zoomLevel, zoomLevel, 1);
    }

    /// <summary>
    /// Shows a picture from <paramref name="url"/> in the image named <paramref name="fieldName"/>: hides the
    /// image, downloads (checking every 100 ms), and shows it at the picture's native size; a failure is
    /// logged and leaves the image hidden.
    /// </summary>
    public async Task LoadImageAsync(GameObject? component, string fieldName, string? url)
    {
        if (getCanvasComponent<Image>(component, fieldName) is not { } image)
            return;
        image.GameObject.SetActive(false);
        if (string.IsNullOrEmpty(url))
            return;
        Task<ImageDownload> request;
        try
        {
            request = Host.Services.Images.GetImageAsync(url);
        }
        catch (Exception e)
        {
            request = Task.FromException<ImageDownload>(e);
        }
        while (!request.IsCompleted)
            await Host.Delay(100);
        var download = request.IsCompletedSuccessfully ? request.Result : null;
        if (download?.Texture is { } texture)
        {
            image.GameObject.SetActive(true);
            image.Sprite = Sprite.FromTexture(texture, new Vector2(0.5f, 0.5f));
            image.SetNativeSize();
        }
        else
        {
            var error = download?.Error ?? request.Exception?.GetBaseException().Message ?? "cancelled";
            Host.Log.Error("Failed to download image: " + error);
        }
    }

    // Message surfaces.

    /// <summary>
    /// The toast: shows <paramref name="line1"/> in the toast box for <paramref name="displayTime"/> ms and returns
    /// at once. Toasts are not queued: a later one replaces the text, and the earliest wait still hides the box.
    /// The text is shown as it reads, without markup.
    /// </summary>
    public void showPopupsMsg(string? line1, int displayTime) => Host.Observe(ShowPopupAsync(line1, displayTime));

    /// <summary>Shows the error box with two lines; it stays until its close button is pressed.</summary>
    public void showErrorMsg(string? line1, string? line2)
    {
        if (errorMsgBox is null)
            return;
        setTextForChildUnderCmp(errorMsgBox, "Text_Message1", RichText.Escape(line1));
        setTextForChildUnderCmp(errorMsgBox, "Text_Message2", RichText.Escape(line2));
        errorMsgBox.SetActive(true);
    }

    /// <summary>The error box's close button: empties both lines and hides the box.</summary>
    public void hideErrorMsg()
    {
        if (errorMsgBox is null)
            return;
        setTextForChildUnderCmp(errorMsgBox, "Text_Message1", "");
        setTextForChildUnderCmp(errorMsgBox, "Text_Message2", "");
        errorMsgBox.SetActive(false);
    }

    private async Task ShowPopupAsync(string? line1, int displayTime)
    {
        if (popupBox is null)
            return;
        setTextForChildUnderCmp(popupBox, "message", RichText.Escape(line1));
        popupBox.SetActive(true);
        await Host.Delay(displayTime);
        popupBox.SetActive(false);
    }

    // Text rules.

    /// <summary>Why <paramref name="pin"/> is not acceptable, or null when it is.</summary>
    public static string? IsPinEasyToGuess(string? pin)
    {
        if (string.IsNullOrEmpty(pin) || pin.Length != 6)
            return "The PIN must be 6 digits long.";
        foreach (var ch in pin)
            if (ch is < '0' or > '9')
                return "The PIN must be numeric.";
        if (pin.All(ch => ch == pin[0]) || IsSequential(pin))
            return "The PIN is too easy to guess";
        if (WeakPins.Contains(pin, StringComparer.Ordinal))
            return "The PIN is too easy to guess";
        return null;
    }

    /// <summary>Whether <paramref name="pin"/> is a run of consecutive digits, up or down.</summary>
    public static bool IsSequential(string pin) =>
        !string.IsNullOrEmpty(pin)
        && (Ascending.Contains(pin, StringComparison.Ordinal) || Descending.Contains(pin, StringComparison.Ordinal));

    /// <summary>The game type of a game-server room from its group id: "vusk", "gral", else "dorvel" (exact comparison).</summary>
    public static string GetTypeFromRoomCount(string? groupID) => groupID switch
    {
        "vusk" => "vusk",
        "gral" => "gral",
        _ => "dorvel",
    };

    /// <summary>The display form of a room name: without the started-game prefix and the trailing " - " and number.</summary>
    public string cleanRoomName(string? input)
    {
        var name = input ?? "";
        if (name.StartsWith("__P_", StringComparison.Ordinal))
            name = name[4..];
        else if (name.StartsWith("__", StringComparison.Ordinal))
            name = name[2..];
        return TrailingRoomNumber().Replace(name, "");
    }

    /// <summary>
    /// Drops <paramref name="numberOfLinesToRemove"/> lines of <paramref name="text"/> (empty lines are dropped
    /// first): from the bottom when <paramref name="startFromBottom"/>, else from the top.
    /// </summary>
    public string DeleteLines(string? text, int numberOfLinesToRemove, bool startFromBottom)
    {
        var lines = (text ?? "").Split(['\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        var n = Math.Max(0, numberOfLinesToRemove);
        var kept = startFromBottom ? lines.Take(lines.Length - n) : lines.Skip(n);
        return string.Join("\n", kept);
    }

    [GeneratedRegex(@" - \d+$", RegexOptions.CultureInvariant)]
    private static partial Regex TrailingRoomNumber();
}
