/*
 * Tests the replay file as a container: what Write produces must read back equal, and damaged or
 * oversized input must be refused with an error text. Most tests start from the shared Header and
 * Frames, spoil one thing and call TryRead. The last one records a real game instead, because
 * damage inside the frames shows only when ReplayVerifier plays them.
 */
using Silkfall.Game.Replays;
using Silkfall.Game.Scenarios;

namespace Silkfall.Game.Tests.Replays;

public sealed class ReplayFileTests
{
    /// <summary>
    /// The fields hold distinctive values, among them a negative seed and flags set to true, so
    /// that one lost or swapped in writing shows up in the comparison.
    /// </summary>
    private static readonly ReplayHeader Header = new()
    {
        GameVersion = "1.2.3",
        Kind = ReplayKind.Daily,
        Seed = -77,
        UtcStartTicks = new DateTime(2026, 12, 25, 8, 0, 0, DateTimeKind.Utc).Ticks,
        ScreenWidth = 540,
        ScreenHeight = 960,
        Tutorials = true,
        HasAds = true,
        StartDepth = 40,
        WebStyle = "Frost",
        Settings = [new ReplaySetting("releaseDistance", 7), new ReplaySetting("doubleTapDelay", 3)],
        Claim = new ReplayClaim(2, 14, 311, true),
        Frames = 3,
    };

    private static readonly byte[] Frames = [0, 1, 4, 0, 1, 2, 0];

    [Fact]
    public void A_written_replay_reads_back_as_it_was()
    {
        Assert.True(ReplayFile.TryRead(ReplayFile.Write(Header, Frames), out var replay, out var error), error);

        Assert.Equal(Header.Settings, replay!.Header.Settings);
        // Settings are compared by content above, then the read ones are put into the expected
        // header, because record equality would otherwise depend on both sides holding the same
        // collection object.
        Assert.Equal(Header with { Settings = replay.Header.Settings }, replay.Header);
        Assert.Equal(Frames, replay.Frames);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(12)]
    [InlineData(40)]
    [InlineData(-1)]
    public void A_replay_cut_short_is_refused_with_a_reason(int keep)
    {
        var file = ReplayFile.Write(Header, Frames);
        // A negative number counts from the end: -1 drops just the last byte, while 0 leaves an
        // empty file.
        var cut = file[..(keep < 0 ? file.Length + keep : keep)];

        Assert.False(ReplayFile.TryRead(cut, out var replay, out var error));
        Assert.Null(replay);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void A_file_past_the_cap_is_refused_before_it_is_read()
    {
        // One byte over the cap, with a well-formed replay at the front, so the refusal has to
        // come from the size.
        var huge = new byte[ReplayFile.MAX_FILE_BYTES + 1];
        ReplayFile.Write(Header, Frames).CopyTo(huge, 0);

        Assert.False(ReplayFile.TryRead(huge, out _, out var error));
        Assert.Contains("over the", error);
    }

    [Fact]
    public void A_replay_from_a_newer_format_says_so()
    {
        var file = ReplayFile.Write(Header, Frames);
        // The version byte sits at index 4, right after the four letters of the signature.
        file[4] = ReplayFile.FORMAT_VERSION + 1;

        Assert.False(ReplayFile.TryRead(file, out _, out var error));
        Assert.Contains("newer than this game reads", error);
    }

    [Fact]
    public void A_header_claiming_a_huge_size_allocates_nothing_and_is_refused()
    {
        // "SFRP", format 1, then a header length of 2^62.
        byte[] file = [(byte)'S', (byte)'F', (byte)'R', (byte)'P', 1, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x40];

        Assert.False(ReplayFile.TryRead(file, out _, out var error));
        Assert.Contains("header", error);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.9)]
    public void Frames_damaged_partway_stop_the_replay_with_a_reason_and_never_throw(double at)
    {
        using var game = new RecordedGame(1);
        game.Frames(300);
        game.RestartFromPause();
        Assert.True(ReplayFile.TryRead(game.Replay(), out var replay, out _));
        // Keeps the given share of the frames and adds two stray bytes: 1000 bytes at 0.5 become
        // 500 plus 2. Writing them back with the true header leaves the container readable, so the
        // fault is met during playback.
        var frames = replay!.Frames[..(int)(replay.Frames.Length * at)].Concat(new byte[] { 0xEE, 0x01 }).ToArray();

        var verdict = ReplayVerifier.Verify(ReplayFile.Write(replay.Header, frames));

        Assert.False(verdict.Accepted);
        Assert.False(string.IsNullOrWhiteSpace(verdict.Reason));
    }
}
