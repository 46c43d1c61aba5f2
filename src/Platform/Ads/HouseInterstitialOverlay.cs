using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.Platform.Ads;

/// <summary>
/// The full-window house interstitial: a dark backdrop that takes every touch, the ad's picture and text, and
/// a close button that appears after a short wait. Its own canvas draws over every other one.
/// Children: "Backdrop", "Backdrop/AdPicture", "Backdrop/AdText", "Backdrop/CloseButton".
/// </summary>
public sealed class HouseInterstitialOverlay : Component
{
    /// <summary>The overlay canvas's object name.</summary>
    public const string ObjectName = "HouseInterstitial";

    /// <summary>The canvas order that puts the overlay over every screen.</summary>
    public const int SortOrder = 1000;

    private static readonly Vector2 PictureBox = new(1400, 560);
    private bool closed;

    /// <summary>Milliseconds from opening until the close button appears.</summary>
    public double CloseButtonDelayMs { get; init; }

    /// <summary>The close button, hidden until the wait has passed.</summary>
    public GameObject? CloseButton { get; private set; }

    /// <summary>The player clicked the picture.</summary>
    public event Action? Clicked;

    /// <summary>The overlay has gone (closed by the player or destroyed with its scene).</summary>
    public event Action? Closed;

    /// <summary>Opens an overlay showing <paramref name="content"/> at the top of <paramref name="scene"/>.</summary>
    public static HouseInterstitialOverlay Open(SceneTree scene, HouseAdContent content, double closeButtonDelayMs)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);
        var canvas = UiFactory.CreateCanvas(scene.Root, ObjectName, SortOrder);
        scene.Layout();
        var backdrop = new GameObject("Backdrop", canvas, ui: true);
        backdrop.Rect!.Stretch();
        backdrop.AddComponent(new Image { Color = new Color(0.03f, 0.03f, 0.05f, 0.94f) });

        var picture = content.Picture;
        var scale = MathF.Min(PictureBox.X / picture.Width, PictureBox.Y / picture.Height);
        var pictureObj = UiFactory.CreateImage(backdrop, "AdPicture", new Vector2(picture.Width, picture.Height) * scale,
            sprite: Sprite.FromTexture(picture, new Vector2(0.5f)));
        pictureObj.Rect!.AnchoredPosition = new Vector2(0, 60);
        pictureObj.GetComponent<Image>()!.PreserveAspect = true;
        var pictureButton = pictureObj.AddComponent<Button>();

        var text = UiFactory.CreateLabel(backdrop, "AdText", content.Text, new Vector2(1400, 110), 34);
        text.Rect!.AnchoredPosition = new Vector2(0, -300);
        var label = text.GetComponent<Label>()!;
        label.RichTextEnabled = false;
        label.RaycastTarget = false;
        label.Color = Color.White;
        text.SetActive(content.Text.Length > 0);

        var close = UiFactory.CreateButton(backdrop, "CloseButton", "Close", new Vector2(180, 70));
        close.Rect!.Place(Vector2.One, new Vector2(180, 70), new Vector2(-40, -40), pivot: Vector2.One);
        close.SetActive(false);

        var overlay = new HouseInterstitialOverlay { CloseButtonDelayMs = AdNetworkSettings.UsableDelay(closeButtonDelayMs), CloseButton = close };
        pictureButton.Clicked += overlay.OnPictureClicked;
        close.GetComponent<Button>()!.Clicked += overlay.Close;
        return canvas.AddComponent(overlay);
    }

    /// <summary>Closes the overlay at the end of this frame.</summary>
    public void Close() => GameObject.Scene?.Destroy(GameObject);

    /// <inheritdoc />
    protected internal override void Start() => Host.Observe(RevealCloseButtonAsync());

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        if (closed)
            return;
        closed = true;
        Closed?.Invoke();
    }

    private void OnPictureClicked() => Clicked?.Invoke();

    private async Task RevealCloseButtonAsync()
    {
        await Delay(CloseButtonDelayMs);
        CloseButton?.SetActive(true);
    }
}
