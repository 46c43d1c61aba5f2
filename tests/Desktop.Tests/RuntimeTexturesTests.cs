/*
 * Checks how long RuntimeTextures remembers pictures it has no texture for. Get returns null for a
 * broken or oversized picture but still keeps an entry, and EndFrame drops the entries that are
 * due, so the tests call it once for each simulated frame.
 */
using Cardroom.Desktop.Rendering;
using Cardroom.Platform.Services;
using Cardroom.Platform.Testing;

namespace Cardroom.Desktop.Tests;

public sealed class RuntimeTexturesTests
{
    [Fact]
    public void A_picture_that_does_not_decode_gets_no_texture_and_is_forgotten_once_it_is_no_longer_drawn()
    {
        var textures = new RuntimeTextures();
        // A sound header over bytes that are no picture: it passes the header check and fails to decode.
        var broken = new Texture("house-ad:broken.png", 100, 50, [.. PictureHeaders.Png(100, 50), .. new byte[64]]);
        var huge = new Texture("house-ad:huge.png", 60_000, 60_000, PictureHeaders.Png(60_000, 60_000));

        Assert.Null(textures.Get(broken));
        Assert.Null(textures.Get(huge));
        Assert.Equal(2, textures.Count);

        textures.EndFrame();
        // The broken picture is asked for in each frame and stays, while the huge one goes unasked
        // for KeepFrames more frames and is dropped, which leaves one entry.
        for (var frame = 0; frame < RuntimeTextures.KeepFrames; frame++)
        {
            Assert.Null(textures.Get(broken));
            textures.EndFrame();
        }
        Assert.Equal(1, textures.Count);
        // With no more requests, KeepFrames + 1 ends of frame are enough to drop the broken one
        // too.
        for (var frame = 0; frame <= RuntimeTextures.KeepFrames; frame++)
            textures.EndFrame();
        Assert.Equal(0, textures.Count);
    }

    [Fact]
    public void A_released_picture_is_not_drawn_and_its_entry_goes_at_the_end_of_the_frame()
    {
        var textures = new RuntimeTextures();
        var broken = new Texture("house-ad:broken.png", 100, 50, [.. PictureHeaders.Png(100, 50), .. new byte[64]]);
        Assert.Null(textures.Get(broken));
        var released = Texture.Blank("camera:preview", 4, 4);
        released.Release();
        broken.Release();

        Assert.Null(textures.Get(released));
        // A release does not wait out KeepFrames: a single end of frame removes the entry.
        textures.EndFrame();

        Assert.Equal(0, textures.Count);
    }
}
