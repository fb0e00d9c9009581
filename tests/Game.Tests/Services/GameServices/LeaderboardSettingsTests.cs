/*
 * Checks the leaderboard identifiers parsed from settings text, and how the local services treat
 * their store file. The store tests open the services on a temporary directory with a fixed clock
 * and deliver answers through a TestWorld's dispatcher. After a request they flush the services
 * and step the world, so that the callback has run before anything is asserted.
 */
using Silkfall.Engine.Platform;
using Silkfall.Game.Content;
using Silkfall.Game.Services.GameServices;
using Silkfall.Game.Tests.Data;

namespace Silkfall.Game.Tests.Services.GameServices;

public sealed class LeaderboardSettingsTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("silkfall-boards-").FullName;

    [Fact]
    public void The_shipped_identifiers_are_three_distinct_sixteen_character_ids()
    {
        var ids = LeaderboardIds.Parse(ContentLoader.ReadText(LeaderboardIds.SETTINGS_PATH));
        string[] all = [ids.leaderboard_score, ids.leaderboard_distance, ids.leaderboard_collected_fireflies_today];
        Assert.All(all, id => Assert.Equal(LeaderboardIds.ID_LENGTH, id.Length));
        Assert.Equal(3, all.Distinct().Count());
    }

    /// <summary>
    /// The first case has a score id of five characters where sixteen are needed, the second has no
    /// score line; the remaining ids are sixteen long and distinct, so nothing else can cause the
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("leaderboard_score=short\nleaderboard_distance=abcdefghijklmnop\nleaderboard_collected_fireflies_today=abcdefghijklmnoq")]
    [InlineData("leaderboard_distance=abcdefghijklmnop\nleaderboard_collected_fireflies_today=abcdefghijklmnoq")]
    public void Settings_with_a_missing_or_malformed_id_are_refused(string settings) =>
        Assert.Throws<FormatException>(() => LeaderboardIds.Parse(settings));

    [Fact]
    public void A_damaged_store_is_left_on_disk_and_the_session_plays_on_in_memory()
    {
        var path = Path.Combine(directory, LocalLeaderboardStore.FILE_NAME);
        // The file exists and has content, but no store can be read from it; the same array is
        // compared with the disk at the end.
        var garbage = new byte[4096];
        Array.Fill(garbage, (byte)0x5A);
        File.WriteAllBytes(path, garbage);
        using var log = new CapturedLog();

        using var services = LocalGameServicesFactory.Open(directory, () => new DateTime(2026, 6, 10, 12, 0, 0, DateTimeKind.Utc));
        using var t = new TestWorld();
        services.DeliverThrough(Game.Core.Dispatcher.Of(t.World));
        // Starts as a failure, so the Success asserted later can only have come from the callback.
        var status = ServiceStatus.InternalError;
        var taken = false;
        services.SignIn(s => status = s);
        services.Flush();
        t.Step(2);
        services.ReportScore("abcdefghijklmnop", 5, ok => taken = ok);
        services.Flush();
        t.Step(2);

        Assert.True(log.Contains("Cannot open the leaderboards"));
        // Sign-in and the report both succeed although the file could not be opened, so neither
        // depends on the disk.
        Assert.Equal(ServiceStatus.Success, status);
        Assert.True(taken);
        Assert.Equal(garbage, File.ReadAllBytes(path));
    }

    [Fact]
    public void The_store_is_opened_by_the_first_request_and_not_before_so_the_window_never_waits_on_it()
    {
        var path = Path.Combine(directory, LocalLeaderboardStore.FILE_NAME);
        using var services = LocalGameServicesFactory.Open(directory, () => new DateTime(2026, 6, 10, 12, 0, 0, DateTimeKind.Utc));
        // Checked before any request: opening the services must not create the file, while the
        // sign-in below must.
        Assert.False(File.Exists(path), "opening the services opened the store");

        using var t = new TestWorld();
        services.DeliverThrough(Game.Core.Dispatcher.Of(t.World));
        var status = ServiceStatus.InternalError;
        services.SignIn(s => status = s);
        services.Flush();
        t.Step(2);

        Assert.Equal(ServiceStatus.Success, status);
        Assert.True(File.Exists(path));
    }

    /// <summary>
    /// The tests' using locals are disposed when the test method ends, before this runs, so the
    /// services have let go of the store when its directory is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(directory, recursive: true);
}
