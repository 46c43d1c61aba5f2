/*
 * Checks how the synthetic camera reads its setting and hands out frames, and that the V4L2 camera
 * finds no devices where there are none.
 */
using Cardroom.Platform.Cameras;

namespace Cardroom.Platform.Tests.Cameras;

public sealed class SyntheticCameraTests
{
    /// <summary>
    /// A rotation of -1 marks a setting that must parse to null: an angle of 45, a missing height,
    /// a zero width or an empty text.
    /// </summary>
    [Theory]
    [InlineData("640x480", 640, 480, 0)]
    [InlineData(" 480x640@180 ", 480, 640, 180)]
    [InlineData("640x480@45", 0, 0, -1)]
    [InlineData("640", 0, 0, -1)]
    [InlineData("0x480", 0, 0, -1)]
    [InlineData("", 0, 0, -1)]
    public void The_demonstration_setting_names_a_size_and_a_rotation(string setting, int width, int height, int rotation)
    {
        var camera = SyntheticCamera.Parse(setting);

        Assert.Equal(rotation < 0 ? null : ((int, int, int)?)(width, height, rotation), camera is null ? null : (camera.Width, camera.Height, camera.Rotation));
    }

    [Fact]
    public void A_feed_gives_frames_only_while_it_plays()
    {
        var camera = new SyntheticCamera(4, 2);
        var feed = camera.Open(camera.Devices[0], 480, 480);
        Assert.Null(feed.TakeNewestFrame());

        feed.Play();
        var frame = feed.TakeNewestFrame();
        feed.Stop();

        // Two rows of four pixels at four bytes each make 32 bytes.
        Assert.Equal((4, 2, 32), (frame!.Width, frame.Height, frame.Pixels.Length));
        Assert.Null(feed.TakeNewestFrame());
    }

    /// <summary>
    /// A plain file named like a device doesn't count, and a missing folder gives an empty list
    /// instead of an exception.
    /// </summary>
    [Fact]
    public void The_video_devices_of_a_folder_without_cameras_are_none()
    {
        var folder = Directory.CreateTempSubdirectory();
        File.WriteAllText(Path.Combine(folder.FullName, "video0"), "not a device");
        try
        {
            Assert.Empty(new V4l2Camera(new Logging.LogStream(), folder.FullName).Devices);
            Assert.Empty(new V4l2Camera(new Logging.LogStream(), Path.Combine(folder.FullName, "missing")).Devices);
        }
        finally
        {
            folder.Delete(true);
        }
    }
}
