/*
 * Covers the two ways a value can leave its range and the different answer to each. A bad value
 * found in the store at launch is replaced by the default, while a value set or added at run time
 * stops at the nearest end. Each test fills a store, launches a world over it and reads the
 * entries back; the fill must come first, because the entries take their values during the startup
 * hook.
 */
using Silkfall.Engine.Core;
using Silkfall.Engine.Storage;
using Silkfall.Game.Data;
using Silkfall.Game.Fireflies;

namespace Silkfall.Game.Tests.Data;

/// <summary>Every stored value has a valid range: what lies outside it is logged and read as the default, and counts never wrap.</summary>
public sealed class StoredRangeTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 5, 4, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Launch adds each world here so that Dispose can release them after the test, even when an
    /// assertion failed.
    /// </summary>
    private readonly List<World> worlds = [];

    public void Dispose()
    {
        foreach (var world in worlds)
        {
            world.Dispose();
        }
    }

    private UserDataManager Launch(IPreferences store)
    {
        var world = new World(new WorldOptions { Preferences = store, Clock = new ManualClock(Noon) });
        worlds.Add(world);
        world.RunStartupHooks([UserDataManager.StartupHook]);
        return UserDataManager.Of(world);
    }

    /// <summary>
    /// The theory names entries by their storage key. An unknown key throws, so a misspelt row
    /// fails instead of passing by chance.
    /// </summary>
    private static int ReadInt(UserDataManager data, string key) => key switch
    {
        "SCORE" => data.bestScore.Get(),
        "DISTANCE" => data.bestDistance.Get(),
        "dailyCollectedFireflies" => data.dailyCollectedFireflies.Get(),
        "releaseDistance" => data.releaseDistance.Get(),
        "doubleTapDelay" => data.doubleTapDelay.Get(),
        "collectedFireflies" => data.collectedFireflies.Get(),
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };

    /// <summary>
    /// A stored value out of range gives the default and not the nearest end: a doubleTapDelay of 5
    /// reads as 1, although 4 is still valid.
    /// </summary>
    [Theory]
    [InlineData("releaseDistance", 0, 1)]
    [InlineData("releaseDistance", -1000, 1)]
    [InlineData("releaseDistance", 1000, 1)]
    [InlineData("releaseDistance", 10, 10)]
    [InlineData("doubleTapDelay", 0, 1)]
    [InlineData("doubleTapDelay", 4, 4)]
    [InlineData("doubleTapDelay", 5, 1)]
    [InlineData("SCORE", -1, 0)]
    [InlineData("DISTANCE", int.MinValue, 0)]
    [InlineData("DISTANCE", int.MaxValue, int.MaxValue)]
    [InlineData("collectedFireflies", -2147483640, 0)]
    [InlineData("dailyCollectedFireflies", -3, 0)]
    public void An_integer_outside_its_range_is_logged_and_read_as_the_default(string key, int stored, int expected)
    {
        using var log = new CapturedLog();
        var store = new MemoryPreferences();
        store.SetInt(key, stored);
        // A good value beside the bad one shows that a single bad key does not reset the rest.
        store.SetFloat("volume", 0.25f);

        var data = Launch(store);

        Assert.Equal(expected, ReadInt(data, key));
        Assert.Equal(0.25f, data.volume.Get());
        // In each row with a bad value the default differs from what was stored, so a changed
        // value means that a log line is due, and an unchanged one that there must be none.
        Assert.Equal(stored != expected, log.Contains($"Stored '{key}'"));
    }

    /// <summary>
    /// NaN needs its own row: its comparisons with 0 and 1 are both false, so a check for "below 0
    /// or above 1" alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-0.01f)]
    [InlineData(1.5f)]
    public void A_volume_that_is_not_a_finite_value_from_0_to_1_is_logged_and_read_as_full(float stored)
    {
        using var log = new CapturedLog();
        var store = new MemoryPreferences();
        store.SetFloat("volume", stored);
        store.SetInt("releaseDistance", 7);

        var data = Launch(store);

        Assert.Equal(1f, data.volume.Get());
        Assert.Equal(7, data.releaseDistance.Get());
        Assert.True(log.Contains("Stored 'volume'"));

        // The store is repaired too, so the bad value is not saved back.
        Assert.Equal(1f, store.GetFloat("volume"));
    }

    [Fact]
    public void A_volume_of_1e39_in_the_file_reads_as_full()
    {
        var dir = Directory.CreateTempSubdirectory("silkfall-range-").FullName;
        try
        {
            // 1e39 is a valid JSON number but beyond the largest float, about 3.4e38. The SCORE of
            // 9 shows that the rest of the file is still read.
            File.WriteAllText(Path.Combine(dir, JsonFilePreferences.FileName), """{"version":1,"ints":{"SCORE":9},"floats":{"volume":1e39}}""");
            using var store = new JsonFilePreferences(dir);
            var data = Launch(store);
            Assert.Equal(1f, data.volume.Get());
            Assert.Equal(9, data.bestScore.Get());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_full_balance_plus_a_catch_stays_full_after_a_restart()
    {
        var store = new MemoryPreferences();
        store.SetInt("collectedFireflies", int.MaxValue);
        var first = Launch(store);
        // Launch returns only the data, so the world behind it is taken from the end of the list.
        var world = worlds[^1];

        // Plain int addition would wrap to -2147483642. The next launch would find that out of
        // range and read it as 0, losing the whole balance.
        FireflyWallet.Of(world).Add(7);
        world.Saves.SaveNow();

        Assert.Equal(int.MaxValue, store.GetInt("collectedFireflies"));
        Assert.Equal(int.MaxValue, Launch(store).collectedFireflies.Get());
        Assert.Equal(int.MaxValue, first.collectedFireflies.Get());
    }

    [Fact]
    public void The_daily_count_saturates_at_the_top()
    {
        var store = new MemoryPreferences();
        var data = Launch(store);
        // The clock stands at Noon for both adds, so they share a day and are summed. The sum
        // would be 5 above the top and has to stop there.
        data.dailyCollectedFireflies.Add(int.MaxValue - 5);
        data.dailyCollectedFireflies.Add(10);

        Assert.Equal(int.MaxValue, data.dailyCollectedFireflies.Get());
        Assert.Equal(int.MaxValue, store.GetInt("dailyCollectedFireflies"));
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(12, 12)]
    public void A_count_set_below_zero_stops_at_zero(int set, int expected)
    {
        var store = new MemoryPreferences();
        var data = Launch(store);

        data.bestDistance.Set(set);
        data.collectedFireflies.Set(set);

        // Both the entry and the store must hold the limited value; otherwise the next launch
        // would find a negative number and log it.
        Assert.Equal(expected, data.bestDistance.Get());
        Assert.Equal(expected, store.GetInt("DISTANCE"));
        Assert.Equal(expected, store.GetInt("collectedFireflies"));
    }

    [Fact]
    public void A_slider_value_beyond_its_end_stops_at_the_end()
    {
        var data = Launch(new MemoryPreferences());
        var heard = new List<int>();
        data.releaseDistance.AddOnChangeListener(heard.Add);

        data.releaseDistance.Set(1000);
        data.doubleTapDelay.Set(0);

        // The listener hears the limited value and not the 1000 that was passed, so what it shows
        // agrees with what is stored.
        Assert.Equal([UserDataManager.RELEASE_DISTANCE_MAX], heard);
        Assert.Equal(UserDataManager.DOUBLE_TAP_DELAY_MIN, data.doubleTapDelay.Get());
    }
}
