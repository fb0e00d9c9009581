/*
 * Records games and has ReplayVerifier play them again: an honest replay must reach the claimed
 * level and distance, and an altered, boasting, foreign or unfinished one must be refused with a
 * reason. A run has to be ended by RestartFromPause before Replay is taken, as the claim describes
 * an ended run. PlayedByHand and SwipeFor supply play without the bot, and the daily tests use
 * SwipeFor too.
 */
using System.Numerics;
using Silkfall.Game.Core;
using Silkfall.Game.Replays;
using Silkfall.Game.Scenarios;

namespace Silkfall.Game.Tests.Replays;

/// <summary>
/// The whole class runs apart from parallel tests because one of its tests counts allocated bytes.
/// </summary>
[Collection(QuietCollection.Name)]
public sealed class ReplayPlaybackTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 20)]
    public void A_recorded_run_plays_again_to_the_same_level_and_distance(int seed, int startLevel)
    {
        using var game = new RecordedGame(seed, new LaunchOptions { Autoplay = true, StartLevel = startLevel });
        game.Frames(2400);
        game.RestartFromPause();
        Assert.True(game.LastResult is { Distance: > 0 }, "the run went nowhere: the check would prove nothing");

        var verdict = ReplayVerifier.Verify(game.Replay());

        Assert.True(verdict.Accepted, verdict.Reason);
        Assert.Equal(game.LastResult!.Value.Level, verdict.Level);
        Assert.Equal(game.LastResult.Value.Distance, verdict.Distance);
    }

    [Fact]
    public void A_replay_whose_swipes_were_turned_plays_out_otherwise_and_is_refused()
    {
        using var game = PlayedByHand(seed: 5);
        SwipeFor(game, 900);
        game.RestartFromPause();
        var file = game.Replay();
        // The untouched file is accepted first, so the later refusal can only come from the
        // mirrored swipes.
        Assert.True(ReplayVerifier.Verify(file).Accepted);

        var altered = ReplayFrames.MirrorPointers(file);
        var verdict = ReplayVerifier.Verify(altered);

        Assert.False(verdict.Accepted);
        Assert.NotEmpty(verdict.Reason);
    }

    [Fact]
    public void A_replay_claiming_more_than_it_plays_to_is_refused()
    {
        using var game = new RecordedGame(2);
        game.Frames(1200);
        game.RestartFromPause();
        Assert.True(ReplayFile.TryRead(game.Replay(), out var replay, out _));
        var claim = replay!.Header.Claim;
        // Only the claimed distance is raised, by 50; the frames are as recorded. The verdict must
        // then report the distance really played, not the claim.
        var boasting = ReplayFile.Write(replay.Header with { Claim = claim with { Distance = claim.Distance + 50 } }, replay.Frames);

        var verdict = ReplayVerifier.Verify(boasting);

        Assert.False(verdict.Accepted);
        Assert.Equal(claim.Distance, verdict.Distance);
        Assert.Contains("not the claimed", verdict.Reason);
    }

    [Fact]
    public void A_replay_from_another_game_version_is_refused_unplayed()
    {
        using var game = new RecordedGame(1);
        game.Frames(300);
        game.RestartFromPause();

        // The replay is sound and only the version the verifier is told to expect differs, so the
        // reason must name the version.
        var verdict = ReplayVerifier.Verify(game.Replay(), gameVersion: "0.0.1-other");

        Assert.False(verdict.Accepted);
        Assert.Contains("game version", verdict.Reason);
    }

    [Fact]
    public void A_recording_cut_before_any_run_ended_claims_nothing_it_can_show()
    {
        using var game = new RecordedGame(2);
        // There is no RestartFromPause here, so the recording stops while no run has a result to
        // check.
        game.Frames(600);

        var verdict = ReplayVerifier.Verify(game.Replay());

        Assert.False(verdict.Accepted);
        Assert.Contains("before any run ended", verdict.Reason);
    }

    [Fact]
    public void Recording_allocates_nothing_in_steady_play()
    {
        using var game = new RecordedGame(3);
        // The long lead-in lets first-time allocations happen before the count starts. The counter
        // covers this thread alone, so the frames must run on it.
        game.Frames(2400);
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(1200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>No bot: the run is started from the menu and played, if at all, by host swipes.</summary>
    internal static RecordedGame PlayedByHand(int seed)
    {
        var game = new RecordedGame(seed, new LaunchOptions { Autoplay = false });
        // The menu gets 60 frames to settle before the first key press.
        game.Frames(60);
        game.PressFirst();
        Assert.True(game.RunUntil(() => game.Manager.State.Phase == RunPhase.Running, 600), "the start menu did not start a run");
        return game;
    }

    // Short swipes down toward either wall, each let go with a tap: a player working down the shaft.
    internal static void SwipeFor(RecordedGame game, int frames)
    {
        // Set anew on each call, so a call always opens with a left swipe.
        var left = true;
        var from = new Vector2(0.5f, 0.35f);
        // Each pass counts as 70 frames and is never cut short, so 600 gives nine passes (0 to
        // 560) and 900 gives thirteen. The loop also stops between passes once the run is no
        // longer going, for instance after the spider dies.
        for (var played = 0; played < frames && game.Manager.State.Phase == RunPhase.Running; played += 70)
        {
            // From (0.5, 0.35) the swipe ends at (0.4, 0.25) or (0.6, 0.25), in turn.
            game.Swipe(from, from + (left ? new Vector2(-0.1f, -0.1f) : new Vector2(0.1f, -0.1f)));
            game.Frames(40);
            game.Tap(from);
            game.Frames(20);
            left = !left;
        }
    }
}
