using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Character;
using Silkfall.Game.Core;

namespace Silkfall.Game.Tests.Character;

/// <summary>A world on a hand-driven clock with a finger to press, drag and lift.</summary>
internal sealed class CharacterRig : IDisposable
{
    public const double FRAME = 1.0 / 120.0;

    public CharacterRig(int seed = 1)
    {
        Clock = new ManualClock();
        World = new World(new WorldOptions { Clock = Clock, Seed = seed });
    }

    public ManualClock Clock { get; }

    public World World { get; }

    public void Frame(double seconds = FRAME)
    {
        Clock.Advance(seconds);
        World.RunFrame();
    }

    public void Frames(int count, double seconds = FRAME)
    {
        for (var i = 0; i < count; i++)
        {
            Frame(seconds);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, double seconds = FRAME)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Frame(seconds);
        }

        return condition();
    }

    /// <summary>The world's layers as the game sets them, and the dispatcher and pause holder a scene has.</summary>
    public CharacterRig WithGameServices()
    {
        CharacterTemplates.ConfigureLayers(World.Physics);
        Dispatcher.Initialize(World);
        PauseManager.Initialize(World);
        return this;
    }

    /// <summary>A static rock slab on the surface layer, centred at <paramref name="center"/>.</summary>
    public GameObject Rock(Vector2 center, Vector2 size, int layer = WebLink.ATTACHABLE_LAYER)
    {
        var rock = World.CreateObject("rock");
        rock.Layer = layer;
        rock.Transform.Position = new Vector3(center, 0f);
        rock.AddComponent<BoxCollider>().Size = size;
        return rock;
    }

    /// <summary>A body shaped and weighted like the spider, without its controller.</summary>
    public CircleCollider Weight(Vector2 at, float mass = CharacterTemplates.CHARACTER_MASS)
    {
        var obj = World.CreateObject("weight");
        obj.Layer = CharacterTemplates.CHARACTER_LAYER;
        obj.Transform.Position = new Vector3(at, 0f);
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.GravityScale = CharacterTemplates.GRAVITY_SCALE;
        body.FreezeRotation = true;
        var circle = obj.AddComponent<CircleCollider>();
        circle.Radius = CharacterTemplates.CHARACTER_RADIUS;
        return circle;
    }

    public WebController Rope(CircleCollider from, Vector2 direction, float breakForce = 5000f)
    {
        var web = CharacterTemplates.Web.Instantiate(World, from.Transform);
        web.tuning = web.tuning with { breakForceMin = breakForce, breakForceMax = breakForce };
        web.Launch(from, direction);
        return web;
    }

    public void Touch(Vector2 screen) => World.Input.SetPointer(0, true, screen);

    public void Lift() => World.Input.SetPointer(0, false, Vector2.Zero);

    public void Dispose() => World.Dispose();
}
