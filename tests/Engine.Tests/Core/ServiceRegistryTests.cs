/*
 * Checks that a world's services are held per type and per world: GetOrAdd makes one, Get throws
 * when there is none and Find returns null. Set replaces, and Remove acts just on the instance
 * that is registered.
 */
using Silkfall.Engine.Core;

namespace Silkfall.Engine.Tests.Core;

public sealed class ServiceRegistryTests
{
    private sealed class Counter
    {
        public int Value;
    }

    [Fact]
    public void Each_world_keeps_its_own_one_of_each_kind()
    {
        using var a = new World();
        using var b = new World();

        a.Services.GetOrAdd<Counter>().Value = 3;
        Assert.Same(a.Services.GetOrAdd<Counter>(), a.Services.Get<Counter>());
        Assert.Equal(3, a.Services.Get<Counter>().Value);
        Assert.Null(b.Services.Find<Counter>());
        Assert.Throws<InvalidOperationException>(() => b.Services.Get<Counter>());
    }

    [Fact]
    public void Removing_an_old_service_leaves_its_replacement()
    {
        var registry = new ServiceRegistry();
        var old = new Counter();
        var replacement = new Counter();
        registry.Set(old);
        registry.Set(replacement);

        // The type's place now holds the replacement, so removing the old one returns false and
        // changes nothing.
        Assert.False(registry.Remove(old));
        Assert.Same(replacement, registry.Find<Counter>());
        Assert.True(registry.Remove(replacement));
        Assert.False(registry.Contains<Counter>());
    }
}
