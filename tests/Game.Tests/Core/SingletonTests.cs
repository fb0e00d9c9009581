/*
 * Checks that GetInstance of SingletonT answers for one world at a time and follows destruction
 * and deactivation. Startup hooks are turned off, so the worlds hold only what the tests add.
 */
using Silkfall.Engine.Core;
using Silkfall.Game.Core;

namespace Silkfall.Game.Tests.Core;

public sealed class SingletonTests
{
    private sealed class Keeper : SingletonT<Keeper>
    {
    }

    [Fact]
    public void After_its_object_is_destroyed_the_instance_is_looked_up_again()
    {
        using var t = new TestWorld(runStartupHooks: false);
        var first = t.Add<Keeper>();
        Assert.Same(first, Keeper.GetInstance(t.World));

        t.World.Destroy(first.GameObject);
        // No step runs after Destroy, so the object has to stop being found at once.
        Assert.Null(Keeper.GetInstance(t.World));

        var second = t.Add<Keeper>();
        Assert.Same(second, Keeper.GetInstance(t.World));
    }

    [Fact]
    public void A_new_world_never_sees_the_old_worlds_instance()
    {
        Keeper old;
        using (var t = new TestWorld(runStartupHooks: false))
        {
            old = t.Add<Keeper>();
            Assert.Same(old, Keeper.GetInstance(t.World));
        }

        using var next = new TestWorld(runStartupHooks: false);
        // Asked before anything is added here, so an instance remembered from the first world
        // would show up in place of null.
        Assert.Null(Keeper.GetInstance(next.World));
        var fresh = next.Add<Keeper>();
        Assert.Same(fresh, Keeper.GetInstance(next.World));
    }

    [Fact]
    public void Inactive_objects_are_not_found_and_none_is_created()
    {
        using var t = new TestWorld(runStartupHooks: false);
        var hidden = t.Add<Keeper>();
        hidden.GameObject.SetActive(false);

        Assert.Null(Keeper.GetInstance(t.World));
        // The hidden object is the only one, so the failed lookup created nothing.
        Assert.Equal(1, t.World.ObjectCount);
    }
}
