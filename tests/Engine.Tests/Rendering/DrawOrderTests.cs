/*
 * Checks that CollectSorted lists renderers by sorting layer, then sorting order, then creation
 * order, and that repeating it allocates nothing. It belongs to the quiet collection because it
 * counts the thread's allocated bytes.
 */
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Engine.Tests.Rendering;

[Collection(QuietCollection.Name)]
public sealed class DrawOrderTests
{
    [Fact]
    public void Renderers_come_by_layer_then_order_then_age_and_sorting_them_every_frame_allocates_nothing()
    {
        using var world = new World(new WorldOptions { Clock = new ManualClock() });
        SpriteRenderer Sprite(string name, int layer, int order)
        {
            var sprite = world.CreateObject(name).AddComponent<SpriteRenderer>();
            sprite.SortingLayer = layer;
            sprite.SortingOrder = order;
            return sprite;
        }

        // "back late" and "back first" share a layer and an order, so the one created earlier
        // comes first, whatever the names say.
        Sprite("front", 2, 0);
        Sprite("back late", 0, 5);
        Sprite("middle", 1, -3);
        Sprite("back first", 0, 5);
        Sprite("back early", 0, -1);
        var sorted = new List<Renderer>(8);
        world.Renderers.CollectSorted(sorted);
        Assert.Equal(["back early", "back late", "back first", "middle", "front"], sorted.Select(r => r.GameObject.Name));

        // Counting starts after one collection has run, and the list has room for eight, so five
        // renderers never make it grow.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            world.Renderers.CollectSorted(sorted);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
