using Silkfall.Engine.Core;

namespace Silkfall.Game.Level.Obstacles;

/// <summary>
/// Spawns obstacles by weighted template-and-configuration groups: every template gets the same total
/// weight, shared by its configurations, and the same group never comes twice in a row.
/// </summary>
public class ObstacleSpawner : ObjectSpawnerT<ObstacleObject>
{
    /// <summary>One template in one configuration, with its share of the draw.</summary>
    public readonly record struct SpawnGroup(Template<ObstacleObject> template, int config, int weight);

    /// <summary>Gap below every obstacle, in world units.</summary>
    public int distanceBeforeNext = 10;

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

        for (var i = 0; i < objectTemplates.Length; i++)
        {
            for (var j = 0; j < counts[i]; j++)
            {
                spawnGroups.Add(new SpawnGroup(objectTemplates[i], j, l / counts[i]));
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

        var pick = Random.Range(0, total);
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
