using System.Numerics;
using Silkfall.Game.Core;

namespace Silkfall.Game.Cosmetics.Branching;

/// <summary>
/// A string of lights, coloured in pairs along the rope; while the rope holds the spider every fifth light is
/// lit and the lit set moves on one light a second. A released rope goes dark.
/// </summary>
public sealed class WebModifierChristmasLights : BranchingWebModifier
{
    /// <summary>A light's angle to its segment, radians, alternating in sign.</summary>
    public float angle = MathF.PI / 3f;

    /// <summary>Seconds before the chase moves on one light.</summary>
    public float mode0TimePerLight = 1f;

    /// <summary>One light in this many is lit.</summary>
    public int mode0Modulo = 5;

    private readonly List<ChristmasLight> christmasLights = new(64);
    private float mode0CumulativeDt;
    private int mode0CurrentLightIndex;

    public IReadOnlyList<ChristmasLight> Lights => christmasLights;

    public override BranchingObjectCollector GetCollector() => ChristmasLightCollector.Of(World);

    protected override void InitGeneration()
    {
        christmasLights.Clear();
        mode0CumulativeDt = 0f;
        mode0CurrentLightIndex = 0;
    }

    protected override void CreateHandler(PositionHandler handler, BranchingObject obj, Vector2 linkStart, Vector2 linkEnd, int index)
    {
        if (obj is ChristmasLight light)
        {
            light.SetColor(index % 4 / 2);
            christmasLights.Add(light);
        }

        handler.Set(obj, linkStart, linkEnd, 0.5f, index % 2 == 0 ? angle : -angle);
    }

    protected override void OnDestroyObject(BranchingObject obj)
    {
        if (obj is ChristmasLight light)
        {
            christmasLights.Remove(light);
        }
    }

    protected override void OnReleased()
    {
        base.OnReleased();
        christmasLights.Clear();
    }

    protected override void AfterDecorationsPlaced()
    {
        if (PauseManager.IsPause(World) || controller == null)
        {
            return;
        }

        if (controller.HasSource())
        {
            Chase(Time.DeltaTime);
        }
        else
        {
            for (var i = 0; i < christmasLights.Count; i++)
            {
                christmasLights[i].SetOn(false);
            }
        }
    }

    /// <summary>Moves the lit set on by the whole lights <paramref name="deltaTime"/> completes.</summary>
    internal void Chase(float deltaTime)
    {
        mode0CumulativeDt += deltaTime;
        var k = (int)MathF.Floor(mode0CumulativeDt / mode0TimePerLight);
        mode0CurrentLightIndex = (mode0CurrentLightIndex + k) % mode0Modulo;
        for (var j = 0; j < christmasLights.Count; j++)
        {
            christmasLights[j].SetOn(mode0CurrentLightIndex == j % mode0Modulo);
        }

        mode0CumulativeDt -= k * mode0TimePerLight;
    }
}
