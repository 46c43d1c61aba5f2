/*
 * Checks that pointer and key events fed in a burst are spread over the following frames, so that
 * quick clicks are not lost.
 */
using System.Numerics;
using Cardroom.Platform.Input;
using Cardroom.Platform.Testing;
using Cardroom.Platform.UI;

namespace Cardroom.Platform.Tests.Input;

public sealed class InputStateTests
{
    [Fact]
    public void Presses_and_releases_fed_between_two_frames_come_one_a_frame_in_order()
    {
        var h = new SceneHarness(1600, 900);
        var clicks = 0;
        UiFactory.CreateButton(h.Canvas, "Go", "Go", new Vector2(300, 120)).GetComponent<Button>()!.Clicked += () => clicks++;
        h.Frame();
        var at = h.CenterOf("Canvas/Go");
        var input = h.Scene.Input;

        // Two quick clicks and a key, all before the next frame.
        input.PointerDown(at);
        input.PointerUp(at);
        input.PointerDown(at);
        // The release lies three units from the press and must still count as a click on the
        // button.
        input.PointerUp(at + new Vector2(3, 0));
        input.KeyDown(Key.Return);
        var seen = new List<string>();
        for (var frame = 0; frame < 5; frame++)
        {
            h.Frame();
            seen.Add($"{(input.PressedThisFrame ? "down" : "")}{(input.ReleasedThisFrame ? "up" : "")}{(input.IsPressed ? " held" : "")}{(input.GetKeyDown(Key.Return) ? " return" : "")}");
        }

        // Each pointer change takes a frame of its own, so four changes fill four frames. The key
        // press shares the fourth with the last release, and the fifth frame is empty.
        Assert.Equal(new[] { "down held", "up", "down held", "up return", "" }, seen);
        Assert.Equal(new Vector2(at.X + 3, at.Y), input.PointerPosition);
        Assert.Equal(2, clicks);
    }
}
