/*
 * Exercises TemplatePool through Rig, which builds a world, a holder and a template whose
 * instances carry a Bead and a Tally. Tests take instances under a parent, give them back and then
 * compare build serials, counts and the text the Bead hooks wrote. The serial tells which instance
 * came back, and BuiltCount tells whether the pool built or reused. A Rig owns its world, so a
 * test disposes it at the end and shares no pool with another test.
 */
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Tests.Storage;

namespace Silkfall.Engine.Tests.Core;

[Collection(QuietCollection.Name)]
public class TemplatePoolTests
{
    private const int BEAD_LAYER = 3;

    /// <summary>A pooled thing that writes down what it hears, and whether it was on and where it hung then.</summary>
    private sealed class Bead : Component, IPoolable
    {
        // Written only when a test listens.
        public List<string>? heard;

        /// <summary>
        /// Set from Rig's build counter, so the first instance built is 1 and expected orders can
        /// be written as plain numbers.
        /// </summary>
        public int serial;

        // Given back with this one, as a ledge gives back its rock pieces.
        public (Bead Part, TemplatePool<Bead> Pool)? part;

        /// <summary>
        /// When heard is null the argument isn't evaluated either, so no string is built. The
        /// allocation test depends on that.
        /// </summary>
        void IPoolable.OnTakenFromPool() => heard?.Add($"taken {Where()}");

        void IPoolable.OnPutAway()
        {
            heard?.Add($"put away {Where()}");
            if (part is { } p)
            {
                // Cleared before the nested give-back, so the part is returned once per assignment
                // even if this hook runs again. The nested call runs the part's own hooks while
                // this object's put-away is still under way.
                part = null;
                p.Pool.GiveBack(p.Part);
            }
        }

        private string Where() => $"{(GameObject.ActiveSelf ? "on" : "off")} under {Transform.Parent?.GameObject.Name ?? "none"}";
    }

    /// <summary>A second hook on the same object, after the bead's.</summary>
    private sealed class Tally : Component, IPoolable
    {
        public int putAway;

        void IPoolable.OnPutAway() => putAway++;
    }

    private sealed class Rig : IDisposable
    {
        private int built;

        public Rig(PoolSettings settings)
        {
            Holder = Harness.World.CreateObject("holder").Transform;
            Template = new Template<Bead>("Bead", root =>
            {
                // Building draws a number, as sprite variants do.
                root.World.Random.NextUInt();
                // Runs once per build, so serial counts builds and not takes. Bead goes on before
                // Tally; the nested give-back test needs Tally to be the later hook.
                root.AddComponent<Bead>().serial = ++built;
                root.AddComponent<Tally>();
            })
            { Layer = BEAD_LAYER };
            Pool = new TemplatePool<Bead>(Template, Holder, settings);
        }

        public EngineHarness Harness { get; } = new();

        public Transform Holder { get; }

        public Template<Bead> Template { get; }

        public TemplatePool<Bead> Pool { get; }

        public Transform Parent(string name) => Harness.World.CreateObject(name).Transform;

        public void Dispose() => Harness.Dispose();
    }

    private static PoolSettings Settings(PoolOrder order, int capacity = 16, bool restoreLayer = false) => new(order, capacity, restoreLayer);

    [Theory]
    [InlineData(PoolOrder.NewestFirst, new[] { 3, 2, 1 })]
    [InlineData(PoolOrder.OldestFirst, new[] { 1, 2, 3 })]
    public void Waiting_instances_come_back_in_the_pool_s_order(PoolOrder order, int[] expected)
    {
        using var rig = new Rig(Settings(order));
        var parent = rig.Parent("rope");
        var beads = new[] { rig.Pool.Take(parent), rig.Pool.Take(parent), rig.Pool.Take(parent) };
        foreach (var bead in beads)
        {
            rig.Pool.GiveBack(bead);
        }

        // Array elements are evaluated left to right, so the array records the order of the three
        // takes. With serials 1, 2, 3 given back in that order, newest first yields 3, 2, 1.
        var again = new[] { rig.Pool.Take(parent).serial, rig.Pool.Take(parent).serial, rig.Pool.Take(parent).serial };
        Assert.Equal(expected, again);
        Assert.Equal(3, rig.Pool.BuiltCount);
    }

