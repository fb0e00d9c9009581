/*
 * Checks which leaderboard entries are queued as distance lines and when the queued ones appear in
 * the shaft. The thinning tests call ChooseLines or GetValidEntryIndex directly on a bare world
 * and read entriesToAdd, which runs from shallowest to deepest. The others play a run through
 * DistanceLineRig, where a move of the spider shows in the lines only after the next step. Where
 * the platform's timing is OnDeliver, the sign-in answer has to be delivered before the run
 * starts, so that the fetch is a real one that can stay open.
 */
using Silkfall.Engine.Platform;
using Silkfall.Engine.Platform.Testing;
using Silkfall.Game.Services.DistanceLines;
using Silkfall.Game.Services.GameServices;
using Silkfall.Game.Tests.Data;

namespace Silkfall.Game.Tests.Services.DistanceLines;

public class DistanceLineManagerTests
{
    [Fact]
    public void Of_two_players_five_apart_only_one_gets_a_line_and_one_too_close_to_the_best_gets_none()
    {
        var picked = new HashSet<int>();
        // One seed can show only one pick, so the choice is repeated over forty seeds and the
        // outcomes are gathered in a set.
        for (var seed = 0; seed < 40; seed++)
        {
            using var t = new TestWorld(seed);
            var lines = t.Add<DistanceLineManager>();
            t.Step();
            lines.ChooseLines([new("best", 100, false), new("close", 95, false), new("a", 80, false), new("b", 75, false)]);

            var queued = Scores(lines);
            // 95 goes because it is five below the best, and 80 and 75 are five apart, so one of
            // them goes too: four entries leave 80 or 75, then 100.
            Assert.Equal(2, queued.Count);
            Assert.Equal(100, queued[^1]);
            Assert.Contains(queued[0], new[] { 80, 75 });
            picked.Add(queued[0]);
        }

        // Chosen at random, so both come up.
        Assert.Equal(2, picked.Count);
    }

    [Fact]
    public void The_players_own_entry_is_never_thinned_away()
    {
        using var t = new TestWorld();
        var lines = t.Add<DistanceLineManager>();
        t.Step();

        // Three short of the day's best, but the player's: it keeps its own line.
        lines.ChooseLines([new("other", 50, false), new("me", 47, true), new("x", 30, false), new("y", 28, false), new("z", 27, false)]);

        var queued = Scores(lines);
        Assert.Equal(3, queued.Count);
        Assert.Contains(queued[0], new[] { 30, 28, 27 });
        // 47 stays although it is only three short of 50, while 30, 28 and 27 are reduced to one
        // as usual.
        Assert.Equal([47, 50], queued.GetRange(1, 2));
        Assert.True(Entries(lines)[1].isPlayer);
    }

    [Fact]
    public void The_player_inside_a_cluster_is_the_one_picked()
    {
        using var t = new TestWorld();
        var lines = t.Add<DistanceLineManager>();
        t.Step();

        // The list is best first and the cluster's top is 40. The player at 35 is five below it
        // and still inside, so index 2 must come back instead of a random member.
        var list = new List<LeaderboardEntry> { new("a", 40, false), new("b", 38, false), new("me", 35, true), new("c", 31, false) };
        Assert.Equal(2, lines.GetValidEntryIndex(list, 0));
        // Past the cluster (more than m − 1 below its top) the walk stops before the player.
        list[2] = new LeaderboardEntry("me", 30, true);
        // 30 is ten below the top, so only 40 and 38, at indexes 0 and 1, may be picked.
        Assert.InRange(lines.GetValidEntryIndex(list, 0), 0, 1);
    }

    [Fact]
    public void Lines_come_one_a_frame_between_m_and_2m_ahead_the_deepest_with_the_badge()
    {
        using var rig = new DistanceLineRig(p => DistanceLineRig.Today(p, "slkf-depth-00001", ("a", 5), ("b", 15), ("c", 18), ("player-1", 40), ("d", 70)));
        rig.StartRun();
        rig.T.Step();

        // 5 is behind reach and dropped; of 15 and 18 (a cluster) one is queued; 40, 70 wait.
        var first = Assert.Single(rig.LineDistances());
        Assert.Contains(first, new[] { 15, 18 });

        rig.MoveTo(25);
        rig.T.Step();
        Assert.Single(rig.LineDistances());
        rig.MoveTo(29);
        rig.T.Step();
        // At 29 the entry at 40 is eleven ahead and must be the newest line. Its badge stays off
        // because 70, still to come, is deeper.
        Assert.Equal(40, rig.LineDistances()[^1]);
        Assert.False(Badge(rig.Lines.Lines[^1]).Enabled);

        rig.MoveTo(55);
        rig.T.Step();
        var top = rig.Lines.Lines[^1];
        Assert.Equal(70, top.Entry.score);
        Assert.True(Badge(top).Enabled);
    }

