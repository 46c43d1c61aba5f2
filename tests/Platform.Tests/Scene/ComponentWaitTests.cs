/*
 * Checks that a component's pending waits end with it, whatever form the wait takes and however
 * the component goes. The nested Waiter starts one wait per named kind and records that name on
 * resuming, so an empty list means the wait was dropped. The tests drive a virtual host by hand:
 * begin the scene, start waits inside host.Invoke, advance with RunUntilIdle, then read the lists,
 * the log or the clock.
 */
using Cardroom.Platform.Runtime;
using Cardroom.Platform.Scene;

namespace Cardroom.Platform.Tests.Scene;

public class ComponentWaitTests
{
    private sealed class Waiter : Component
    {
        public List<string> Resumed { get; } = new();

        /// <summary>
        /// Each kind must equal the text its wait records, since the theory compares Resumed with
        /// the kind. An unknown kind starts nothing, which would show as an empty list on the
        /// control component.
        /// </summary>
        public void Start(string kind)
        {
            switch (kind)
            {
                case "awaited delay":
                    Host.Observe(AwaitAsync());
                    break;
                case "delay as a task":
                    Host.Observe(AsTaskAsync());
                    break;
                case "wait for a task":
                    Host.Observe(WaitForAsync());
                    break;
                case "step":
                    After(100, () => Resumed.Add(kind));
                    break;
                case "step on a target":
                    // The static lambda captures nothing, not even kind, so the text is repeated
                    // as a literal; the overload below hands kind in as an argument instead.
                    After(100, this, static w => w.Resumed.Add("step on a target"));
                    break;
                case "step on a target and an argument":
                    After(100, this, kind, static (w, k) => w.Resumed.Add(k));
                    break;
            }
        }

        private async Task AwaitAsync()
        {
            await Delay(100);
            Resumed.Add("awaited delay");
        }

        /// <summary>
        /// The inner delay is asked of Host and not of the component, so it is WaitFor that has to
        /// hold the continuation back once the component is gone.
        /// </summary>
        private async Task WaitForAsync()
        {
            // Someone else's work, such as an animation of the card view: it ends on the host's clock.
            await WaitFor(Host.Delay(100).AsTask());
            Resumed.Add("wait for a task");
        }

        private async Task AsTaskAsync()
        {
            // Holds the wait in a plain Task variable first, unlike the direct await in
            // AwaitAsync, so that both uses are covered.
            Task wait = Delay(100);
            await wait;
            Resumed.Add("delay as a task");
        }
    }

    public static TheoryData<string, string> Waits_and_ways_to_go()
    {
        // Six kinds times four ways gives 24 rows.
        var data = new TheoryData<string, string>();
        foreach (var kind in new[] { "awaited delay", "delay as a task", "wait for a task", "step", "step on a target", "step on a target and an argument" })
            foreach (var way in new[] { "component", "its object", "a parent", "a parent destroyed now" })
                data.Add(kind, way);
        return data;
    }

    [Theory]
    [MemberData(nameof(Waits_and_ways_to_go))]
    public void A_destroyed_components_pending_wait_never_resumes(string kind, string way)
    {
        var host = HostContext.CreateVirtual();
        var scene = new SceneTree(host);
        var parent = new GameObject("Table", scene.Root);
        var obj = new GameObject("Seat", parent);
        scene.Begin();
        var waiter = obj.AddComponent<Waiter>();
        // The control hangs outside the parent and lives on. Its single record proves that this
        // kind of wait does resume, so the empty list on waiter cannot come from a wait that never
        // worked.
        var control = new GameObject("Other", scene.Root).AddComponent<Waiter>();
        host.Invoke(() =>
        {
            waiter.Start(kind);
            control.Start(kind);
        });
        // The limit of 50 lies before the due time of 100, so the waits are still pending when the
        // destroy comes.
        scene.RunUntilIdle(untilTime: 50);

        host.Invoke(() =>
        {
            switch (way)
            {
                case "component": scene.Destroy(waiter); break;
                case "its object": scene.Destroy(obj); break;
                case "a parent": scene.Destroy(parent); break;
                default: scene.DestroyImmediate(parent); break;
            }
        });

        Assert.True(scene.RunUntilIdle());
        Assert.Empty(waiter.Resumed);
        Assert.Equal(new[] { kind }, control.Resumed);
        Assert.True(waiter.IsDestroyed);
    }

    [Fact]
    public void A_wait_asked_for_while_the_component_is_going_never_resumes_and_sets_no_timer()
    {
        var host = HostContext.CreateVirtual();
        var scene = new SceneTree(host);
        scene.Begin();
        var waiter = new GameObject("Seat", scene.Root).AddComponent<Waiter>();

        host.Invoke(() =>
        {
            // Destroy comes first in the same callback, so both waits are asked of a component
            // that is already on its way out.
            scene.Destroy(waiter);
            waiter.Start("awaited delay");
            waiter.Start("step");
        });

        // Checked before the scene runs again: a late wait must leave no timer at all, not just
        // one that fires without effect.
        Assert.False(host.Scheduler.HasPendingWork);
        Assert.True(scene.RunUntilIdle());
        Assert.Empty(waiter.Resumed);
    }

    [Fact]
    public void The_clock_stops_at_the_last_wait_of_a_living_component()
    {
        // A gone component's timers are dropped, so the virtual clock never jumps to them.
        var host = HostContext.CreateVirtual();
        var scene = new SceneTree(host);
        scene.Begin();
        var gone = new GameObject("Gone", scene.Root).AddComponent<Waiter>();
        var kept = new GameObject("Kept", scene.Root).AddComponent<Waiter>();
        host.Invoke(() =>
        {
            gone.After(5000, () => { });
            kept.After(300, () => { });
            scene.Destroy(gone);
        });

        Assert.True(scene.RunUntilIdle());

        // 300 is the due time of the kept step. Had the 5000 timer survived, running until idle
        // would have carried the clock on to it.
        Assert.Equal(300, host.Clock.CurrentTime);
    }

    [Fact]
    public void Waiting_for_a_task_that_has_ended_goes_on_at_once_and_a_fault_is_logged()
    {
        var host = HostContext.CreateVirtual();
        var scene = new SceneTree(host);
        scene.Begin();
        var waiter = new GameObject("Seat", scene.Root).AddComponent<Waiter>();
        var lines = new List<Cardroom.Platform.Logging.LogEntry>();
        // Subscribed before the steps start, so that the logged fault is not missed.
        host.Log.LineLogged += lines.Add;
        var steps = new List<string>();

        host.Invoke(() => host.Observe(StepsAsync()));
        Assert.True(scene.RunUntilIdle());

        Assert.Equal(new[] { "done", "failed" }, steps);
        Assert.Contains(lines, l => l.Type == Cardroom.Platform.Logging.LogType.Exception && l.Message.Contains("animation broke"));

        async Task StepsAsync()
        {
            await waiter.WaitFor(Task.CompletedTask);
            steps.Add("done");
            // The faulted task does not throw here: the next step still runs, and the exception
            // shows only as a log entry.
            await waiter.WaitFor(Task.FromException(new InvalidOperationException("animation broke")));
            steps.Add("failed");
        }
    }
}
