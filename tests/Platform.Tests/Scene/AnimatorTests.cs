/*
 * Checks the Animator component: timed states, transitions driven by triggers and bools, and a
 * flag that controls visibility. Most tests share the small popup graph built by Dialog and move
 * it on with the SceneHarness, reading the result from the current state and the object's scale.
 */
using System.Numerics;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Testing;

namespace Cardroom.Platform.Tests.Scene;

public class AnimatorTests
{
    private static (SceneHarness H, Animator Animator) Dialog()
    {
        var h = new SceneHarness();
        var dialog = new GameObject("Dialog", h.Root);
        var animator = dialog.AddComponent<Animator>();
        // The callback gets progress from 0 to 1, so popupWindow grows the object over 300 ms and
        // then goes to "open". The transition with a null source applies from whichever state is
        // current; the "pinned" one only from popdownWindow.
        animator.AddState(new AnimatorState("popupWindow", 300, (o, t) => o.Transform.LocalScale = new Vector3(t, t, 1), Next: "open"))
            .AddState(new AnimatorState("open"))
            .AddState(new AnimatorState("popdownWindow", 300, (o, t) => o.Transform.LocalScale = new Vector3(1 - t, 1 - t, 1)))
            .AddTransition(new AnimatorTransition(null, "popdownWindow", "close", IsTrigger: true))
            .AddTransition(new AnimatorTransition("popdownWindow", "open", "pinned", Value: true));
        return (h, animator);
    }

    [Fact]
    public void A_state_plays_over_its_duration_and_moves_on_to_its_next_state()
    {
        var (h, animator) = Dialog();
        animator.Play("popupWindow");
        // No frame has run yet, so Play itself must apply the state's starting pose; otherwise the
        // popup would show at full size first.
        Assert.Equal(0, animator.GameObject.Transform.LocalScale.X);

        h.RunFor(150);
        Assert.True(animator.IsInState("popupWindow"));
        // Compared to one decimal, since frames need not land exactly on 150 ms.
        Assert.Equal(0.5f, animator.GameObject.Transform.LocalScale.X, 1);
        h.RunFor(200);

        Assert.True(animator.IsInState("open"));
        // 350 ms have passed, more than the state's 300. The scale is exactly 1, so the last step
        // is applied at full progress before the state changes.
        Assert.Equal(1, animator.GameObject.Transform.LocalScale.X);
    }

    [Fact]
    public void Triggers_are_consumed_by_their_transition_and_bools_drive_transitions_from_a_state()
    {
        var (h, animator) = Dialog();
        animator.Play("open");

        animator.SetTrigger("close");
        // The trigger takes effect within the SetTrigger call, without waiting for a frame.
        Assert.True(animator.IsInState("popdownWindow"));
        Assert.False(animator.IsTriggerSet("close"));
        animator.SetTrigger("close");
        // Clears the trigger before "pinned" leads back to "open", so no leftover request can
        // close the dialog again.
        animator.ResetTrigger("close");
        animator.SetBool("pinned", true);
        h.Frame();

        Assert.True(animator.IsInState("open"));
        Assert.False(animator.IsTriggerSet("close"));
    }

    [Fact]
    public void A_visibility_flag_hides_the_object_and_its_children_while_false()
    {
        var h = new SceneHarness();
        var panel = new GameObject("Panel", h.Root);
        new GameObject("Child", panel);
        var animator = panel.AddComponent(new Animator { VisibilityParameter = "showScreen" });
        // The flag has not been set yet, and an unset flag counts as false.
        Assert.False(h.IsShown("Panel/Child"));

        animator.SetBool("showScreen", true);
        Assert.True(h.IsShown("Panel/Child"));
        animator.SetBool("showScreen", false);

        Assert.False(h.IsShown("Panel/Child"));
        // Hiding is separate from deactivating: the child is not shown but stays active.
        Assert.True(h.IsActive("Panel/Child"));
    }

    [Fact]
    public void Playing_an_unknown_state_is_logged_and_changes_nothing()
    {
        var (h, animator) = Dialog();
        var warnings = new List<string>();
        h.Host.Log.LineLogged += e => warnings.Add(e.Message);
        animator.Play("open");

        animator.Play("nosuch");
        // Log lines reach subscribers on delivery, not when written, so the check waits for a
        // frame, which would also expose a delayed state change.
        h.Frame();

        Assert.True(animator.IsInState("open"));
        Assert.Contains(warnings, w => w.Contains("nosuch"));
    }
}
