/*
 * Pins when components get their callbacks, from waking through frames to destruction, and what
 * lookups see meanwhile. Most tests build a few objects in an EngineHarness, run frames by hand
 * and then read a journal, a counter or a flag that a small probe component filled from inside a
 * callback. The probes at the end of the class exist because some states, such as a destruction
 * still pending, are visible only in the middle of a frame.
 */
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;

namespace Silkfall.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_run_in_order_from_creation_to_destruction()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var obj = h.World.CreateObject("a");
        obj.AddComponent<Journaled>().Journal = journal;

        // Awake ran in AddComponent, before the journal was attached; start recording from here.
        h.Frame(0.02);
        h.World.Destroy(obj);
        // Outside a frame Destroy finishes its work at once, so this extra frame would expose a
        // callback that still reached the dead object.
        h.Frame(0.02);

        Assert.Equal(
            ["c.Start", "c.FixedUpdate", "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnDestroy"],
            journal);
    }

    /// <summary>
    /// A disabled component on an active object still wakes but is never enabled or started, while
    /// an inactive object does not even wake its components.
    /// </summary>
    [Theory]
    [InlineData(true, true, new[] { "Awake", "OnEnable", "Start", "Update" })]
    [InlineData(true, false, new[] { "Awake" })]
    [InlineData(false, true, new string[0])]
    public void Inactive_objects_and_disabled_components_get_no_frames(bool active, bool enabled, string[] expected)
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        // The builder runs before the components wake, so the journal is attached in time to
        // record Awake, unlike after AddComponent on a live object.
        var template = new Template("t", root =>
        {
            root.SetActive(active);
            var c = root.AddComponent<Journaled>();
            c.Journal = journal;
            c.Label = "";
            c.Enabled = enabled;
        });

        h.World.Instantiate(template);
        // One millisecond is too short to owe a physics step, which is why no FixedUpdate appears
        // in the expected lists.
        h.Frame(0.001);

        // The empty label leaves entries such as ".Awake", so the leading dot is trimmed before
        // comparing. LateUpdate is dropped because these cases don't list it.
        Assert.Equal(expected, journal.Select(s => s.TrimStart('.')).Where(s => s is not "LateUpdate").ToArray());
    }

    [Fact]
    public void Template_components_wake_only_after_the_whole_tree_is_built()
    {
        using var h = new EngineHarness();
        var seenChildAtAwake = false;
        var template = new Template("parent", root =>
        {
            // The probe is added before the child exists, so waking it right away would find no
            // Counter. The second condition rejects a Counter on the parent itself.
            root.AddComponent<ProbesChild>().OnAwake = p => seenChildAtAwake = p.GetComponentInChildren<Counter>() != null
                && p.GetComponentInChildren<Counter>() != p.GetComponent<Counter>();
            h.World.CreateObject("child", root.Transform).AddComponent<Counter>();
        });

        h.World.Instantiate(template);

        Assert.True(seenChildAtAwake);
    }

    [Fact]
    public void Objects_created_during_a_frame_start_before_their_first_update_and_skip_the_current_one()
    {
        using var h = new EngineHarness();
        Counter? spawned = null;
        var spawner = h.World.CreateObject("spawner").AddComponent<SpawnsOnce>();
        // The spawn happens inside the spawner's Update, so the new Counter misses that frame and
        // reaches one update in the next.
        spawner.OnSpawn = w => spawned = w.CreateObject("late").AddComponent<Counter>();

        h.Frame();
        Assert.NotNull(spawned);
        Assert.Equal(0, spawned!.Updates);

        h.Frame();
        Assert.Equal(1, spawned.Updates);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_frame_end_and_takes_children_with_it()
    {
        using var h = new EngineHarness();
        var parent = h.World.CreateObject("parent");
        var child = h.World.CreateObject("child", parent.Transform);
        var grandchild = h.World.CreateObject("grandchild", child.Transform);
        var killer = h.World.CreateObject("killer").AddComponent<DestroysInUpdate>();
        killer.Target = parent;
        // LateUpdate runs after the killer's Update in the same frame, so it looks at the
        // grandchild between the request and the actual destruction.
        var observer = h.World.CreateObject("observer").AddComponent<ObservesInLateUpdate>();
        observer.Target = grandchild;

        h.Frame();

        Assert.False(observer.SawDestroyed);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(grandchild.IsDestroyed);
        Assert.DoesNotContain(grandchild, h.World.Objects);
    }

    [Fact]
    public void While_an_object_is_destroyed_its_components_can_still_find_each_other()
    {
        using var h = new EngineHarness();
        var obj = h.World.CreateObject("burst");
        var earlier = obj.AddComponent<Counter>();
        var probe = obj.AddComponent<FindsSiblingOnDestroy>();

        // No frame is running, so the callbacks finish within this call and the results can be
        // read straight away.
        h.World.Destroy(obj);

        // The sibling added before it was already ending, and is still there to read.
        Assert.True(probe.FoundSibling);
        Assert.True(earlier.IsDestroyed);
        // Once the destruction is over the lookup answers null, though the same lookup succeeded
        // from within OnDestroy.
        Assert.Null(obj.GetComponent<Counter>());
    }

    // With a failing sink ahead of the good one (a log file already closed): logging must not stop the frame either.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_exception_in_one_callback_is_logged_with_the_object_name_and_the_frame_goes_on(bool failingSinkFirst)
    {
        var broken = failingSinkFirst ? new FailingSink() : null;
        var sink = new MemoryLogSink();
        if (broken != null)
        {
            // Added first so that its exception comes before the good sink's turn; the good sink
            // must still receive the line.
            Log.AddSink(broken);
        }

        Log.AddSink(sink);
        try
        {
            using var h = new EngineHarness();
            // Created before the counter, so its exception comes first in each frame's updates.
            // Three counted updates in three frames show that none was cut short.
            h.World.CreateObject("bad apple").AddComponent<Throws>();
            var counter = h.World.CreateObject("good").AddComponent<Counter>();

            h.Frames(3);

            Assert.Equal(3, counter.Updates);
            Assert.True(sink.Contains("'bad apple'"));
            Assert.True(broken == null || broken.Calls > 0);
        }
        finally
        {
            // Log is static and outlives the test, so sinks left behind would go on receiving
            // lines from other tests.
            Log.RemoveSink(sink);
            if (broken != null)
            {
                Log.RemoveSink(broken);
            }
        }
    }

    [Fact]
    public void Persistent_objects_survive_a_scene_load()
    {
        using var h = new EngineHarness();
        var keeper = h.World.CreateObject("keeper");
        h.World.MakePersistent(keeper);
        var transient = h.World.CreateObject("transient");

        // Loaded outside a frame, the scene replaces the old objects within the call, so no frame
        // is needed before the checks.
        h.World.LoadScene(new OneObjectScene());

        Assert.False(keeper.IsDestroyed);
        Assert.True(transient.IsDestroyed);
        Assert.NotNull(h.World.Find("from scene"));
    }

    [Fact]
    public void A_prototype_is_never_live_nor_found()
    {
        using var h = new EngineHarness();
        var template = new Template<Counter>("counted", root => root.AddComponent<Counter>());

        var prototype = template.Prototype(h.World);
        h.Frames(5);

        Assert.Equal(0, prototype.Updates);
        Assert.Null(h.World.FindObjectOfType<Counter>());
        // Asking again with the same world must return the same component, not build a second
        // prototype.
        Assert.Same(prototype, template.Prototype(h.World));
    }

    [Fact]
    public void Lookups_find_components_in_children_and_parents()
    {
        using var h = new EngineHarness();
        var root = h.World.CreateObject("root");
        root.AddComponent<Counter>();
        var child = h.World.CreateObject("child", root.Transform);
        var leaf = h.World.CreateObject("leaf", child.Transform);
        var probe = leaf.AddComponent<ProbesChild>();

        Assert.Same(root.GetComponent<Counter>(), leaf.GetComponentInParent<Counter>());
        Assert.Same(probe, root.GetComponentInChildren<ProbesChild>());
        // The leaf itself stays switched on, but an inactive ancestor is enough to hide it from
        // the default search.
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<ProbesChild>());
        Assert.Same(probe, root.GetComponentInChildren<ProbesChild>(includeInactive: true));
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_enables_them()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var parent = h.World.CreateObject("parent");
        var child = h.World.CreateObject("child", parent.Transform).AddComponent<Journaled>();
        child.Journal = journal;

        // The OnEnable from creation went to the component's first list, so the journal holds just
        // these two switches. No frame runs between them, so the callbacks must fire inside
        // SetActive.
        parent.SetActive(false);
        parent.SetActive(true);

        Assert.Equal(["c.OnDisable", "c.OnEnable"], journal);
    }

    private sealed class ProbesChild : Component
    {
        /// <summary>
        /// Has to be set before the component wakes, which works inside a template's builder; left
        /// null, Awake does nothing.
        /// </summary>
        public Action<GameObject>? OnAwake { get; set; }

        protected internal override void Awake() => OnAwake?.Invoke(GameObject);
    }

    private sealed class SpawnsOnce : Component
    {
        public Action<World>? OnSpawn { get; set; }

        protected internal override void Update()
        {
            OnSpawn?.Invoke(World);
            // Cleared so that the second frame spawns nothing; otherwise the test's variable would
            // point to a newer Counter with no updates yet.
            OnSpawn = null;
        }
    }

    private sealed class DestroysInUpdate : Component
    {
        public GameObject? Target { get; set; }

        protected internal override void Update() => World.Destroy(Target);
    }

    private sealed class ObservesInLateUpdate : Component
    {
        public GameObject? Target { get; set; }

        public bool SawDestroyed { get; private set; }

        /// <summary>
        /// Accumulates with OR, so one sighting in any frame sticks.
        /// </summary>
        protected internal override void LateUpdate() => SawDestroyed |= Target!.IsDestroyed;
    }

    private sealed class FindsSiblingOnDestroy : Component
    {
        public bool FoundSibling { get; private set; }

        protected internal override void OnDestroy() => FoundSibling = GetComponent<Counter>() != null;
    }

    private sealed class Throws : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class FailingSink : ILogSink
    {
        private int calls;

        public int Calls => Volatile.Read(ref calls);

        public void Write(LogLevel level, string line)
        {
            // Counts before throwing, so Calls proves the sink was reached even though it never
            // writes a line. The increment is atomic because lines may arrive from several
            // threads.
            Interlocked.Increment(ref calls);
            throw new InvalidOperationException("the sink's writer is gone");
        }
    }

    private sealed class OneObjectScene : Scene
    {
        public override string Name => "one";

        public override void Build(World world) => world.CreateObject("from scene");
    }
}
