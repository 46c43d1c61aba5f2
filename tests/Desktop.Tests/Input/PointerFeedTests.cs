/*
 * Checks how the mouse's queued transitions and its polled sample become touch input on a scene.
 * Each test passes both to MouseTouchInput.Feed, then steps the scene with Frame, which returns as
 * text what that frame saw. A feed has to come before the frames that read it, and a test that
 * feeds several times keeps one MouseTouchInput and one scene throughout.
 */
using System.Numerics;
using Cardroom.Desktop.Input;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;

namespace Cardroom.Desktop.Tests.Input;

public sealed class PointerFeedTests
{
    /// <summary>
    /// The window height turns the mouse's y, counted from the top, into the scene's, counted from
    /// the bottom: 800 becomes 900 - 800 = 100.
    /// </summary>
    private const float Height = 900;

    private static string Frame(SceneTree scene)
    {
        // The step comes before the reads because the pressed and released flags belong to the
        // frame it runs.
        scene.Frame(16);
        var input = scene.Input;
        return $"{(input.PressedThisFrame ? "down" : "")}{(input.ReleasedThisFrame ? "up" : "")}{(input.IsPressed ? $" held {input.TouchCount}" : "")} at {input.PointerPosition.X},{input.PointerPosition.Y}";
    }

    private static SceneTree NewScene() => new(new HostContext(new ManualClock(), new SeededRandom(1), new LogStream()));

    [Fact]
    public void A_click_that_went_down_and_up_between_two_frames_is_pressed_where_it_happened_then_released()
    {
        var scene = NewScene();
        var feed = new MouseTouchInput();
        // The button is up again when the frame polls it, and the mouse has moved on.
        feed.Feed(scene.Input, [new PointerTransition(true, new Vector2(100, 800), Shift: true), new PointerTransition(false, new Vector2(100, 800))],
            new PointerSample(new Vector2(300, 500), ButtonDown: false), Height);

        // One feed fills two frames: the press keeps its own place and its shift (two fingers),
        // and the release waits for the second frame.
        Assert.Equal(new[] { "down held 2 at 100,100", "up at 100,100" }, new[] { Frame(scene), Frame(scene) });
    }

    [Theory]
    [InlineData(true, "down held 1 at 40,860")]
    [InlineData(false, " at 0,0")]
    public void Without_transitions_the_polled_button_decides(bool down, string seen)
    {
        var scene = NewScene();
        new MouseTouchInput().Feed(scene.Input, [], new PointerSample(new Vector2(40, 40), down), Height);
        Assert.Equal(seen, Frame(scene));
    }

    [Fact]
    public void A_held_button_drags_and_its_modifiers_change_the_fingers_but_a_moving_mouse_alone_does_nothing()
    {
        var scene = NewScene();
        var feed = new MouseTouchInput();
        feed.Feed(scene.Input, [], new PointerSample(new Vector2(10, 10), false), Height);
        Assert.Equal(" at 0,0", Frame(scene));
        // The button is still down when polled, so the sample's 30,30 replaces the press's 20,20:
        // y is 900 - 30 = 870.
        feed.Feed(scene.Input, [new PointerTransition(true, new Vector2(20, 20))], new PointerSample(new Vector2(30, 30), true, Ctrl: true), Height);
        Assert.Equal("down held 3 at 30,870", Frame(scene));
        feed.Feed(scene.Input, [new PointerTransition(false, new Vector2(50, 50))], new PointerSample(new Vector2(60, 60), false, Wheel: 2), Height);
        Assert.Equal("up at 60,840", Frame(scene));
        Assert.Equal(2, scene.Input.WheelDelta);
    }
}
