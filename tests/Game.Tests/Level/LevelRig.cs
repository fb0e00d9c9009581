using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Game.Level;

namespace Silkfall.Game.Tests.Level;

/// <summary>A world on a hand-driven clock with a marker the generator follows, moved by hand.</summary>
internal sealed class LevelRig : IDisposable
{
    public const double FRAME = 1.0 / 60.0;

    public LevelRig(int seed = 1)
    {
        Clock = new ManualClock();
        World = new World(new WorldOptions { Clock = Clock, Seed = seed });
        Follow = World.CreateObject("followed").Transform;
    }

    public ManualClock Clock { get; }

    public World World { get; }

    public Transform Follow { get; }

    public LevelGenerator? Generator { get; private set; }

    public LevelGenerator Start(Template<LevelGenerator> template, float y = 0f)
    {
        Follow.Position = new Vector3(0f, y, 0f);
        Generator = template.Instantiate(World);
        Generator.SetPositionFollow(Follow);
        Frame();
        return Generator;
    }

    public void Frame(double seconds = FRAME)
    {
        Clock.Advance(seconds);
        World.RunFrame();
    }

    /// <summary>Moves the followed marker to <paramref name="y"/> and runs a frame.</summary>
    public void MoveTo(float y)
    {
        Follow.Position = new Vector3(Follow.Position.X, y, 0f);
        Frame();
    }

    /// <summary>Descends from the marker's height to <paramref name="y"/> in steps of <paramref name="perFrame"/>.</summary>
    public void DescendTo(float y, float perFrame, Action? eachFrame = null)
    {
        while (Follow.Position.Y > y)
        {
            MoveTo(MathF.Max(y, Follow.Position.Y - perFrame));
            eachFrame?.Invoke();
        }
    }

    public void Dispose() => World.Dispose();
}
