using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Character;
using Silkfall.Game.Core;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Tests.Core;

namespace Silkfall.Game.Tests.Character;

public sealed class DeathImpactTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly GameManager manager;
    private readonly CameraController camera;

    public DeathImpactTests()
    {
        ParticleEmitterTemplate.Register(t.World.Resources);
        camera = t.Add<CameraController>("Camera");
        manager = t.Add<GameManager>();
        manager.GameObject.AddComponent<DeathImpact>();
        manager.mainCamera = camera;
        // The character carries an emitter because the burst is looked up on its object, and a
        // collider in place of the real spider's body.
        manager.characterTemplate = new Template<IRunCharacter>("Doomed", root =>
        {
            root.AddComponent<CircleCollider>().Radius = 0.75f;
            root.AddComponent<ParticleEmitter>();
            root.AddComponent<StandInCharacter>();
        });
        manager.upgradeManagerTemplate = StandInScore.Template;
        manager.levelGeneratorTemplate = StandInLevel.Template;
        t.Step();
        // Camera and templates have to be set by now, since the run is built from them; the step
        // after it lets the new objects start.
        manager.StartGame();
        t.Step();
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void A_death_freezes_time_for_a_moment_then_gives_it_back()
    {
        manager.Death();
        var hitStop = HitStop.Of(t.World);
        Assert.Equal(0f, t.World.Time.TimeScale);

        var held = t.RunUntil(() => !hitStop.IsHolding, 120);
        // The lower bound catches a freeze too short to notice, the upper one a freeze that hangs
        // on; the limit of 120 ends the wait if it never lets go.
        Assert.InRange(held, 4, 20);
        Assert.Equal(1f, t.World.Time.TimeScale);
    }

    [Fact]
    public void A_death_bursts_the_spider_and_shakes_the_camera()
    {
        // Position and emitter are fetched before the death, so the checks do not rely on
        // manager.character still being set afterwards.
        var at = manager.character!.Transform.Position;
        var emitter = manager.character.GameObject.GetComponent<ParticleEmitter>()!;
        manager.Death();

        Assert.NotNull(emitter.LastBurst);
        Assert.True(emitter.LastBurst!.Count > 0);
        Assert.Equal(new Vector2(at.X, at.Y), emitter.LastBurst.Transform.Position2D);
        Assert.True(camera.ShakeCount > 0);
    }

    [Fact]
    public void A_restart_during_the_hold_keeps_its_own_time_scale()
    {
        manager.Death();
        manager.Restart();
        t.World.Time.TimeScale = PauseManager.SLOWDOWN_TIME_SCALE;

        // Thirty steps are more than the longest hold allowed above, so a hold that put back its
        // own scale at the end would have done so by now.
        t.Step(30);
        Assert.False(HitStop.Of(t.World).IsHolding);
        Assert.Equal(PauseManager.SLOWDOWN_TIME_SCALE, t.World.Time.TimeScale);
    }

    [Fact]
    public void A_pause_taken_during_the_hold_outlasts_it()
    {
        manager.Death();
        PauseManager.SetPause(t.World, true);
        t.Step(30);
        Assert.Equal(0f, t.World.Time.TimeScale);
        PauseManager.SetPause(t.World, false);
        // Unpausing must give 1 and not 0: the pause began while time was frozen, and that frozen
        // scale must not be what comes back.
        Assert.Equal(1f, t.World.Time.TimeScale);
    }
}
