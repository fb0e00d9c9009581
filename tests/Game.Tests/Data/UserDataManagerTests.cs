/*
 * Checks the set of all stored player values as one world sees it, from launch to restart. Launch
 * builds a world over a preference store and runs the startup hook that loads the entries; tests
 * then reach them through UserDataManager.Of. Changes go to the store at once, but are flushed
 * only at the end of a frame or on quit, so many tests count flushes. Two helpers at the end serve
 * this: a component that sets the volume many times within one update, and a store that records
 * the keys read.
 */
using Silkfall.Engine.Core;
using Silkfall.Engine.Storage;
using Silkfall.Game.Data;

namespace Silkfall.Game.Tests.Data;

public sealed class UserDataManagerTests : IDisposable
{
    /// <summary>
    /// A test may launch several worlds over one store, so all are kept here and released together
    /// at the end.
    /// </summary>
    private readonly List<World> worlds = [];

    public void Dispose()
    {
        foreach (var world in worlds)
        {
            world.Dispose();
        }
    }

    /// <summary>One launch of the game on <paramref name="store"/>.</summary>
    private World Launch(IPreferences store, DateTime? utc = null)
    {
        var world = new World(new WorldOptions { Preferences = store, Clock = new ManualClock(utc) });
        worlds.Add(world);
        world.RunStartupHooks([UserDataManager.StartupHook]);
        return world;
    }

    [Fact]
    public void A_first_launch_on_an_empty_store_has_every_default()
    {
        var store = new MemoryPreferences();
        var world = Launch(store);

        Assert.Equal(1f, UserDataManager.Of(world).volume.Get());
        Assert.True(UserDataManager.Of(world).vibrations.Get());
        Assert.True(UserDataManager.Of(world).tutorials.Get());
        Assert.Equal(1, UserDataManager.Of(world).releaseDistance.Get());
        Assert.Equal(1, UserDataManager.Of(world).doubleTapDelay.Get());
        Assert.Equal(0, UserDataManager.Of(world).collectedFireflies.Get());
        Assert.Equal(0, UserDataManager.Of(world).bestScore.Get());
        Assert.Equal(0, UserDataManager.Of(world).bestDistance.Get());
        Assert.Equal(0, UserDataManager.Of(world).dailyCollectedFireflies.Get());
        Assert.Equal("", UserDataManager.Of(world).selectedCharacter.Get());
        Assert.Equal("", UserDataManager.Of(world).selectedWebMaterial.Get());
        Assert.False(UserDataManager.Of(world).hasUnseenUnlockedWeb.Get());
        Assert.False(UserDataManager.Of(world).GetBool("Web_Silk"));
        Assert.False(UserDataManager.Of(world).GetBool("Tutorial_Tap"));
        // Filling in defaults is not a change worth saving, so a launch by itself flushes nothing.
        Assert.Equal(0, store.FlushCount);
    }

    [Fact]
    public void Init_reads_every_key_once_in_its_order()
    {
        var store = new ReadRecordingPreferences();
        var world = Launch(store);

        // The whole list is compared, so a key read twice, moved or added fails here. The daily
        // count takes two places, its count and its day code, and the first-launch flag comes
        // last.
        Assert.Equal(
            [
                "SCORE", "DISTANCE", "dailyCollectedFireflies", "dailyCollectedFirefliesTS", "volume", "vibrations",
                "tutorials", "releaseDistance", "doubleTapDelay", "collectedFireflies", "selectedCharacter",
                "selectedWebMaterial", "hasUnseenUnlockedWeb", "alreadyOpenedGame",
            ],
            store.Reads);
    }

    [Fact]
    public void Run_time_flags_are_saved_with_the_frame_and_read_from_the_store()
    {
        var store = new MemoryPreferences();
        var world = Launch(store);

        UserDataManager.Of(world).SetBool("Character_Spider", true);
        Assert.Equal(1, store.GetInt("Character_Spider"));
        // The value is in the store already, but the flush waits for the frame to end.
        Assert.Equal(0, store.FlushCount);
        world.RunFrame();
        Assert.Equal(1, store.FlushCount);

        // These are put straight into the store after launch. GetBool sees them because it asks
        // the store on each call, unlike the entries, which keep the value they loaded. As with
        // the entries, only a number above zero is true.
        store.SetInt("Web_Silk", 2);
        store.SetInt("Web_Fire", -1);
        Assert.True(UserDataManager.Of(world).GetBool("Web_Silk"));
        Assert.False(UserDataManager.Of(world).GetBool("Web_Fire"));
    }

