/*
 * Checks CameraCapture in a running scene: SceneHarness supplies the frames, SyntheticCamera
 * predictable pictures, and a temporary folder takes the written photo. The constructor registers
 * the app services and builds the display before adding the component; a test then installs a
 * camera through Cameras and calls startCam. A preview exists only after a later ui.Frame, so the
 * frame calls between steps matter. Captured pictures reach the taken list through a static event,
 * which Dispose has to leave again.
 */
using System.Numerics;
using Cardroom.App.Accounts;
using Cardroom.App.Common;
using Cardroom.Platform.Cameras;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Services;
using Cardroom.Platform.Storage;
using Cardroom.Platform.Testing;
using Cardroom.Platform.UI;

namespace Cardroom.App.Tests.Accounts;

public sealed class CameraCaptureTests : IDisposable
{
    private readonly SceneHarness ui = new();
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("cardroom-camera-");
    private readonly List<LogEntry> log = new();
    private readonly List<(Texture Picture, byte[] Jpg)> taken = new();
    private readonly CameraCapture camera;
    private readonly Image display;

    public CameraCaptureTests()
    {
        ui.Host.Log.LineLogged += log.Add;
        ui.Root.AddComponent(new AppRoot(new AppServices { Files = new AppFileFolder(folder.FullName) }));
        var panel = UiFactory.CreateObject(ui.Canvas, "camereCapture", new Vector2(500, 500));
        display = UiFactory.CreateImage(panel, "display", new Vector2(480, 480)).GetComponent<Image>()!;
        camera = panel.AddComponent<CameraCapture>();
        camera.imgDisplay = display.GameObject;
        CameraCapture.cameraPictureCaptured += Taken;
        ui.Frame();
    }

    public void Dispose()
    {
        // The event is static, so a handler left behind would keep this instance alive and collect
        // pictures from later tests.
        CameraCapture.cameraPictureCaptured -= Taken;
        ui.Scene.DestroyImmediate(ui.Root);
        folder.Delete(true);
    }

    private void Taken(Texture picture, byte[] jpg) => taken.Add((picture, jpg));

    private SyntheticCamera Cameras(int width = 640, int height = 480, int rotation = 0, int count = 1)
    {
        var cameras = new SyntheticCamera(width, height, rotation, count);
        ui.Host.Services.Camera = cameras;
        return cameras;
    }

    [Fact]
    public void Without_a_camera_nothing_starts()
    {
        Assert.Equal("Camera Not Available", camera.startCam());
        Assert.Null(camera.targetTexture);
    }

    [Theory]
    [InlineData(2, new[] { 1, 0, 1 })]
    [InlineData(1, new[] { 0, 0, 0 })]
    public void Next_camera_steps_round_the_device_list(int count, int[] indexes)
    {
        var cameras = Cameras(count: count);
        camera.startCam();

        var seen = indexes.Select(_ =>
        {
            camera.nextCam();
            return camera.camIndex;
        }).ToArray();

        Assert.Equal(indexes, seen);
        // startCam opens the first feed and each of the three nextCam calls another, which makes
        // four even when the only device is reopened at index 0. One may still play, so a switch
        // has to stop the feed it leaves.
        Assert.Equal(4, cameras.Opened.Count);
        Assert.Equal(1, cameras.Opened.Count(f => f.IsPlaying));
        Assert.Equal(cameras.Devices[indexes[^1]], camera.targetTexture!.Device);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(180)]
    public void The_preview_is_the_centre_square_mirrored_or_for_a_camera_upside_down_flipped(int rotation)
    {
        Cameras(640, 480, rotation);
        camera.startCam();
        ui.Frame();

        var preview = camera.outText!;
        Assert.Same(preview, display.Sprite!.Texture);
        Assert.Equal((480, 480), (preview.Width, preview.Height));
        // The first frame's pattern: mirrored, target (0, y) is source (80 + 479, y); flipped, (x, 0) is (80 + x, 479).
        var (sx, sy) = rotation == 180 ? (80 + 5, 479 - 7) : (80 + 479 - 5, 7);
        var expected = BitConverter.GetBytes(SyntheticCamera.PatternAt(0, 0, sx, sy, 640, 480));
        // Target pixel (5, 7) starts at byte (7 * 480 + 5) * 4 = 13460. It must hold source pixel
        // (554, 7) when mirrored and (85, 472) when flipped.
        Assert.Equal(expected, preview.Pixels!.AsSpan((7 * 480 + 5) * 4, 4).ToArray());

        // A new frame replaces the preview texture and releases the previous one, so a reference
        // kept across frames goes stale.
        ui.Frame();
        Assert.True(preview.IsReleased);
        Assert.False(camera.outText!.IsReleased);
    }

    [Fact]
    public void Taking_a_picture_writes_the_own_file_raises_once_and_hides_the_panel()
    {
        Cameras();
        // takePic has no effect before startCam, nor after it until a frame has produced a
        // preview.
        camera.takePic();
        Assert.Empty(taken);
        camera.startCam();
        camera.takePic();
        Assert.Empty(taken);
        ui.Frame();
        var preview = camera.outText!;

        // Two presses before the next frame must still raise one event.
        camera.takePic();
        camera.takePic();
        ui.Frame();

        var (picture, jpg) = Assert.Single(taken);
        Assert.Same(preview, picture);
        Assert.Equal(jpg, File.ReadAllBytes(Path.Combine(folder.FullName, "profile_img.jpg")));
        Assert.Equal((480, 480), (TextureCodec.TryDecode("check", jpg)!.Width, TextureCodec.TryDecode("check", jpg)!.Height));
        Assert.Same(picture, display.Sprite!.Texture);
        Assert.False(camera.GameObject.ActiveSelf);
        Assert.Null(camera.targetTexture);
        Assert.Null(camera.outText);
        // The component lets go of outText but must not release this texture, because the display
        // and the event's receiver still use it.
        Assert.False(picture.IsReleased);
        Assert.Contains(log, l => l.Message == $"jpegData size: {jpg.Length}");
    }
}
