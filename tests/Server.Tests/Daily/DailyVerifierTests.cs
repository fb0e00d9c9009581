/*
 * Runs DailyVerifier in process against a recorded daily run and checks its verdict: accepted with
 * the recorded level, distance and day, or refused with a reason. Verifier() builds the object
 * under test from limits and a fixed clock, which stands at the moment the run was played unless a
 * test moves it. Edit() turns a short name into a spoiled copy of the recording, so the theory
 * rows stay plain strings.
 */
using Microsoft.Extensions.Options;
using Silkfall.Game.Replays;
using Silkfall.Server.Daily;

namespace Silkfall.Server.Tests.Daily;

public sealed class DailyVerifierTests
{
    [Fact]
    public void A_recorded_daily_run_verifies_to_its_own_result_on_its_day()
    {
        var verdict = Verifier().Verify(DailyReplays.File, CancellationToken.None);

        Assert.True(verdict.Accepted, verdict.Reason);
        Assert.Equal(DailyReplays.Level, verdict.Level);
        Assert.Equal(DailyReplays.Distance, verdict.Distance);
        Assert.Equal(Silkfall.Leaderboards.LeaderboardDay.Of(DailyReplays.PlayedAt), verdict.Day);
    }

    /// <summary>
    /// Pairs an edit name with a fragment of the expected refusal. Each name needs a matching arm
    /// in Edit, which throws ArgumentException for a name it does not know.
    /// </summary>
    public static TheoryData<string, string> Tampered => new()
    {
        { "level raised", "not the claimed level" },
        { "distance raised", "not the claimed level" },
        { "frames cut", "frame" },
        { "frame count raised", "frames" },
        { "file truncated", "cut short" },
        { "other game version", "game version 0.0.1-other" },
        { "not daily", "not of a daily run" },
        { "practice start", "practice run" },
        { "not a replay", "not a replay file" },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public void A_tampered_replay_is_refused_with_the_reason(string edit, string reason)
    {
        var verdict = Verifier().Verify(Edit(edit), CancellationToken.None);

        Assert.False(verdict.Accepted);
        Assert.Contains(reason, verdict.Reason);
    }

    /// <summary>
    /// Each row breaks one rule. The first moves the clock two days past the run with the default
    /// limits; the second keeps the clock on the day and lowers the frame cap to 100.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "not play today's shaft")]
    [InlineData(0, 100, "over the 100 a daily run may")]
    public void A_replay_of_another_days_shaft_or_past_the_caps_is_refused(int daysLater, int maxFrames, string reason)
    {
        var limits = new DailyOptions();
        // Zero means the row leaves the default frame cap in place.
        if (maxFrames > 0)
        {
            limits.MaxReplayFrames = maxFrames;
        }

        var verdict = Verifier(limits, DailyReplays.PlayedAt.AddDays(daysLater)).Verify(DailyReplays.File, CancellationToken.None);

        Assert.False(verdict.Accepted);
        Assert.Contains(reason, verdict.Reason);
    }

    [Fact]
    public void A_run_begun_before_the_day_turned_counts_for_the_day_it_played()
    {
        // One day after the run is still accepted, while two days after is refused above. The
        // verdict must carry the day of play, not the day on the verifier's clock.
        var verdict = Verifier(now: DailyReplays.PlayedAt.AddDays(1)).Verify(DailyReplays.File, CancellationToken.None);

        Assert.True(verdict.Accepted, verdict.Reason);
        Assert.Equal(Silkfall.Leaderboards.LeaderboardDay.Of(DailyReplays.PlayedAt), verdict.Day);
    }

    [Fact]
    public void A_replay_past_the_time_budget_stops_there()
    {
        // Ten milliseconds is meant to run out during the replay, so this case rests on the
        // recording taking longer than that to play.
        var verdict = Verifier(new DailyOptions { BudgetSeconds = 0.01 }).Verify(DailyReplays.File, CancellationToken.None);

        Assert.False(verdict.Accepted);
        Assert.Contains("took longer than", verdict.Reason);
    }

    [Fact]
    public void A_replay_over_the_size_cap_is_refused_unread()
    {
        var limits = new DailyOptions { MaxReplayBytes = 1000 };

        // One byte over the cap, and all zeros, so not a replay either. A reason that names the
        // size shows the length is checked before the content.
        var verdict = Verifier(limits).Verify(new byte[1001], CancellationToken.None);

        Assert.False(verdict.Accepted);
        Assert.Contains("over the 1000", verdict.Reason);
    }

    /// <summary>
    /// The header edits leave the recorded frames as they are, so the claim or frame count no
    /// longer fits them: a level 3 higher, or 600 frames more than the file holds. Truncation drops
    /// the last 40 bytes instead.
    /// </summary>
    internal static byte[] Edit(string edit) => edit switch
    {
        "level raised" => DailyReplays.WithHeader(h => h with { Claim = h.Claim with { Level = h.Claim.Level + 3 } }),
        "distance raised" => DailyReplays.WithHeader(h => h with { Claim = h.Claim with { Distance = h.Claim.Distance + 50 } }),
        "frames cut" => DailyReplays.HalfTheFrames(),
        "frame count raised" => DailyReplays.WithHeader(h => h with { Frames = h.Frames + 600 }),
        "file truncated" => DailyReplays.File[..^40],
        "other game version" => DailyReplays.WithHeader(h => h with { GameVersion = "0.0.1-other" }),
        "not daily" => DailyReplays.WithHeader(h => h with { Kind = ReplayKind.Normal }),
        "practice start" => DailyReplays.WithHeader(h => h with { StartLevel = 20 }),
        "not a replay" => "{\"level\":99}"u8.ToArray(),
        _ => throw new ArgumentException(edit, nameof(edit)),
    };

    private static DailyVerifier Verifier(DailyOptions? limits = null, DateTime? now = null) =>
        new(Options.Create(limits ?? new DailyOptions()), new SetClock(now ?? DailyReplays.PlayedAt));
}
