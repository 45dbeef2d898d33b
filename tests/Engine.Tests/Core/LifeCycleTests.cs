/*
 * Pins down the order and timing of the MonoBehaviour callbacks. Recorder writes each callback
 * into a shared list, and the tests step the host frame by frame and compare that list with the
 * expected sequence. Make attaches a recorder inside a batch, because adding it to an active
 * object outside one would run Awake before the log is set. Spawner and Thrower cover a behaviour
 * born in the middle of a frame and one that fails in Update.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class LifeCycleTests : HostTest
{
    private sealed class Recorder : MonoBehaviour
    {
        public List<string> log;
        public string label = "";
        public int updates;

        /// <summary>
        /// The log is null until a test assigns it, so a callback that comes earlier is dropped
        /// instead of throwing.
        /// </summary>
        private void Add(string what) => log?.Add(label + what);

        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        protected override void Update() { updates++; Add("Update"); }
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
    }

    /// <summary>Wires a log onto a recorder created inside a batch, so Awake already sees it.</summary>
    private static Recorder Make(GameObject go, List<string> log, string label = "")
    {
        Recorder r;
        // Leaving this block is what runs Awake and OnEnable, so on an active object both are in
        // the log before Make returns.
        using (World.Current.BeginBatch())
        {
            r = go.AddComponent<Recorder>();
            r.log = log;
            r.label = label;
        }
        return r;
    }

    [Fact]
    public void Calls_arrive_in_life_cycle_order()
    {
        var log = new List<string>();
        var go = new GameObject("a");
        Make(go, log);
        Assert.Equal(["Awake", "OnEnable"], log);

        Host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], log);

        Host.Step();
        // OnDisable comes from this call and OnDestroy from the end of the next frame. The object
        // is already inactive by then, so OnDisable is not logged a second time.
        go.SetActive(false);
        EngineObject.Destroy(go);
        Host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"], log);
    }

    [Fact]
    public void Batch_defers_awake_until_scope_ends_then_wakes_all_before_enabling_any()
    {
        var log = new List<string>();
        var a = new GameObject("a");
        var b = new GameObject("b");
        // The scope is held in a variable rather than a using block so that the log can be checked
        // while the batch is still open.
        var scope = World.Current.BeginBatch();
        var ra = a.AddComponent<Recorder>();
        var rb = b.AddComponent<Recorder>();
        ra.log = rb.log = log;
        ra.label = "a.";
        rb.label = "b.";
        Assert.Empty(log);
        scope.Dispose();
        // Since every Awake in the batch precedes the first OnEnable, an OnEnable may rely on the
        // other behaviours of its batch being awake.
        Assert.Equal(["a.Awake", "b.Awake", "a.OnEnable", "b.OnEnable"], log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_start_runs_once()
    {
        var log = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        var r = Make(child, log);
        Host.Step();
        log.Clear();

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // The child's own flag stays true; it is off because its parent is, and so it comes back
        // when the parent does.
        Assert.True(child.activeSelf);
        Assert.Equal(["OnDisable"], log);
        var updatesWhileOff = r.updates;
        Host.Step(3);
        Assert.Equal(updatesWhileOff, r.updates);

        parent.SetActive(true);
        Host.Step();
        // Start is missing here because it already ran in the first frame; switching back on
        // repeats OnEnable alone.
        Assert.Equal(["OnDisable", "OnEnable", "Update", "LateUpdate"], log);
    }

    [Fact]
    public void Awake_waits_for_an_inactive_object_to_become_active()
    {
        var log = new List<string>();
        var go = new GameObject("off");
        go.SetActive(false);
        Make(go, log);
        Host.Step();
        Assert.Empty(log);
        go.SetActive(true);
        Host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], log);
    }

    private sealed class Spawner : MonoBehaviour
    {
        public List<string> log;
        public bool spawned;

        protected override void Update()
        {
            // Without this guard each frame would start another routine and spawn another object.
            if (spawned) return;
            spawned = true;
            StartCoroutine(SpawnLater());
        }

        private System.Collections.IEnumerator SpawnLater()
        {
            yield return null;
            // resumes after Update: the new behaviour must not get LateUpdate before its Start
            Make(new GameObject("late"), log, "new.");
        }
    }

    [Fact]
    public void Behaviour_created_after_update_gets_start_before_any_late_update()
    {
        var log = new List<string>();
        new GameObject("spawner").AddComponent<Spawner>().log = log;
        // Frame 1 starts the routine, frame 2 resumes it and creates the object, and frame 3 gives
        // that object Start, Update and LateUpdate. A LateUpdate in frame 2 would appear in the
        // log before Start.
        Host.Step(3);
        Assert.Equal(["new.Awake", "new.OnEnable", "new.Start", "new.Update", "new.LateUpdate"], log);
    }

    private sealed class Thrower : MonoBehaviour
    {
        public int updates;
        protected override void Update()
        {
            // Counted before the throw, so the total shows that the behaviour is still called in
            // the frame after its first failure.
            updates++;
            throw new InvalidOperationException("boom in update");
        }
    }

    [Fact]
    public void Exception_in_update_is_logged_and_the_frame_goes_on()
    {
        var log = new List<string>();
        var thrower = new GameObject("t").AddComponent<Thrower>();
        Make(new GameObject("r"), log);
        Host.Step(2);
        Assert.Equal(2, thrower.updates);
        Assert.Equal(2, log.Count(l => l == "LateUpdate"));
        Assert.Equal(2, Errors.Count(e => e.Contains("boom in update")));
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_updates_without_touching_the_object()
    {
        var log = new List<string>();
        var r = Make(new GameObject("a"), log);
        Host.Step();
        r.enabled = false;
        var before = r.updates;
        Host.Step(2);
        Assert.Equal(before, r.updates);
        Assert.Contains("OnDisable", log);
        r.enabled = true;
        Host.Step();
        // One step after enabling adds exactly one update, and Start is not repeated.
        Assert.Equal(before + 1, r.updates);
        Assert.Single(log, l => l == "Start");
    }
}