    [Fact]
    public void An_entry_already_passed_when_a_late_fetch_arrives_is_dropped()
    {
        using var rig = new DistanceLineRig(p =>
        {
            DistanceLineRig.Today(p, "slkf-depth-00001", ("a", 20), ("b", 45));
            p.Callbacks.Timing = CallbackTiming.OnDeliver;
        });
        // Releases the sign-in answer asked for in the rig's first frame; the run's own fetch then
        // stays unanswered until the later deliveries.
        rig.Platform.Callbacks.Deliver();
        rig.StartRun();
        rig.T.Step();
        rig.MoveTo(30);
        rig.T.Step();

        // Two rounds, so that a request made while handling the first answer is answered as well.
        // The spider is at 30 by now, past 20 but not yet at 45.
        rig.Platform.Callbacks.Deliver();
        rig.Platform.Callbacks.Deliver();
        rig.T.Step(2);

        Assert.Equal([45], rig.LineDistances());
    }

    [Fact]
    public void A_fetch_that_never_finishes_is_dropped_after_wait_time_of_real_time_even_paused()
    {
        using var rig = new DistanceLineRig(p => p.Callbacks.Timing = CallbackTiming.OnDeliver);
        rig.Platform.Callbacks.Deliver();
        rig.StartRun();
        // Scaled time stands still from here on, so only real time can end the wait.
        rig.T.World.Time.TimeScale = 0f;
        Assert.NotNull(rig.Lines.dataFetcher);

        // The wait must outlast 1188 frames and be over by frame 1204.
        rig.T.Step(1188);
        Assert.NotNull(rig.Lines.dataFetcher);
        rig.T.Step(16);

        Assert.Null(rig.Lines.dataFetcher);
        // The counter has to go back to zero, or the next fetch would start with part of its wait
        // used up.
        Assert.Equal(0f, rig.Lines.currentWaitTime);
        // The answer that comes afterwards changes nothing.
        rig.Platform.Callbacks.Deliver();
        rig.Platform.Callbacks.Deliver();
        rig.T.Step(2);
        Assert.Empty(rig.Lines.entriesToAdd);
    }

    [Fact]
    public void Signed_out_a_run_gets_no_lines_and_says_so()
    {
        using var log = new CapturedLog();
        using var rig = new DistanceLineRig(p => p.QueueSignIn(ServiceStatus.Canceled));

        rig.StartRun();
        rig.T.Step(3);

        // A null fetcher shows that the fetch has ended and is not merely still waiting with no
        // lines yet.
        Assert.Null(rig.Lines.dataFetcher);
        Assert.Empty(rig.Lines.Lines);
        Assert.True(log.Contains(DistanceLineManager.FETCHED_NONE));
    }

    [Fact]
    public void A_restart_takes_the_old_lines_down_and_fetches_again()
    {
        using var rig = new DistanceLineRig(p => DistanceLineRig.Today(p, "slkf-depth-00001", ("a", 15)));
        rig.StartRun();
        rig.T.Step();
        var old = Assert.Single(rig.Lines.Lines);
        // Queries made during start-up and sign-in count too, so the test compares with this
        // number and not with a fixed total.
        var queries = rig.Platform.ScoreQueries.Count;

        rig.Game.Restart();
        rig.T.Step();

        Assert.True(old.IsDestroyed);
        Assert.Equal(queries + 1, rig.Platform.ScoreQueries.Count);
        Assert.Single(rig.LineDistances());
    }

    /// <summary>
    /// The badge is found by position, as the third child of the line's first child, so reordering
    /// the line template breaks this lookup.
    /// </summary>
    private static Engine.UI.UiImage Badge(DistanceLine line) =>
        line.Transform.GetChild(0).GetChild(2).GameObject.GetComponent<Engine.UI.UiImage>()!;

    /// <summary>
    /// Copies the queue into a list so that a test can index it; the order is kept.
    /// </summary>
    private static List<LeaderboardEntry> Entries(DistanceLineManager lines) => [.. lines.entriesToAdd];

    private static List<int> Scores(DistanceLineManager lines)
    {
        var scores = new List<int>();
        foreach (var e in lines.entriesToAdd)
        {
            scores.Add(e.score);
        }

        return scores;
    }
}
