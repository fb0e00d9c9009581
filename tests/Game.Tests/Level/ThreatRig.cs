using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Character;
using Silkfall.Game.Core;
using Silkfall.Game.Level.Navigation;
using Silkfall.Game.Level.Templates;
using Silkfall.Game.Tests.Character;

namespace Silkfall.Game.Tests.Level;

/// <summary>A run with the spider standing on a ledge at the origin, the level's layers set, for one threat placed by hand.</summary>
internal sealed class ThreatRig : IDisposable
{
    public ThreatRig()
    {
        Rig = new CharacterRig().WithGameServices();
        LevelTemplates.ConfigureLayers(World.Physics);
        var camera = CharacterTemplates.CreateCamera(World);
        Rig.Rock(new Vector2(0f, -1.5f), new Vector2(6f, 1f));
        Manager = World.CreateObject("GameManager").AddComponent<GameManager>();
        Manager.mainCamera = camera.GetComponent<CameraController>();
        Manager.characterTemplate = CharacterTemplates.RunCharacter;
        Manager.StartGame();
        Rig.Frames(60);
        Spider = (CharacterController)Manager.character!;
    }

    public CharacterRig Rig { get; }

    public World World => Rig.World;

    public GameManager Manager { get; }

    public CharacterController Spider { get; }

    public Vector2 SpiderAt => Spider.Transform.Position2D;

    public bool SpiderDead => Manager.character == null;

    public void Seconds(double seconds)
    {
        var frames = (int)Math.Round(seconds / CharacterRig.FRAME);
        Rig.Frames(frames);
    }

    public T Place<T>(Template<T> template, Vector2 at) where T : Component
    {
        var o = template.Instantiate(World);
        o.Transform.Position = new Vector3(at, 0f);
        return o;
    }

    public void Dispose() => Rig.Dispose();
}

/// <summary>A navigation path written by hand: its groups are the lines a creature must pass through.</summary>
internal sealed class HandPath : INavigationHandler
{
    public LinkedList<NavPositionRangeGroup> Groups { get; } = new();

    /// <summary>A line at height y with openings between the given bounds (none: a solid floor).</summary>
    public HandPath Line(float y, params (float Min, float Max)[] openings)
    {
        var group = new NavPositionRangeGroup(y);
        foreach (var (min, max) in openings)
        {
            group.AddRange(min, max);
        }

        Groups.AddLast(group);
        return this;
    }

    public Navigator GetNavigator(Transform body, float radius) => new(body, radius, Groups);
}