    [Fact]
    public void Ten_changes_in_a_frame_are_heard_at_once_and_written_once_at_its_end()
    {
        var store = new MemoryPreferences();
        var world = Launch(store);
        var heard = new List<float>();
        UserDataManager.Of(world).volume.AddOnChangeListener(heard.Add);
        var dragger = world.CreateObject("Slider").AddComponent<VolumeDragger>();
        // A frame with Steps still at 0 gives a baseline: the new component alone causes no flush.
        world.RunFrame();
        Assert.Equal(0, store.FlushCount);

        dragger.Steps = 10;
        world.RunFrame();

        Assert.Equal(10, heard.Count);
        // The dragger counts flushes during its own update, so 0 here and 1 below place the single
        // flush after the update.
        Assert.Equal(0, dragger.FlushesSeenInFrame);
        Assert.Equal(1, store.FlushCount);
        Assert.Equal(1f, store.GetFloat("volume"));

        // A frame that changes nothing writes nothing.
        world.RunFrame();
        Assert.Equal(1, store.FlushCount);
    }

    [Fact]
    public void The_first_launch_is_told_apart_from_every_later_one()
    {
        var store = new MemoryPreferences();
        var world = Launch(store);
        Assert.True(UserDataManager.Of(world).IsFirstTimeOpenGame());
        // Asked twice on purpose: the answer must hold for the whole session and not turn false
        // once it has been read.
        Assert.True(UserDataManager.Of(world).IsFirstTimeOpenGame());

        // The second world shares only the store with the first, so the launch itself must have
        // left the mark that makes this false.
        world = Launch(store);
        Assert.False(UserDataManager.Of(world).IsFirstTimeOpenGame());
    }

    [Fact]
    public void A_stored_best_distance_means_the_game_was_played_before()
    {
        var store = new MemoryPreferences();
        // The alreadyOpenedGame key is left out, so the best distance alone has to show that the
        // game was played before.
        store.SetInt("DISTANCE", 37);
        var world = Launch(store);

        Assert.False(UserDataManager.Of(world).IsFirstTimeOpenGame());
    }

    [Fact]
    public void The_daily_count_takes_its_day_from_the_world_clock()
    {
        var store = new MemoryPreferences();
        // 06:59 UTC on June 1 is still May 31 at UTC−7, day 151. The advance passes 07:00 into day
        // 152, so the 5 is dropped and the count is 2, not 7.
        var world = Launch(store, new DateTime(2026, 6, 1, 6, 59, 0, DateTimeKind.Utc));
        UserDataManager.Of(world).dailyCollectedFireflies.Add(5);

        ((ManualClock)world.Time.Clock).Advance(120);
        UserDataManager.Of(world).dailyCollectedFireflies.Add(2);

        Assert.Equal(2, UserDataManager.Of(world).dailyCollectedFireflies.Get());
        Assert.Equal(2026152, store.GetInt("dailyCollectedFirefliesTS"));
    }

