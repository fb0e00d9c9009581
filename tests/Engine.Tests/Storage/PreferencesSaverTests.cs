/*
 * Checks when PreferencesSaver turns a dirty mark into a flush of the store. Most tests drive a
 * World over a MemoryPreferences store, whose FlushCount shows how many saves took place. Code
 * that changes a value must also call MarkDirty, since the saver acts on that mark; the world then
 * saves at the end of a frame, or at once on pause, lost focus or quit. The failure test uses a
 * saver of its own with a store that throws.
 */
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Storage;

namespace Silkfall.Engine.Tests.Storage;

public sealed class PreferencesSaverTests : IDisposable
{
    private readonly MemoryPreferences store = new();
    private readonly World world;

    public PreferencesSaverTests()
    {
        world = new World(new WorldOptions { Preferences = store });
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Sets a value and marks it as unsaved, the pair of calls that game code has to make.
    /// </summary>
    private void Change(string key, int value)
    {
        store.SetInt(key, value);
        world.Saves.MarkDirty();
    }

    [Fact]
    public void A_frame_that_changed_something_ends_with_one_save_and_a_quiet_frame_with_none()
    {
        var changer = world.CreateObject("Changer").AddComponent<Changer>();
        changer.Changes = 10;
        world.RunFrame();

        // The ten changes caused no flush while Update ran, so the single one counted below came
        // after it.
        Assert.Equal(0, changer.FlushesSeenDuringFrame);
        Assert.Equal(1, store.FlushCount);

        // Changer set its count to zero in the first frame, so this one marks nothing dirty and
        // the total stays at 1.
        world.RunFrame();
        Assert.Equal(1, store.FlushCount);
    }

    /// <summary>Each of these may be the last the app hears before it is killed, so each saves at once; coming back saves nothing.</summary>
    [Theory]
    [InlineData("pause", 1)]
    [InlineData("focus lost", 1)]
    [InlineData("quit", 1)]
    [InlineData("resume", 0)]
    [InlineData("focus regained", 0)]
    public void The_app_going_away_saves_at_once(string happening, int saves)
    {
        Change("volume", 3);

        switch (happening)
        {
            case "pause":
                world.NotifyPause(true);
                break;
            case "focus lost":
                world.NotifyFocus(false);
                break;
            case "quit":
                world.NotifyQuit();
                break;
            case "resume":
                world.NotifyPause(false);
                break;
            default:
                world.NotifyFocus(true);
                break;
        }

        Assert.Equal(saves, store.FlushCount);
        // Coming back leaves the change marked, so a later save still picks it up.
        Assert.Equal(saves == 0, world.Saves.IsDirty);
    }

    [Fact]
    public void What_components_store_while_hearing_the_quit_is_saved_too()
    {
        world.CreateObject("LastWords").AddComponent<StoresOnQuit>();
        // Nothing is stored in this frame, so the one flush counted below belongs to the quit.
        world.RunFrame();

        world.NotifyQuit();

        // The save has to follow the components' quit handlers. Saving before them would leave the
        // new value dirty and not flushed.
        Assert.Equal(1, store.FlushCount);
        Assert.False(world.Saves.IsDirty);
        Assert.Equal(1, store.GetInt("quitCleanly"));
    }

    [Fact]
    public void Nothing_changed_means_no_save_on_pause_or_quit()
    {
        world.NotifyPause(true);
        world.NotifyFocus(false);
        world.NotifyQuit();
        world.RunFrame();

        Assert.Equal(0, store.FlushCount);
    }

    [Fact]
    public void A_failing_store_is_logged_once_and_tried_again_until_it_works()
    {
        // Filters on the message text, because this store has no directory path to look for.
        using var log = new LogCapture("Could not save the preferences");
        var failing = new FailingPreferences { Failures = 3 };
        var saver = new PreferencesSaver(failing);
        failing.SetInt("counter", 1);
        saver.MarkDirty();

        for (var i = 0; i < 5; i++)
        {
            saver.SaveIfDirty();
        }

        // Calls one to three throw and leave the mark set, the fourth succeeds and clears it, and
        // the fifth finds nothing to do, which makes four attempts.
        Assert.Equal(4, failing.Attempts);
        Assert.False(saver.IsDirty);
        Assert.Single(log.Lines);
    }

    private sealed class Changer : Component
    {
        public int Changes { get; set; }

        public int FlushesSeenDuringFrame { get; private set; }

        protected internal override void Update()
        {
            var prefs = (MemoryPreferences)World.Preferences;
            var before = prefs.FlushCount;
            for (var i = 0; i < Changes; i++)
            {
                prefs.SetInt("step", i);
                World.Saves.MarkDirty();
            }

            // Compares against the count at the start of this Update, so saves made at the end of
            // earlier frames are left out.
            FlushesSeenDuringFrame += prefs.FlushCount - before;
            Changes = 0;
        }
    }

    private sealed class StoresOnQuit : Component
    {
        protected internal override void OnApplicationQuit()
        {
            World.Preferences.SetInt("quitCleanly", 1);
            World.Saves.MarkDirty();
        }
    }

    /// <summary>A store whose first flushes throw, as a broken platform store might.</summary>
    private sealed class FailingPreferences : MemoryPreferences
    {
        public int Failures { get; set; }

        public int Attempts { get; private set; }

        protected override void Persist()
        {
            // Counted before the throw, so failed attempts are included. With Failures at 3,
            // attempts 1 to 3 throw and the fourth goes through.
            Attempts++;
            if (Attempts <= Failures)
            {
                throw new IOException("the disk went away");
            }
        }
    }
}
