using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;

namespace Silkfall.Game.Level.Obstacles;

/// <summary>
/// Spawns obstacles by weighted template-and-configuration groups: every template gets its weight's share
/// of the draw (all alike unless weighed), shared equally by its configurations, and the same group never
/// comes twice in a row.
/// </summary>
public class ObstacleSpawner : ObjectSpawnerT<ObstacleObject>
{
    /// <summary>One template in one configuration, with its share of the draw.</summary>
    public readonly record struct SpawnGroup(Template<ObstacleObject> template, int config, int weight);

    /// <summary>Gap below every obstacle, in world units.</summary>
    public int distanceBeforeNext = 10;

    /// <summary>
    /// How often each template comes up against the others, one per template in order (at least 1 each);
    /// empty, or not one per template, weighs every template alike. A weight, not a second listing, so a
    /// template never follows itself in the same configuration.
    /// </summary>
    public int[] templateWeights = [];

    private readonly List<SpawnGroup> spawnGroups = new(16);
    private int previousSpawnGroup = -1;

    public override int GetDistanceBeforeNext() => distanceBeforeNext;

    protected override void Awake()
    {
        spawnGroups.Clear();
        var counts = new int[objectTemplates.Length];
        var l = 1;
        for (var i = 0; i < objectTemplates.Length; i++)
        {
            counts[i] = Math.Max(1, objectTemplates[i].Prototype(World).GetConfigCount());
            l = Lcm(l, counts[i]);
        }

        var weighed = templateWeights.Length == objectTemplates.Length;
        if (!weighed && templateWeights.Length > 0)
        {
            Log.Warning($"=== ObstacleSpawner on '{Name}' has {templateWeights.Length} weights for {objectTemplates.Length} templates; all weigh alike");
        }

        for (var i = 0; i < objectTemplates.Length; i++)
        {
            var weight = weighed ? Math.Max(1, templateWeights[i]) : 1;
            for (var j = 0; j < counts[i]; j++)
            {
                spawnGroups.Add(new SpawnGroup(objectTemplates[i], j, weight * (l / counts[i])));
            }
        }
    }

    public override ObstacleObject Spawn(Transform parent, int y, float xOffset, float xDirection)
    {
        var index = PickGroup();
        var group = spawnGroups[index];
        var o = InstantiateTemplate(group.template, parent, y, xOffset, xDirection);
        o.SetConfigNumber(group.config);
        return o;
    }

    /// <summary>
    /// A weighted draw over every group but the previous one: the same as drawing from a list holding each
    /// index weight times, without building the list.
    /// </summary>
    private int PickGroup()
    {
        if (spawnGroups.Count == 1)
        {
            return 0;
        }

        var total = 0;
        for (var i = 0; i < spawnGroups.Count; i++)
        {
            if (i != previousSpawnGroup)
            {
                total += spawnGroups[i].weight;
            }
        }

        var pick = Layout.Range(0, total);
        for (var i = 0; i < spawnGroups.Count; i++)
        {
            if (i == previousSpawnGroup)
            {
                continue;
            }

            pick -= spawnGroups[i].weight;
            if (pick < 0)
            {
                previousSpawnGroup = i;
                return i;
            }
        }

        previousSpawnGroup = spawnGroups.Count - 1;
        return previousSpawnGroup;
    }

    private static int Lcm(int a, int b) => a / Gcd(a, b) * b;

    private static int Gcd(int a, int b)
    {
        while (b != 0)
        {
            (a, b) = (b, a % b);
        }

        return a;
    }
}
