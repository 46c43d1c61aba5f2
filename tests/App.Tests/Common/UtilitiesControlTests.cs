/*
 * Exercises the Utilities component on a virtual scene: finding objects by name, changing text,
 * animator flags, toasts and image loading. The constructor builds a canvas with a hidden PopupBox
 * for toasts and an empty Screen, to which each test adds its own objects. Time moves only when a
 * test calls Frame or RunFor on the harness, so the toast and image tests must start their work
 * first and then advance the clock before checking the outcome.
 */
using System.Numerics;
using Cardroom.App.Common;
using Cardroom.Platform.Logging;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Testing;
using Cardroom.Platform.UI;

namespace Cardroom.App.Tests.Common;

public sealed class UtilitiesControlTests : IDisposable
{
    private readonly SceneHarness ui = new();
    private readonly List<LogEntry> log = new();
    private readonly Utilities utilities;
    private readonly GameObject screen;

    public UtilitiesControlTests()
    {
        ui.Host.Log.LineLogged += log.Add;
        utilities = ui.Canvas.AddComponent<Utilities>();
        // The toast test reads the box by the paths Canvas/PopupBox and Canvas/PopupBox/message,
        // so these names must stay in step with the Toast property.
        utilities.popupBox = UiFactory.CreateObject(ui.Canvas, "PopupBox", new Vector2(600, 80));
        UiFactory.CreateLabel(utilities.popupBox, "message", "", new Vector2(600, 80));
        // Hidden from the start, so a visible box can only come from a toast the test has shown.
        utilities.popupBox.SetActive(false);
        screen = UiFactory.CreateObject(ui.Canvas, "Screen", new Vector2(800, 600));
        ui.Frame();
    }

    public void Dispose() => ui.Scene.DestroyImmediate(ui.Root);

    /// <summary>
    /// Null stands for a hidden box, whatever text its label still holds. This lets one assertion
    /// cover both the visibility and the message.
    /// </summary>
    private string? Toast => ui.IsActive("Canvas/PopupBox") ? ui.Text("Canvas/PopupBox/message") : null;

    [Fact]
    public void Lookup_ignores_case_includes_inactive_objects_and_takes_the_first_in_hierarchy_order()
    {
        var outer = UiFactory.CreateLabel(screen, "Score", "outer", new Vector2(100, 40));
        // Placed inside the first label under a name that differs only in case. A search from the
        // screen meets "outer" first, and "inner" is reached only by starting at the inner label
        // itself.
        var inner = UiFactory.CreateLabel(outer, "score", "inner", new Vector2(100, 40));
        var hidden = UiFactory.CreateLabel(screen, "Hidden", "h", new Vector2(100, 40));
        hidden.SetActive(false);

        Assert.Equal("outer", utilities.getTextForChildUnderCmp(screen, "SCORE"));
        Assert.Equal("outer", utilities.getTextForChildUnderCmp(outer, "score")); // the root itself comes first
        Assert.Equal("inner", utilities.getTextForChildUnderCmp(inner, "Score"));
        Assert.Equal("h", utilities.getTextForChildUnderCmp(screen, "hidden"));
        Assert.Null(utilities.getTextForChildUnderCmp(screen, "missing"));
        Assert.Null(utilities.getInputCompText(screen, "Score")); // a label is not an input field
        Assert.False(utilities.isObjVisible(screen, "missing"));
        Assert.False(utilities.isObjVisible(screen, "Hidden"));

        // This call and the next have no assertion: they pass by not throwing, first for a name
        // that does not exist, then for a label that is no button.
        utilities.setTextForChildUnderCmp(screen, "missing", "x");
        utilities.setButtonteractable(screen, "Score", false);
        // Finding the object by a name in another case must work while it is inactive, or a hidden
        // object could not be shown again.
        utilities.showObj(screen, "hidden", true);
        Assert.True(utilities.isObjVisible(screen, "Hidden"));
    }

    [Fact]
    public void Setting_the_same_text_again_plays_no_animation()
    {
        var label = UiFactory.CreateLabel(screen, "points", "10", new Vector2(100, 40));
        var animator = label.AddComponent(new Animator());
        animator.AddState(new AnimatorState("idle")).AddState(new AnimatorState("bump"));
        animator.Play("idle");

        // The label already reads "10", so the bump must not play. The later change to "12" proves
        // that the same call does play it when the text differs.
        utilities.setTextForChildUnderCmpAndAnimate(screen, "points", "10", "bump");
        Assert.Equal("idle", animator.CurrentState);

        utilities.setTextForChildUnderCmpAndAnimate(screen, "points", "12", "bump");
        Assert.Equal(("12", "bump"), (label.GetComponent<Label>()!.Text, animator.CurrentState));
    }

