/*
 * Shows that watching a ghost leaves the live daily run untouched. The same scripted run is played
 * three times from one seed: first to record a best run for the shelf, then with the ghost
 * switched on, then with it off. The last two must agree in their result and in the exact position
 * of each active body.
 */
using Silkfall.Engine.Input;
using Silkfall.Engine.Physics;
using Silkfall.Game.Core;
using Silkfall.Game.Replays;
using Silkfall.Game.Scenarios;

namespace Silkfall.Game.Tests.Replays;

public sealed class DailyGhostTests
{
    private const int SEED = 21;

    [Fact]
    public void The_ghost_of_the_days_best_run_plays_beside_the_live_run_and_never_changes_it()
    {
        var shelf = new MemoryReplayShelf();
        using (var best = DailyRun(shelf: null, ghost: false))
        {
            var result = best.LastResult!.Value;
            // The replay is shelved under the day read from that game's own clock, since a daily
            // ghost belongs to one day's shaft.
            shelf.Keep(ReplayKind.Daily, new ReplayClaim(result.RunId, result.Level, result.Distance, false), DailyShaft.DayOf(best.World.Time.Clock.UtcNow), best.Replay(ReplayKind.Daily));
        }

        var ghostFrames = 0;
        using var withGhost = DailyRun(shelf, ghost: true, during: game =>
        {
            // The ghost may not exist at every check, so the last frame count seen is kept. It is
            // tested later, because equal runs prove nothing if no ghost played.
            if (game.World.FindObjectOfType<DailyGhost>()?.GhostWorld is { } ghostWorld)
            {
                ghostFrames = (int)ghostWorld.Time.FrameCount;
            }
        });
        using var without = DailyRun(shelf, ghost: false);

        Assert.True(ghostFrames > 100, $"the ghost played {ghostFrames} frames");
        Assert.Equal(without.LastResult, withGhost.LastResult);
        Assert.Equal(BodyHash(without), BodyHash(withGhost));
    }

    /// <summary>
    /// Plays one daily run and ends it. The shelf and the ghost setting go in before the first
    /// frame, so they are in place when the run starts from the menu.
    /// </summary>
    private static RecordedGame DailyRun(MemoryReplayShelf? shelf, bool ghost, Action<RecordedGame>? during = null)
    {
        var game = new RecordedGame(SEED, new LaunchOptions { Autoplay = false });
        if (shelf != null)
        {
            game.World.Services.Set<IReplayShelf>(shelf);
        }

        game.World.Preferences.SetInt(DailyGhost.SETTING_KEY, ghost ? 1 : 0);
        game.Frames(60);
        game.Press(NavigationKey.Down);
        game.Press(NavigationKey.Down);
        game.Press(NavigationKey.Submit);
        Assert.True(game.RunUntil(() => game.Manager.State.Phase == RunPhase.Running, 600));
        for (var i = 0; i < 8; i++)
        {
            // Seventy frames is a single pass of SwipeFor, and each call begins on the left, so
            // all eight swipes go left. The callback runs between them.
            ReplayPlaybackTests.SwipeFor(game, 70);
            during?.Invoke(game);
        }

        // Ending the run through a restart is what fills LastResult, which the test reads.
        game.RestartFromPause();
        return game;
    }

    /// <summary>
    /// Folds the raw bits of each position into one number, so even the smallest float difference
    /// counts. The fold depends on order: both worlds must list their bodies in the same sequence.
    /// </summary>
    private static ulong BodyHash(RecordedGame game)
    {
        var hash = 14695981039346656037UL;
        foreach (var obj in game.World.Objects)
        {
            if (!obj.IsDestroyed && obj.ActiveInHierarchy && obj.GetComponent<Rigidbody>() is { } body)
            {
                hash = (hash ^ (ulong)BitConverter.SingleToInt32Bits(body.Position.X)) * 1099511628211UL;
                hash = (hash ^ (ulong)BitConverter.SingleToInt32Bits(body.Position.Y)) * 1099511628211UL;
            }
        }

        return hash;
    }
}
