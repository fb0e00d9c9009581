/*
 * Checks when a world calls its IWorldSystem and what it reports. The system and the journaled
 * component write to one shared list, so the order of its entries is the order of the calls.
 */
using System.Numerics;
using Silkfall.Engine.Core;

namespace Silkfall.Engine.Tests.Core;

public class WorldSystemTests
{
    [Fact]
    public void A_system_starts_each_frame_after_input_is_read_and_before_any_component_runs()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        h.World.CreateObject("a").AddComponent<Journaled>().Journal = journal;
        // Added after the component, so the component's attachment is not in the journal.
        h.World.AddSystem(new JournalSystem(h.World, journal));
        h.World.Input.SetPointer(0, true, new Vector2(10f, 10f));

        // A frame as long as one fixed step gives one FixedUpdate per frame. The pointer stays
        // down, so both frames see a touch.
        h.Frame(h.World.Time.FixedDeltaTime);
        h.Frame(h.World.Time.FixedDeltaTime);

        Assert.Equal(
            [
                "frame, 1 touch", "c.Start", "c.FixedUpdate", "c.Update", "c.LateUpdate",
                "frame, 1 touch", "c.FixedUpdate", "c.Update", "c.LateUpdate",
            ],
            journal);
    }

    [Fact]
    public void Systems_hear_components_come_and_go_and_objects_change_parent()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        h.World.AddSystem(new JournalSystem(h.World, journal));
        var parent = h.World.CreateObject("parent");
        var child = h.World.CreateObject("child");

        var counter = child.AddComponent<Counter>();
        child.Transform.SetParent(parent.Transform);
        child.Transform.SetParent(null);
        // No frame is run in this test, so the calls have to arrive during the change itself.
        h.World.Destroy(counter);

        Assert.Equal(
            [
                "attached Counter to child",
                "child moved from (root) to parent",
                "child moved from parent to (root)",
                "detached Counter from child",
            ],
            journal);
    }

    private sealed class JournalSystem(World world, List<string> journal) : IWorldSystem
    {
        public void OnFrameStart() => journal.Add($"frame, {world.Input.TouchCount} touch");

        /// <summary>
        /// Called once the new parent is in place, so the old one has to come as an argument. Null
        /// stands for the root.
        /// </summary>
        public void OnParentChanged(Transform transform, Transform? oldParent) =>
            journal.Add($"{transform.GameObject.Name} moved from {oldParent?.GameObject.Name ?? "(root)"} to {transform.Parent?.GameObject.Name ?? "(root)"}");

        public void OnComponentAttached(Component component) =>
            journal.Add($"attached {component.GetType().Name} to {component.GameObject.Name}");

        /// <summary>
        /// The component must still know its object at this point.
        /// </summary>
        public void OnComponentDetached(Component component) =>
            journal.Add($"detached {component.GetType().Name} from {component.GameObject.Name}");
    }
}