    [Fact]
    public void Animator_flags_are_set_and_cleared_with_their_pending_trigger()
    {
        var obj = UiFactory.CreateObject(screen, "Dialog", new Vector2(100, 100));
        var animator = obj.AddComponent(new Animator());

        utilities.playAnimationOnObj(screen, "dialog", "open", true);
        Assert.True(utilities.isPlayAnimationOnObj(screen, "Dialog", "open"));

        // The trigger is set by hand because the flag and the trigger share the name "open";
        // clearing the flag must also remove the waiting trigger.
        animator.SetTrigger("open");
        utilities.playAnimationOnObj(screen, "Dialog", "open", false);
        Assert.False(animator.GetBool("open"));
        Assert.False(animator.IsTriggerSet("open"));

        // With its object inactive the animator does not run, so the request to set the flag must
        // leave it false.
        obj.SetActive(false);
        utilities.playAnimationOnObj(screen, "Dialog", "open", true);
        Assert.False(animator.GetBool("open")); // an animator that is not running is left alone
    }

    [Fact]
    public void A_second_toast_replaces_the_text_and_the_first_wait_still_hides_the_box()
    {
        ui.Host.Invoke(() => utilities.showPopupsMsg("First", Utilities.ToastMs));
        ui.RunFor(1_000);
        ui.Host.Invoke(() => utilities.showPopupsMsg("Second", Utilities.ToastMs));
        Assert.Equal("Second", Toast);

        // The clock stands at 1000 + 1750 = 2750 ms here, just short of the first toast's 2800 ms.
        // The next 100 ms pass that mark, while the second toast's own wait would last until 3800
        // ms.
        ui.RunFor(1_750);
        Assert.Equal("Second", Toast);
        ui.RunFor(100);
        Assert.Null(Toast); // hidden 2800 ms after the first, 1800 ms after the second
        Assert.False(ui.IsActive("Canvas/PopupBox"));
    }

    [Fact]
    public void A_toast_shows_markup_from_outside_as_typed()
    {
        ui.Host.Invoke(() => utilities.showPopupsMsg("<color=red>Admin</color> says hi", 1000));

        // PlainText must return the tags themselves. Had the label taken them as markup, the
        // visible text would be only "Admin says hi".
        Assert.Equal("<color=red>Admin</color> says hi", ui.PlainText("Canvas/PopupBox/message"));
    }

    [Fact]
    public void A_picture_from_an_address_shows_at_its_size_and_a_failed_one_is_logged_and_stays_hidden()
    {
        var good = UiFactory.CreateImage(screen, "photo", new Vector2(10, 10));
        var bad = UiFactory.CreateImage(screen, "banner", new Vector2(10, 10));
        var none = UiFactory.CreateImage(screen, "empty", new Vector2(10, 10));
        ui.Images.Serve("https://img.example/a.png", 128, 64);
        ui.Images.Fail("https://img.example/b.png", "HTTP 404");

        // The three loads start together without being awaited, and RunFor then gives them time to
        // finish. Observe receives each task, so the test holds none of them.
        ui.Host.Invoke(() =>
        {
            ui.Host.Observe(utilities.LoadImageAsync(screen, "photo", "https://img.example/a.png"));
            ui.Host.Observe(utilities.LoadImageAsync(screen, "banner", "https://img.example/b.png"));
            ui.Host.Observe(utilities.LoadImageAsync(screen, "empty", ""));
        });
        ui.RunFor(500);

        Assert.True(good.ActiveSelf);
        // The image was created at 10 by 10, so 128 by 64 can only come from the downloaded
        // picture.
        Assert.Equal(new Vector2(128, 64), good.Rect!.Size);
        Assert.False(bad.ActiveSelf);
        Assert.False(none.ActiveSelf);
        Assert.Contains(log, e => e.Type == LogType.Error && e.Message == "Failed to download image: HTTP 404");
        // Only two requests are expected for three loads, since an empty address must be dropped
        // before it reaches the image source.
        Assert.Equal(["https://img.example/a.png", "https://img.example/b.png"], ui.Images.Requests);
    }
}
