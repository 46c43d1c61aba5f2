using System.Numerics;
using Cardroom.App.Common;
using Cardroom.Platform.Cameras;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Services;
using Cardroom.Platform.UI;

namespace Cardroom.App.Accounts;

/// <summary>
/// The profile screen's camera panel: a live, square, mirrored preview of one of the device's cameras, switching
/// between cameras, and taking the current preview frame as the player's new picture (480 x 480, JPEG at quality 50,
/// written to the own-picture file and announced through <see cref="cameraPictureCaptured"/>).
/// </summary>
public sealed class CameraCapture : Component
{
    /// <summary>The own picture's file in the app's private folder.</summary>
    public const string PROFILE_IMG_NAME = "profile_img.jpg";

    /// <summary>What <see cref="startCam"/> answers on a device without a camera.</summary>
    public const string NoCameraMessage = "Camera Not Available";

    /// <summary>The side of the square preview and picture, in pixels.</summary>
    public const int PictureSize = 480;

    /// <summary>The JPEG quality of a taken picture.</summary>
    public const int JpegQuality = 50;

    /// <summary>A picture was taken: the 480 x 480 texture and its JPEG bytes.</summary>
    public delegate void CameraPictureCaptured(Texture picture, byte[] jpg);

    /// <summary>Raised on the main thread when a picture was taken.</summary>
    public static event CameraPictureCaptured? cameraPictureCaptured;

    /// <summary>Where the preview and the taken picture are shown.</summary>
    public GameObject? imgDisplay;

    /// <summary>Index of the camera in use in the device's camera list.</summary>
    public int camIndex;

    /// <summary>The running camera; none when stopped.</summary>
    public ICameraFeed? targetTexture;

    /// <summary>The last preview frame (480 x 480).</summary>
    public Texture? outText;

    /// <summary>Counts the seconds of the preview, going back to 0 above 3.</summary>
    public float logTimer;

    private ICameraService Cameras => Host.Services.Camera;

    /// <inheritdoc />
    protected override void Start()
    {
        camIndex = 0;
        targetTexture = null;
        outText = null;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => stopCamera();

    /// <summary>Starts the camera <see cref="camIndex"/>; "Camera Not Available" when the device has none, else null.</summary>
    public string? startCam()
    {
        var devices = Cameras.Devices;
        Host.Log.Debug($"Num of devices: {devices.Count} - file{this.Files()?.Path ?? ""}/{PROFILE_IMG_NAME}");
        if (devices.Count == 0)
            return NoCameraMessage;
        if (camIndex >= devices.Count)
            camIndex = 0;
        var device = devices[camIndex];
        Host.Log.Log("Loading image from: " + device.Name + " ");
        targetTexture = Cameras.Open(device, PictureSize, PictureSize);
        targetTexture.Play();
        return null;
    }

    /// <summary>Switches to the next camera (after the last, the first).</summary>
    public void nextCam()
    {
        stopCamera();
        var count = Cameras.Devices.Count;
        camIndex = camIndex + 1 >= count ? 0 : camIndex + 1;
        startCam();
    }

    /// <summary>Stops the camera; the last preview frame is dropped.</summary>
    public void stopCamera()
    {
        targetTexture?.Stop();
        targetTexture?.Dispose();
        targetTexture = null;
        outText = null;
    }

    /// <summary>Stops the camera and hides the panel.</summary>
    public void cancel()
    {
        stopCamera();
        GameObject.SetActive(false);
    }

    /// <summary>Takes the current preview frame as the new picture; nothing without a running camera and a frame.</summary>
    public void takePic()
    {
        if (targetTexture is null || outText is not { } picture)
            return;
        var bytes = TextureCodec.EncodeJpeg(picture, JpegQuality);
        Host.Log.Debug($"jpegData size: {bytes.Length}");
        try
        {
            this.Files()?.WriteAllBytes(PROFILE_IMG_NAME, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Warning("camera: the picture was not written: " + e.Message);
        }
        Utilities.inst?.setPlayerImageFromTexture(picture, DisplayImage, 1);
        targetTexture.Stop();
        targetTexture.Dispose();
        targetTexture = null;
        cameraPictureCaptured?.Invoke(picture, bytes);
        // The picture now belongs to the receivers; no later preview frame releases it.
        outText = null;
        GameObject.SetActive(false);
    }

    /// <summary>Builds and shows one preview frame from <paramref name="colors"/> (RGBA, rows from the bottom up).</summary>
    public void showData(CameraFrame colors, bool printLog)
    {
        var frame = Texture.FromPixels("camera:preview", colors.Width, colors.Height, (byte[])colors.Pixels.Clone());
        var upSideDown = targetTexture?.VideoRotationAngle == 180;
        outText = TextureTools.FlipTexture(frame, upSideDown);
        outText = TextureTools.ResampleAndCrop(outText, PictureSize, PictureSize);
        if (DisplayImage is { } image)
            image.Sprite = Sprite.FromTexture(outText, Vector2.Zero);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (targetTexture is null || targetTexture.TakeNewestFrame() is not { } colors)
            return;
        outText?.Release();
        logTimer += (float)(Host.FrameTime / 1000);
        showData(colors, logTimer > 3);
        if (logTimer > 3)
            logTimer = 0;
    }

    private Image? DisplayImage => imgDisplay?.GetComponent<Image>();
}