    [Theory]
    [InlineData(PoolOrder.NewestFirst)]
    [InlineData(PoolOrder.OldestFirst)]
    public void Past_its_capacity_the_pool_grows_and_loses_nothing(PoolOrder order)
    {
        // Capacity 2, and the oldest taken first, so the waiting ones wrap around the end before it grows.
        using var rig = new Rig(Settings(order, capacity: 2));
        var parent = rig.Parent("rope");
        var a = rig.Pool.Take(parent);
        var b = rig.Pool.Take(parent);
        var c = rig.Pool.Take(parent);
        var d = rig.Pool.Take(parent);
        rig.Pool.GiveBack(a);
        rig.Pool.GiveBack(b);
        // Serials 1 and 2 are waiting. Oldest first takes 1 and puts it back behind 2, so after c
        // and d the order is 2, 1, 3, 4. Newest first takes 2 and puts it back on top, leaving 1,
        // 2, 3, 4, which is read from the end as 4, 3, 2, 1.
        var first = rig.Pool.Take(parent);
        rig.Pool.GiveBack(first);
        rig.Pool.GiveBack(c);
        rig.Pool.GiveBack(d);

        var taken = new List<int>();
        while (rig.Pool.WaitingCount > 0)
        {
            taken.Add(rig.Pool.Take(parent).serial);
        }

        int[] expected = order == PoolOrder.OldestFirst ? [2, 1, 3, 4] : [4, 3, 2, 1];
        Assert.Equal(expected, taken);
        Assert.Equal(4, rig.Pool.BuiltCount);
    }

    [Fact]
    public void The_pool_grows_to_the_most_in_use_at_once_and_then_builds_no_more()
    {
        using var rig = new Rig(Settings(PoolOrder.NewestFirst));
        var parent = rig.Parent("rope");
        var inUse = new List<Bead>();
        // The peaks build 2, then 3 more, then none, since 3, 5 and 1 fit in the five already
        // built. Building afresh in each round would give 16.
        foreach (var peak in (int[])[2, 5, 3, 5, 1])
        {
            while (inUse.Count < peak)
            {
                inUse.Add(rig.Pool.Take(parent));
            }

            foreach (var bead in inUse)
            {
                rig.Pool.GiveBack(bead);
            }

            inUse.Clear();
        }

        Assert.Equal(5, rig.Pool.BuiltCount);
        Assert.Equal(5, rig.Pool.WaitingCount);
        Assert.Equal(5, rig.Holder.ChildCount);
    }

    [Fact]
    public void A_given_back_instance_waits_switched_off_under_the_holder_and_comes_back_on_under_its_new_parent()
    {
        using var rig = new Rig(Settings(PoolOrder.NewestFirst));
        var bead = rig.Pool.Take(rig.Parent("rope"));
        bead.heard = [];

        Assert.True(rig.Pool.GiveBack(bead));
        Assert.False(bead.GameObject.ActiveSelf);
        Assert.Same(rig.Holder, bead.Transform.Parent);
        Assert.True(rig.Pool.IsWaiting(bead));

        var again = rig.Pool.Take(rig.Parent("net"));
        Assert.Same(bead, again);
        Assert.True(again.GameObject.ActiveInHierarchy);
        Assert.False(rig.Pool.IsWaiting(bead));

        // Put away while still on, where it was used; handed out already in place and before it wakes. A
        // fresh instance hears nothing: it is as its template built it.
        Assert.Equal(["put away on under rope", "taken off under net"], bead.heard);
    }

    [Fact]
    public void Every_hook_of_an_instance_runs_even_when_one_gives_another_instance_back()
    {
        using var rig = new Rig(Settings(PoolOrder.NewestFirst));
        var parent = rig.Parent("rope");
        var whole = rig.Pool.Take(parent);
        var piece = rig.Pool.Take(parent);
        // The piece goes back from inside the whole's first hook. If the nested call disturbed the
        // outer one, the whole's Tally could be missed or counted twice, so both counts must be 1
        // and both instances must wait.
        whole.part = (piece, rig.Pool);

        rig.Pool.GiveBack(whole);

        Assert.Equal(1, whole.GetComponent<Tally>()!.putAway);
        Assert.Equal(1, piece.GetComponent<Tally>()!.putAway);
        Assert.Equal(2, rig.Pool.WaitingCount);
    }

    [Fact]
    public void An_instance_given_back_twice_waits_once_and_is_handed_to_one_user()
    {
        using var rig = new Rig(Settings(PoolOrder.NewestFirst));
        using var log = new LogCapture("given back to the pool of Template 'Bead' while already in it");
        var parent = rig.Parent("rope");
        var bead = rig.Pool.Take(parent);

        Assert.True(rig.Pool.GiveBack(bead));
        // Accepting it twice would let two takes return the same bead. Refusal is shown by false,
        // one warning and a count of 1; the second take below then has to build.
        Assert.False(rig.Pool.GiveBack(bead));

        Assert.Equal(1, rig.Pool.WaitingCount);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Same(bead, rig.Pool.Take(parent));
        Assert.NotSame(bead, rig.Pool.Take(parent));
    }

