using Silkfall.Game.Level;
using Silkfall.Game.Level.Cave;
using Silkfall.Game.Level.Obstacles;
using Silkfall.Game.Level.Templates;

namespace Silkfall.Game.Tests.Level.Obstacles;

public sealed class ObstacleSpawnerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_run_never_lays_the_same_ledge_in_the_same_way_twice_running_and_leans_on_singles_and_pairs(int seed)
    {
        using var rig = new LevelRig(seed);
        var generator = rig.Start(LevelTemplates.Run);
        var obstacles = generator.GetComponent<ObstacleManager>()!;

        // Spawn order: new ones join the end of the column; a pooled one handed out again is a new one, even
        // in the frame it left (it is then far below where it was).
        var seen = new Dictionary<ObstacleObject, float>();
        var laid = new List<(Type kind, int config)>();
        void Look()
        {
            foreach (var o in seen.Keys.ToList())
            {
                if (!obstacles.Objects.Contains(o))
                {
                    seen.Remove(o);
                }
            }

            foreach (var o in obstacles.Objects)
            {
                var y = o.Transform.LocalPosition.Y;
                if (!seen.TryGetValue(o, out var was) || MathF.Abs(was - y) > 5f)
                {
                    laid.Add((o.GetType(), o.configNumber));
                }

                seen[o] = y;
            }
        }

        Look();
        rig.DescendTo(-6000f, 2f, Look);

        Assert.True(laid.Count > 400, $"{laid.Count} ledges");
        var plain = 0;
        var cave = 0;
        for (var i = 0; i < laid.Count; i++)
        {
            if (i > 0)
            {
                Assert.False(laid[i] == laid[i - 1], $"ledge {i} repeats {laid[i].kind.Name} in configuration {laid[i].config}");
            }

            if (laid[i].kind == typeof(CavePlatformSingle) || laid[i].kind == typeof(CavePlatformDouble))
            {
                plain++;
            }

            if (laid[i].kind.IsSubclassOf(typeof(CavePlatform)))
            {
                cave++;
            }
        }

        // Weighed twice the others, single ledges and pairs are well over half the cave's ledges (about
        // 58 %); weighed alike they would be under half. The sky and the dungeon lay their own.
        Assert.True(cave > 150, $"{cave} cave ledges");
        var share = plain / (float)cave;
        Assert.InRange(share, 0.53f, 0.65f);
    }
}
