/*
 * Drives the slider, input field and toggle mostly as a player would. UiFactory builds a control
 * on the harness canvas, the harness sends pointer and key input to it by path, and the test
 * compares its state with the events it raised. Handlers are attached before the input, since the
 * lists record order and number as well as values.
 */
using System.Numerics;
using Cardroom.Platform.Input;
using Cardroom.Platform.Testing;
using Cardroom.Platform.UI;

namespace Cardroom.Platform.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Slider_fires_when_a_new_range_clamps_its_value_and_rounds_whole_numbers()
    {
        var slider = new Slider { MaxValue = 13, WholeNumbers = true };
        var fired = new List<float>();
        slider.ValueChanged += fired.Add;

        // 9.6 rounds to 10 and fires; setting 10 again changes nothing and stays silent. Lowering
        // the maximum to 8 pulls the value down and fires, raising it to 20 does not, and a
        // minimum of 12 pushes 8 up to 12.
        slider.Value = 9.6f;
        slider.Value = 10;
        slider.MaxValue = 8;
        slider.MaxValue = 20;
        slider.MinValue = 12;
        slider.SetValueWithoutNotify(15);

        Assert.Equal(new[] { 10f, 8f, 12f }, fired);
        Assert.Equal(15, slider.Value);
    }

    [Fact]
    public void Slider_follows_the_pointer_along_its_rectangle()
    {
        var h = new SceneHarness(1600, 900);
        UiFactory.CreateSlider(h.Canvas, "Bid", new Vector2(400, 40), min: 0, max: 10, wholeNumbers: true);
        var slider = h.Get<Slider>("Canvas/Bid");
        var width = h.Find("Canvas/Bid").Rect!.WorldRect.Width;

        // The value follows the pointer's place, not the distance dragged: from the centre at 0.5,
        // moving 0.3 of the width reaches 0.8, which is 8 on a range of 0 to 10.
        h.Drag("Canvas/Bid", new Vector2(width * 0.3f, 0));

        Assert.Equal(8, slider.Value);
        Assert.Equal(0.8f, h.Find("Canvas/Bid/Fill").Rect!.AnchorMax.X, 3);
    }

    [Fact]
    public void Input_field_types_at_the_caret_within_its_limit_and_submits_on_enter()
    {
        var h = new SceneHarness();
        UiFactory.CreateInputField(h.Canvas, "Name", new Vector2(400, 60), characterLimit: 6);
        var field = h.Get<InputField>("Canvas/Name");
        var events = new List<string>();
        field.EndEdit += t => events.Add("end:" + t);
        field.Submitted += t => events.Add("submit:" + t);

        // The tab is dropped and the limit of 6 cuts off h, leaving abdefg. Two steps left put the
        // caret at 4, Backspace removes e, X goes in at 3, and Y is refused because the field is
        // full again.
        h.Type("Canvas/Name", "abde\tfgh");
        h.PressKey(Key.Left).PressKey(Key.Left).PressKey(Key.Backspace);
        h.Type("Canvas/Name", "XY");
        Assert.Equal(4, field.CaretPosition);
        h.PressKey(Key.Return);

        Assert.Equal("abdXfg", field.Text);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "end:abdXfg", "submit:abdXfg" }, events);
    }

    [Fact]
    public void Masked_input_field_shows_one_mask_per_character_and_keeps_the_typed_text()
    {
        var h = new SceneHarness();
        UiFactory.CreateInputField(h.Canvas, "PIN", new Vector2(400, 60), characterLimit: 6);
        var field = h.Get<InputField>("Canvas/PIN");
        field.Masked = true;

        h.Type("Canvas/PIN", "2580");
        h.PressKey(Key.Backspace);

        // Masking changes DisplayText alone, so Backspace edits the real text and unmasking shows
        // it.
        Assert.Equal(("258", "***"), (field.Text, field.DisplayText));
        field.Masked = false;
        Assert.Equal("258", field.DisplayText);
    }

    [Fact]
    public void Input_field_ends_editing_when_the_pointer_presses_elsewhere_and_ignores_typing_after()
    {
        var h = new SceneHarness();
        UiFactory.CreateInputField(h.Canvas, "Chat", new Vector2(400, 60));
        UiFactory.CreateButton(h.Canvas, "Send", "Send", new Vector2(100, 60)).Rect!.AnchoredPosition = new Vector2(0, -200);
        var field = h.Get<InputField>("Canvas/Chat");
        var ended = new List<string>();
        field.EndEdit += ended.Add;

        h.Type("Canvas/Chat", "hi").Click("Canvas/Send");
        // Sent straight to the scene's input, because typing through the harness names a target
        // field and this text must arrive with none focused.
        h.Scene.Input.Type("lost");
        h.Frame();

        Assert.Equal(new[] { "hi" }, ended);
        Assert.Equal("hi", h.Text("Canvas/Chat"));
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_checkmark()
    {
        var h = new SceneHarness();
        UiFactory.CreateToggle(h.Canvas, "Sound", new Vector2(60, 60));
        var seen = new List<bool>();
        h.Get<Toggle>("Canvas/Sound").ValueChanged += seen.Add;

        h.Click("Canvas/Sound");
        h.AssertActive("Canvas/Sound/Checkmark");
        h.Click("Canvas/Sound");

        h.AssertActive("Canvas/Sound/Checkmark", expected: false);
        Assert.Equal(new[] { true, false }, seen);
    }
}