    [Fact]
    public void Values_survive_a_restart_through_the_file_store()
    {
        var dir = Directory.CreateTempSubdirectory("silkfall-userdata-").FullName;
        try
        {
            var utc = new DateTime(2026, 4, 2, 18, 0, 0, DateTimeKind.Utc);
            // The block disposes this store before the same folder is opened again, so the second
            // store has to read the file.
            using (var prefs = new JsonFilePreferences(dir))
            {
                var world = Launch(prefs, utc);
                UserDataManager.Of(world).bestScore.UpdateLeaderboard(14);
                UserDataManager.Of(world).bestDistance.UpdateLeaderboard(230);
                UserDataManager.Of(world).dailyCollectedFireflies.Add(6);
                UserDataManager.Of(world).volume.Set(0.35f);
                UserDataManager.Of(world).vibrations.Set(false);
                UserDataManager.Of(world).releaseDistance.Set(4);
                UserDataManager.Of(world).collectedFireflies.Set(120);
                UserDataManager.Of(world).selectedWebMaterial.Set("Fire web");
                UserDataManager.Of(world).SetBool("Web_Fire web", true);

                // No frame ran since: the quit is what saves them.
                world.NotifyQuit();
            }

            // A new process: new store, new world, every entry read again.
            using var reopened = new JsonFilePreferences(dir);
            // One hour later is still the same day at UTC−7, so the daily count may go on instead
            // of starting over.
            var reopenedWorld = Launch(reopened, utc.AddHours(1));
            Assert.Equal(14, UserDataManager.Of(reopenedWorld).bestScore.Get());
            Assert.Equal(230, UserDataManager.Of(reopenedWorld).bestDistance.Get());
            Assert.Equal(0.35f, UserDataManager.Of(reopenedWorld).volume.Get());
            Assert.False(UserDataManager.Of(reopenedWorld).vibrations.Get());
            Assert.True(UserDataManager.Of(reopenedWorld).tutorials.Get());
            Assert.Equal(4, UserDataManager.Of(reopenedWorld).releaseDistance.Get());
            Assert.Equal(120, UserDataManager.Of(reopenedWorld).collectedFireflies.Get());
            Assert.Equal("Fire web", UserDataManager.Of(reopenedWorld).selectedWebMaterial.Get());
            Assert.True(UserDataManager.Of(reopenedWorld).GetBool("Web_Fire web"));
            // Get alone would show the old 6 even if the day code had been lost, because only an
            // add compares days. A total of 7 proves that both the count and its day came back.
            UserDataManager.Of(reopenedWorld).dailyCollectedFireflies.Add(1);
            Assert.Equal(7, UserDataManager.Of(reopenedWorld).dailyCollectedFireflies.Get());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Moves the volume <see cref="Steps"/> times in one update, as a dragged slider does, and notes any flush it sees meanwhile.</summary>
    private sealed class VolumeDragger : Component
    {
        /// <summary>
        /// Left at 0, an update sets nothing, so the component can sit in a world without
        /// disturbing it.
        /// </summary>
        public int Steps { get; set; }

        public int FlushesSeenInFrame { get; private set; }

        protected override void Update()
        {
            var volume = UserDataManager.Of(World).volume;
            // The cast means this component works only in a world launched on a MemoryPreferences,
            // the store that counts its flushes.
            var before = ((MemoryPreferences)World.Preferences).FlushCount;
            for (var i = 1; i <= Steps; i++)
            {
                // The cast to float avoids integer division, which would give 0 for each step but
                // the last. With 10 steps the values run 0.1, 0.2 and so on up to exactly 1.
                volume.Set(i / (float)Steps);
            }

            FlushesSeenInFrame += ((MemoryPreferences)World.Preferences).FlushCount - before;
            // Cleared so that the next frame changes nothing, which the test relies on when it
            // expects no further flush.
            Steps = 0;
        }
    }

    /// <summary>A store that remembers which keys were read, in order.</summary>
    private sealed class ReadRecordingPreferences : IPreferences
    {
        /// <summary>
        /// Does the real storing, so the manager under test behaves as it would on a plain memory
        /// store.
        /// </summary>
        private readonly MemoryPreferences inner = new();

        public List<string> Reads { get; } = [];

        public int GetInt(string key, int defaultValue = 0) => Read(key, inner.GetInt(key, defaultValue));

        public float GetFloat(string key, float defaultValue = 0f) => Read(key, inner.GetFloat(key, defaultValue));

        public string GetString(string key, string defaultValue = "") => Read(key, inner.GetString(key, defaultValue));

        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public void SetFloat(string key, float value) => inner.SetFloat(key, value);

        public void SetString(string key, string value) => inner.SetString(key, value);

        /// <summary>
        /// Passed on without being recorded: asking whether a key exists does not count as a read,
        /// and neither do the writes.
        /// </summary>
        public bool HasKey(string key) => inner.HasKey(key);

        public void DeleteKey(string key) => inner.DeleteKey(key);

        public void Flush() => inner.Flush();

        /// <summary>
        /// The three getters pass through here, so reads of different types land in one list in the
        /// order they were made. The value is handed back untouched.
        /// </summary>
        private T Read<T>(string key, T value)
        {
            Reads.Add(key);
            return value;
        }
    }
}
