using System.Numerics;
using Silkfall.Engine.Core;

namespace Silkfall.Bench;

/// <summary>
/// How far a 30-unit web rope stretches while the spider swings on it: a level rope released at rest,
/// the worst anchor-to-spider distance over five seconds, for several solver settings, with and without
/// the extra rope joint from the anchor link to the spider.
/// </summary>
internal static class PhysicsRopeBench
{
    private const float RopeLength = 30f;
    private const int Steps = 250;

    public static int Run()
    {
        (int Velocity, int Position)[] settings = [(8, 3), (12, 6), (20, 8), (30, 10)];
        (float Link, float Spider)[] masses = [(0.1f, 1f), (0.05f, 1f), (0.05f, 5f), (0.01f, 5f)];
        Console.WriteLine("worst stretch of a 30-unit rope swinging a spider from level (percent of length)");
        Console.WriteLine("iterations  link kg  spider kg  chain only  chain + anchor joint");
        foreach (var (velocity, position) in settings)
        {
            foreach (var (link, spider) in masses)
            {
                var plain = Stretch(velocity, position, link, spider, anchorJoint: false);
                var carried = Stretch(velocity, position, link, spider, anchorJoint: true);
                Console.WriteLine($"{velocity,4}/{position,-6} {link,7:F2} {spider,9:F1} {plain,11:F1} {carried,16:F1}");
            }
        }

        return 0;
    }

    private static float Stretch(int velocityIterations, int positionIterations, float linkMass, float spiderMass, bool anchorJoint)
    {
        var clock = new ManualClock();
        using var world = new World(new WorldOptions { Clock = clock });
        world.Physics.VelocityIterations = velocityIterations;
        world.Physics.PositionIterations = positionIterations;
        world.Physics.SetLayerCollision(PhysicsScene.RopeLayer, PhysicsScene.RopeLayer, false);
        var spider = PhysicsScene.Body(world, "spider", Vector2.Zero, 0.5f, spiderMass, PhysicsScene.SpiderLayer);
        var anchor = new Vector2(RopeLength, 0f);
        PhysicsScene.Rope(world, spider, anchor, anchorJoint, linkMass);
        var worst = 0f;
        for (var i = 0; i < Steps; i++)
        {
            clock.Advance(GameTime.DefaultFixedDeltaTime);
            world.RunFrame();
            worst = MathF.Max(worst, Vector2.Distance(spider.Position, anchor));
        }

        return 100f * (worst / RopeLength - 1f);
    }
}
