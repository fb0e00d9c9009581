/*
 * Checks the notice shown when progress cannot be saved, and which clock dates the daily count.
 * The notice tests build a real file store in a temporary folder of their own, once blocked and
 * once usable. The last test gives a world two clocks that disagree, so the stored day code tells
 * which one was used.
 */
using Silkfall.Engine.Core;
using Silkfall.Engine.Storage;
using Silkfall.Game.Data;

namespace Silkfall.Game.Tests.Data;

public sealed class SaveNoticeTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("silkfall-notice-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void A_store_that_saves_nothing_is_told_on_the_title_with_the_reason_and_the_folder()
    {
        // A folder that takes the name of the preferences file leaves the store nowhere to write.
        Directory.CreateDirectory(Path.Combine(directory, JsonFilePreferences.FileName));
        using var store = new JsonFilePreferences(directory);

        var notice = SaveNoticeText.NoticeFor(store);

        Assert.NotNull(notice);
        Assert.StartsWith("Progress is not being saved: 'prefs.json' is a folder.", notice);
        Assert.EndsWith(directory, notice);
    }

    [Fact]
    public void A_store_that_saves_shows_no_notice()
    {
        using var store = new JsonFilePreferences(directory);
        Assert.Null(SaveNoticeText.NoticeFor(store));
        Assert.Null(SaveNoticeText.NoticeFor(new MemoryPreferences()));
    }

    [Fact]
    public void The_daily_count_is_dated_by_the_worlds_calendar_rather_than_its_game_clock()
    {
        var store = new MemoryPreferences();
        // The world clock says January 1, which would give 2026001. The calendar says August 20,
        // day 232, so 2026232 can only come from the calendar.
        using var world = new World(new WorldOptions { Preferences = store, Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)) });
        world.Services.Set(new DailyCalendar(new ManualClock(new DateTime(2026, 8, 20, 12, 0, 0, DateTimeKind.Utc))));
        world.RunStartupHooks([UserDataManager.StartupHook]);

        UserDataManager.Of(world).dailyCollectedFireflies.Add(4);

        Assert.Equal(2026232, store.GetInt("dailyCollectedFirefliesTS"));
    }
}
