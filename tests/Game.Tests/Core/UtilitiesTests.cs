/*
 * Covers the small helpers: conversion between height and distance, rotation, the object pool, the
 * aligner and the startup hooks. Distance grows as y falls, one unit for every ten of height, and
 * never goes below zero. The pool tests use Bead and BeadPool and depend on the order in which
 * instances are given back, since the pool works as a queue.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Game.Core;

namespace Silkfall.Game.Tests.Core;

public sealed class UtilitiesTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(5f, 0)]
    [InlineData(-9.99f, 0)]
    [InlineData(-10f, 1)]
    [InlineData(-25f, 2)]
    [InlineData(-29.9f, 2)]
    [InlineData(-30f, 3)]
    public void Height_becomes_whole_distance_units_going_down(float y, int distance)
    {
        // Part units are cut off: -29.9 is 2.99 units down and gives 2, while -30 gives 3. Heights
        // above zero give 0.
        Assert.Equal(distance, DistanceUtils.YToDistance(y));
    }

    [Theory]
    [InlineData(7, -70f)]
    [InlineData(0, 0f)]
    [InlineData(-3, 0f)]
    [InlineData(300_000_000, -3_000_000_000f)]
    public void Distance_becomes_height(int distance, float y)
    {
        // Negative distances give 0. In the last row 300,000,000 × 10 is beyond the range of int,
        // so the product has to be formed in floating point.
        Assert.Equal(y, DistanceUtils.DistanceToY(distance));
    }

    [Theory]
    [InlineData(-0.01f)]
    [InlineData(-17.5f)]
    [InlineData(-123.456f)]
    public void Round_trip_lands_on_the_last_whole_unit_reached(float y)
    {
        // For example, -17.5 gives distance 1 and then height -10, which is above y by less than
        // one unit.
        var back = DistanceUtils.DistanceToY(DistanceUtils.YToDistance(y));
        Assert.InRange(back, y, y + DistanceUtils.distanceMultiplier);
        Assert.Equal(0f, back % DistanceUtils.distanceMultiplier);
    }

    [Fact]
    public void Rotate_turns_counter_clockwise()
    {
        var r = Utils.Rotate(new Vector2(1f, 0f), MathF.PI / 2f);
        // Compared to five decimals because the float cosine of π/2 is not exactly 0.
        Assert.Equal(0f, r.X, 5);
        Assert.Equal(1f, r.Y, 5);
    }

    private sealed class Bead : Component
    {
        /// <summary>
        /// A mark left on an instance, to show whether the pool resets what it hands out again.
        /// </summary>
        public int uses;
    }

    private sealed class BeadPool : GarbageCollector<Bead>
    {
    }

    [Fact]
    public void The_pool_hands_back_the_same_instance_active_and_as_it_was_left()
    {
        using var t = new TestWorld();
        var pool = t.Add<BeadPool>();
        // The pool builds its instances from this template, so it must be set before the first
        // NewObject.
        pool.objectTemplate = new Template<Bead>("Bead", root => root.AddComponent<Bead>());

        var a = pool.NewObject();
        var b = pool.NewObject();
        a.uses = 3;
        pool.DestroyObject(a);
        pool.DestroyObject(b);
        Assert.False(a.GameObject.ActiveSelf);

        var again = pool.NewObject();
        Assert.Same(a, again);
        Assert.True(again.GameObject.ActiveInHierarchy);
        // The pool resets nothing, so whoever takes an instance has to clear what its last use
        // left behind.
        Assert.Equal(3, again.uses);
        Assert.Same(pool.Transform, again.Transform.Parent);

        // Two were ever in use at once, so two exist.
        pool.NewObject();
        // The call above took b and emptied the queue without building a third. Given back, a
        // stays a child of the pool, so the count covers instances in use and waiting alike.
        pool.DestroyObject(a);
        Assert.Equal(2, pool.Transform.ChildCount);
    }

    [Fact]
    public void The_pool_reuses_the_instance_waiting_longest_and_queues_one_given_back_twice_once()
    {
        using var t = new TestWorld();
        var pool = t.Add<BeadPool>();
        pool.objectTemplate = new Template<Bead>("Bead", root => root.AddComponent<Bead>());
        var a = pool.NewObject();
        var b = pool.NewObject();
        var c = pool.NewObject();

        pool.DestroyObject(b);
        pool.DestroyObject(a);
        // The second return of b neither adds an entry nor moves it to the back, so the queue
        // stays b, a and then c.
        pool.DestroyObject(b);
        pool.DestroyObject(c);

        Assert.Equal(3, pool.PooledCount);
        Assert.Same(b, pool.NewObject());
        Assert.Same(a, pool.NewObject());
        Assert.Same(c, pool.NewObject());
        // The queue is empty by now, so this call builds a fourth instance.
        Assert.NotSame(b, pool.NewObject());
    }

    [Fact]
    public void The_aligner_keeps_its_object_upright_under_a_turning_parent()
    {
        using var t = new TestWorld();
        var parent = t.World.CreateObject("Parent");
        var child = t.World.CreateObject("Child", parent.Transform);
        child.AddComponent<Aligner>();

        parent.Transform.Rotation = 40f;
        // The child would turn by 40 with its parent; Aligner puts it back to 0 during a step, so
        // the check has to follow one.
        t.Step();
        Assert.Equal(0f, child.Transform.Rotation, 4);
    }

    [Fact]
    public void Startup_hooks_bring_up_one_persistent_dispatcher_and_pause_manager()
    {
        using var t = new TestWorld();
        t.World.RunStartupHooks(GameStartup.Hooks);

        // Assert.Single fails on two as well as on none, so a hook that added a second object
        // beside an existing one would be caught.
        Assert.Single(t.World.Objects, o => o.Name == "Dispatcher");
        Assert.Single(t.World.Objects, o => o.Name == "PauseManager");
        Assert.True(t.World.Find("Dispatcher")!.IsPersistent);
        Assert.True(t.World.Find("PauseManager")!.IsPersistent);
    }
}