    [Fact]
    public void A_waiting_instance_destroyed_behind_the_pool_s_back_is_skipped_and_a_new_one_built()
    {
        using var rig = new Rig(Settings(PoolOrder.OldestFirst));
        var parent = rig.Parent("rope");
        var doomed = rig.Pool.Take(parent);
        var kept = rig.Pool.Take(parent);
        rig.Pool.GiveBack(doomed);
        rig.Pool.GiveBack(kept);
        // A frame is run before the next take, so that the destruction is complete when the pool
        // meets the dead instance.
        rig.Harness.World.Destroy(doomed.GameObject);
        rig.Harness.Frame();

        Assert.Same(kept, rig.Pool.Take(parent));
        var fresh = rig.Pool.Take(parent);
        Assert.NotSame(doomed, fresh);
        Assert.False(fresh.IsDestroyed);
        // These are doomed, kept and fresh: the count includes the destroyed instance.
        Assert.Equal(3, rig.Pool.BuiltCount);

        // Given back once destroyed, it is not taken in at all.
        Assert.False(rig.Pool.GiveBack(doomed));
        Assert.Equal(0, rig.Pool.WaitingCount);
    }

    [Fact]
    public void Warming_builds_switched_off_spares_without_moving_the_random_sequence()
    {
        using var rig = new Rig(Settings(PoolOrder.NewestFirst));
        var random = rig.Harness.World.Random;
        var before = random.State;
        var prepared = new List<Bead>();

        rig.Pool.Warm(4, prepare: prepared.Add);
        // Rig's template draws a random number per build, so four builds would shift the state
        // unless Warm left it as it was.
        Assert.Equal(before, random.State);
        Assert.Equal(4, prepared.Count);
        Assert.All(prepared, b => Assert.False(b.GameObject.ActiveSelf));
        Assert.All(prepared, b => Assert.Same(rig.Holder, b.Transform.Parent));

        // Counted in instances built: warming again to the same number, or with some in use, builds none.
        var parent = rig.Parent("rope");
        var inUse = rig.Pool.Take(parent);
        // One is in use and three wait, which makes the four asked for, so nothing is built. The
        // three takes below then use up the spares.
        rig.Pool.Warm(4);
        Assert.Equal(4, rig.Pool.BuiltCount);
        Assert.Contains(inUse, prepared);
        for (var i = 0; i < 3; i++)
        {
            rig.Pool.Take(parent);
        }

        Assert.Equal(4, rig.Pool.BuiltCount);
    }

    [Theory]
    [InlineData(true, BEAD_LAYER)]
    [InlineData(false, 9)]
    public void A_reused_instance_goes_back_on_its_template_s_layer_when_asked(bool restore, int expected)
    {
        using var rig = new Rig(Settings(PoolOrder.NewestFirst, restoreLayer: restore));
        var bead = rig.Pool.Take(rig.Parent("rope"));
        Assert.Equal(BEAD_LAYER, bead.GameObject.Layer);
        // A layer other than the template's 3: it must survive reuse when restoring is off and
        // turn back into 3 when it is on.
        bead.GameObject.Layer = 9;
        rig.Pool.GiveBack(bead);

        Assert.Equal(expected, rig.Pool.Take(rig.Parent("rope")).GameObject.Layer);
    }

    [Fact]
    public void Taking_and_giving_back_within_capacity_allocate_nothing()
    {
        using var rig = new Rig(Settings(PoolOrder.OldestFirst, capacity: 8));
        var parent = rig.Parent("rope");
        var held = new Bead[8];
        // Warmed to the same 8 that Cycle takes, so no take has to build during the measurement.
        rig.Pool.Warm(8);

        // Once round first, so the runtime has compiled what it runs.
        Cycle(rig.Pool, parent, held);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            Cycle(rig.Pool, parent, held);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void Cycle(TemplatePool<Bead> pool, Transform parent, Bead[] held)
    {
        // The whole set is held before the first give-back, so a cycle empties the pool and
        // refills it. The caller's array is reused, which keeps the helper itself free of
        // allocation.
        for (var i = 0; i < held.Length; i++)
        {
            held[i] = pool.Take(parent);
        }

        for (var i = 0; i < held.Length; i++)
        {
            pool.GiveBack(held[i]);
        }
    }
}
