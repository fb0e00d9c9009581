using System.Numerics;
using Silkfall.Engine.Core;

namespace Silkfall.Game.Tests.Character;

/// <summary>Game tests share <see cref="World.Current"/>: they run one at a time.</summary>
[CollectionDefinition(CharacterRig.COLLECTION, DisableParallelization = true)]
public sealed class CharacterCollection
{
}

/// <summary>A world on a hand-driven clock with a finger to press, drag and lift.</summary>
internal sealed class CharacterRig : IDisposable
{
    public const string COLLECTION = "Character world";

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

    public void Touch(Vector2 screen) => World.Input.SetPointer(0, true, screen);

    public void Lift() => World.Input.SetPointer(0, false, Vector2.Zero);

    public void Dispose() => World.Dispose();
}
