/*
 * Runs the real game scene, holds the spider high above the start and checks that the wall strips
 * there are shown and reach the top of the view.
 */
using Silkfall.Game.Character;
using Silkfall.Game.Core;
using Silkfall.Game.Level;
using Silkfall.Game.Scenarios;

namespace Silkfall.Game.Tests.Level;

public sealed class ShaftCapGameTests
{
    [Fact]
    public void In_the_game_the_walls_above_the_start_are_drawn_when_the_spider_climbs()
    {
        using var t = new TestWorld(1, runStartupHooks: false);
        t.World.RunStartupHooks(Scenes.StartupHooks);
        t.World.LoadScene(new GameScene(new LaunchOptions { Seed = 1 }));
        t.Step(2);
        var manager = GameManager.GetInstance(t.World)!;
        manager.StartGame();
        var body = ((CharacterController)manager.character!).GetRB()!;
        for (var i = 0; i < 240; i++)
        {
            // Position and velocity are set again before each step, or the body would drift from
            // height 60 while the camera catches up over the 240 steps.
            body.Position = new System.Numerics.Vector2(0f, 60f);
            body.Velocity = System.Numerics.Vector2.Zero;
            t.Step(1);
        }

        var cap = t.World.FindObjectOfType<ShaftCap>()!;
        var viewTop = manager.mainCamera!.Transform.Position.Y + 20f;
        Assert.True(cap.StandsAt + cap.DrawnHeight >= viewTop, $"drawn to {cap.StandsAt + cap.DrawnHeight}, view top {viewTop}");
        Assert.All(cap.strips, s => Assert.True(s.Enabled && s.GameObject.ActiveInHierarchy));
    }
}
