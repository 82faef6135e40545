/*
 * Fixes the order in which component hooks run, using HookRecorder components that write their
 * label and hook name into a shared journal. Make builds such an object, optionally under a
 * parent, and the test then adds it to the scene, steps the host and compares the journal. Adding
 * wakes and enables at once, while Start, Update and LateUpdate wait for a step, and destruction
 * waits for the end of it. Clearing the journal between steps keeps each comparison to one stage.
 */
namespace Tolvane.Engine.Tests.Scene;

public class HookOrderTests
{
    private static (GameObject obj, HookRecorder rec) Make(List<string> journal, string label, GameObject? under = null)
    {
        var obj = new GameObject(label);
        var rec = obj.AddComponent<HookRecorder>();
        // Journal and label are set before the object reaches a scene, because Awake is recorded
        // the moment it is added.
        rec.Journal = journal;
        rec.Label = label;
        if (under is not null) obj.Transform.SetParent(under.Transform, false);
        return (obj, rec);
    }

    [Fact]
    public void First_frames_run_awake_enable_start_update_late_in_that_order_parents_first()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var (parent, _) = Make(journal, "P");
        Make(journal, "C", parent);

        host.Scene.Add(parent);
        // Each object finishes Awake and OnEnable before its child begins. In the step below the
        // order changes: a hook runs over all objects before the next hook starts.
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "C.Awake", "C.OnEnable" }, journal);

        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "P.Start", "C.Start", "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate" }, journal);

        journal.Clear();
        host.Step();
        Assert.Equal(new[] { "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate" }, journal);
    }

    /// <summary>Calls back from the timed-call phase.</summary>
    private sealed class TimedNote : Component
    {
        /// <summary>
        /// The test replaces this list with the shared one, so that the timed call appears in
        /// sequence with the hooks.
        /// </summary>
        public List<string> Journal = new();
        private void Tick() => Journal.Add("timed call");
    }

    [Fact]
    public void A_frame_runs_its_phases_in_the_order_written_at_the_runtime_step()
    {
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        var journal = new List<string>();
        var (obj, rec) = Make(journal, "C");
        var timed = obj.AddComponent<TimedNote>();
        timed.Journal = journal;
        host.Scene.Add(obj);
        // This extra frame gets C's Start out of the way, so the measured frame shows D.Start
        // alone.
        host.Step();
        journal.Clear();

        runtime.Tasks.Run(async () => { await runtime.Tasks.NextFrame(); journal.Add("sequence"); });
        // The method is found by its name in text, so renaming Tick without changing this would
        // break the call. With a delay of 0 it is due in the next frame.
        runtime.Timers.Start(timed, "Tick", 0f, 0f);
        float value = 0f;
        runtime.Tweens.To(() => value, v => { value = v; journal.Add("tween"); }, 1f, 10f);
        var doomed = new GameObject("Doomed").AddComponent<HookRecorder>();
        doomed.Journal = journal;
        doomed.Label = "D";
        host.Scene.Add(doomed.GameObject);
        // C asks for D's destruction before D has updated. D still gets its Update and LateUpdate,
        // and is drawn, before its OnDisable and OnDestroy.
        rec.OnUpdate = _ => host.Scene.Destroy(doomed.GameObject);
        // Adding D has just recorded its Awake and OnEnable, which are not part of the frame being
        // measured.
        journal.Clear();

        runtime.Step(1.0 / 60.0, () => journal.Add("draw"));

        Assert.Equal(new[]
        {
            "sequence", "timed call", "D.Start", "C.Update", "D.Update", "tween", "C.LateUpdate", "D.LateUpdate", "draw",
            "D.OnDisable", "D.OnDestroy",
        }, journal);
    }

    [Fact]
    public void An_object_created_inactive_awakes_only_when_first_activated_and_enable_disable_stay_symmetric()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var (obj, _) = Make(journal, "A");
        obj.SetActive(false);
        host.Scene.Add(obj);
        host.Step();
        // While inactive, not even Awake runs, and stepping does not change that. The later
        // activations need no step, and the second one brings OnEnable without another Awake.
        Assert.Empty(journal);

        obj.SetActive(true);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.OnDisable", "A.OnEnable" }, journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_without_a_second_awake()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var (parent, _) = Make(journal, "P");
        var (child, childRec) = Make(journal, "C", parent);
        host.Scene.Add(parent);
        host.Step();
        journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own switch is untouched; just the state inherited from the parent is off.
        // That is why it comes back by itself when the parent does.
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable", "P.OnEnable", "C.OnEnable" }, journal);

        journal.Clear();
        childRec.Enabled = false;
        host.Step();
        // Disabling the component silences that one recorder, while its object and the parent
        // carry on.
        Assert.Equal(new[] { "C.OnDisable", "P.Update", "P.LateUpdate" }, journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_takes_the_children()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var (parent, parentRec) = Make(journal, "P");
        var (child, _) = Make(journal, "C", parent);
        host.Scene.Add(parent);
        host.Step();
        journal.Clear();

        // Destroyed from inside Update: the rest of this frame still runs for both.
        parentRec.OnUpdate = r => r.Scene!.Destroy(r.GameObject);
        host.Step();
        // Disabling goes from parent to child but destroying goes from child to parent, so a
        // parent's OnDestroy runs after its children's.
        Assert.Equal(new[] { "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate", "P.OnDisable", "C.OnDisable", "C.OnDestroy", "P.OnDestroy" }, journal);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Empty(host.Scene.Roots);

        journal.Clear();
        host.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void Delayed_destroy_counts_game_time_and_stands_still_while_time_is_frozen()
    {
        using var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("Puff");
        host.Scene.Destroy(obj, 1f);
        // 59 frames of 1/60 s come to about 0.98 s, just short of the delay. The 300 frozen frames
        // add nothing, and the one after them completes the second.
        host.Step(59);
        Assert.False(obj.IsDestroyed);
        host.Time.TimeScale = 0;
        host.Step(300);
        Assert.False(obj.IsDestroyed);
        host.Time.TimeScale = 1;
        host.Step(1);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Objects_created_and_destroyed_inside_hooks_do_not_break_the_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var (spawner, spawnerRec) = Make(journal, "S");
        int spawned = 0;
        spawnerRec.OnUpdate = r =>
        {
            // The counter rises before the label is built, so the first three frames make N1, N2
            // and N3 and the last two make nothing. Adding and destroying here happens while the
            // scene is in the middle of its update round.
            if (spawned++ >= 3) return;
            var (o, rec) = Make(journal, "N" + spawned);
            r.Scene!.Add(o);
            r.Scene.Destroy(o, 0f);
        };
        host.Scene.Add(spawner);
        host.Step(5);

        // Each spawned object awakes at once, never updates in the frame that made it, and is gone at its end.
        Assert.Contains("N1.Awake", journal);
        Assert.DoesNotContain("N1.Update", journal);
        Assert.Contains("N1.OnDestroy", journal);
        // The spawner is the one root left, so no spawned object lingers.
        Assert.Single(host.Scene.Roots);
        Assert.Empty(host.LogLines.Errors);
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_with_its_stack_and_other_components_still_run()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var (a, aRec) = Make(journal, "A");
        Make(journal, "B", a);
        aRec.OnUpdate = _ => throw new InvalidOperationException("boom");
        host.Scene.Add(a);
        host.Step();
        Assert.Contains("B.Update", journal);
        // One step means one throw, hence exactly one error. Its message names the hook and the
        // exception object travels with it, which keeps the stack.
        var error = Assert.Single(host.LogLines.Errors);
        Assert.Contains("Update", error.Message);
        Assert.IsType<InvalidOperationException>(error.Exception);
    }

    [Fact]
    public void Persistent_objects_survive_a_scene_change()
    {
        using var host = new HeadlessHost();
        var keep = host.Scene.CreateObject("Controller");
        host.Scene.MarkPersistent(keep);
        var level = host.Scene.CreateObject("Level");
        host.Runtime.LoadScene(new DelegateTemplate("Next", _ => new GameObject("NextRoot")));
        Assert.False(keep.IsDestroyed);
        // No step is needed: loading a scene destroys the old objects before it returns, unlike
        // Destroy, which waits for the frame to end.
        Assert.True(level.IsDestroyed);
        Assert.Contains(host.Scene.Roots, r => r.Name == "NextRoot");
    }
}
