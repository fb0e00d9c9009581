/*
 * Checks the single stored values that settings and scores are built from. An entry reads its key
 * once when built. Setting it then updates memory, writes the store, marks the saver dirty and
 * tells the listeners, while the flush waits for the saver. The leaderboard entry adds a second
 * kind of listener, which hears each offered result and not only a new best. The tests look at the
 * store and the saver directly to tell a write from a flush.
 */
using Silkfall.Engine.Storage;
using Silkfall.Game.Data;

namespace Silkfall.Game.Tests.Data;

public sealed class UserDataEntryTests
{
    private readonly MemoryPreferences store = new();
    /// <summary>
    /// Wraps the same store the tests inspect. Its IsDirty shows that a save is owed, and the
    /// store's FlushCount shows that one was made.
    /// </summary>
    private readonly PreferencesSaver saves;

    public UserDataEntryTests()
    {
        saves = new PreferencesSaver(store);
    }

    /// <summary>A listener with an identity of its own, as a scene component would be.</summary>
    private sealed class Listener
    {
        public List<float> Heard { get; } = [];

        public void OnChange(float value) => Heard.Add(value);
    }

    [Fact]
    public void A_listener_is_its_target_and_method_together()
    {
        var entry = new FloatUserDataEntry(saves, "volume", 1f);
        var a = new Listener();
        var b = new Listener();

        entry.AddOnChangeListener(a.OnChange);
        entry.AddOnChangeListener(a.OnChange); // an equal delegate: no second registration
        entry.AddOnChangeListener(b.OnChange); // same method, other target: a listener of its own
        entry.Set(0.5f);

        entry.RemoveOnChangeListener(a.OnChange); // a new delegate equal to the registered one removes it
        entry.Set(0.25f);

        Assert.Equal([0.5f], a.Heard);
        Assert.Equal([0.5f, 0.25f], b.Heard);
    }

    [Fact]
    public void Removing_a_listener_that_was_never_added_changes_nothing()
    {
        var entry = new FloatUserDataEntry(saves, "volume", 1f);
        var a = new Listener();
        entry.AddOnChangeListener(a.OnChange);

        // Same method but another target, so this delegate is not equal to the registered one and
        // must not remove it.
        entry.RemoveOnChangeListener(new Listener().OnChange);
        entry.Set(0.5f);

        Assert.Equal([0.5f], a.Heard);
    }

    [Fact]
    public void A_listener_that_removes_itself_while_told_still_lets_the_others_hear()
    {
        var entry = new IntUserDataEntry(saves, "releaseDistance", 1);
        var heard = new List<string>();
        // Assigned null first because the lambda refers to the variable itself, and C# demands
        // that it be assigned before it is captured.
        Action<int>? self = null;
        self = v =>
        {
            heard.Add($"self {v}");
            // The removal happens while listeners are being called. It must not make the call skip
            // the next one: "other" still hears the 2, and only the 3 misses "self".
            entry.RemoveOnChangeListener(self!);
        };
        entry.AddOnChangeListener(self);
        entry.AddOnChangeListener(v => heard.Add($"other {v}"));

        entry.Set(2);
        entry.Set(3);

        Assert.Equal(["self 2", "other 2", "other 3"], heard);
    }

    [Fact]
    public void Setting_the_same_value_still_tells_listeners_and_saves()
    {
        var entry = new FloatUserDataEntry(saves, "volume", 1f);
        var a = new Listener();
        entry.AddOnChangeListener(a.OnChange);

        // 1 is already the value, by default, but the key is not in the store yet. A set that
        // skipped equal values would leave it unwritten.
        entry.Set(1f);

        Assert.Equal([1f], a.Heard);
        Assert.True(store.HasKey("volume"));
        Assert.True(saves.IsDirty);
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_save()
    {
        using var log = new CapturedLog();
        var entry = new IntUserDataEntry(saves, "collectedFireflies", 0);
        var heard = 0;
        // The failing listener is registered ahead of the good one, so the 40 heard below proves
        // that the calls went on after the exception. Set itself must not throw either.
        entry.AddOnChangeListener(_ => throw new InvalidOperationException("listener broke"));
        entry.AddOnChangeListener(v => heard = v);

        entry.Set(40);

        Assert.Equal(40, heard);
        Assert.Equal(40, store.GetInt("collectedFireflies"));
        Assert.True(saves.IsDirty);
        Assert.True(log.Contains("listener broke"));
    }

    [Fact]
    public void Ten_sets_tell_listeners_each_time_and_leave_one_save_for_the_saver()
    {
        var entry = new FloatUserDataEntry(saves, "volume", 1f);
        var a = new Listener();
        entry.AddOnChangeListener(a.OnChange);

        for (var i = 1; i <= 10; i++)
        {
            entry.Set(i / 10f);
        }

        Assert.Equal(10, a.Heard.Count);
        Assert.Equal(1f, store.GetFloat("volume"));
        // Each set has already reached the store, as the line above shows, but none has flushed
        // it.
        Assert.Equal(0, store.FlushCount);

        // The first call flushes and clears the dirty mark, so the second has nothing to do and
        // the count stays at 1.
        saves.SaveIfDirty();
        saves.SaveIfDirty();
        Assert.Equal(1, store.FlushCount);
    }

    [Fact]
    public void An_entry_reads_the_store_once_and_then_trusts_memory()
    {
        store.SetInt("collectedFireflies", 7);
        var entry = new IntUserDataEntry(saves, "collectedFireflies", 0);

        // Written behind the entry's back. Get must still give 7, so code that changes the store
        // directly cannot expect a live entry to notice.
        store.SetInt("collectedFireflies", 99);

        Assert.Equal(7, entry.Get());
    }

    /// <summary>
    /// A null row leaves the key out, and only then does the default count. A stored 0 gives false
    /// even when the default is true.
    /// </summary>
    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(1, false, true)]
    [InlineData(2, false, true)]
    [InlineData(0, true, false)]
    [InlineData(-1, true, false)]
    public void A_flag_is_true_when_its_integer_is_above_zero(int? stored, bool defaultValue, bool expected)
    {
        if (stored is { } s)
        {
            store.SetInt("vibrations", s);
        }

        var entry = new BoolUserDataEntry(saves, "vibrations", defaultValue);
        Assert.Equal(expected, entry.Get());

        entry.Set(!expected);
        // 42 is returned only if the key is missing, so this also proves that a false is written
        // as 0 and not left out.
        Assert.Equal(expected ? 0 : 1, store.GetInt("vibrations", 42));
    }

    /// <summary>
    /// A tie is not a new best: offering 10 against 10 posts the result but changes nothing and
    /// leaves the saver clean. Offering 12 raises the best to 12 and tells the change listener
    /// once.
    /// </summary>
    [Theory]
    [InlineData(10, 12, 12, 1)]
    [InlineData(10, 10, 10, 0)]
    [InlineData(10, 3, 10, 0)]
    [InlineData(0, 0, 0, 0)]
    public void A_result_is_always_posted_but_stored_only_when_it_beats_the_best(int best, int offered, int storedAfter, int changes)
    {
        store.SetInt("SCORE", best);
        var entry = new LeaderboardUserDataEntry(saves, "SCORE");
        var updates = new List<int>();
        var changed = new List<int>();
        entry.AddOnUpdateListener(updates.Add);
        entry.AddOnChangeListener(changed.Add);

        entry.UpdateLeaderboard(offered);

        Assert.Equal([offered], updates);
        Assert.Equal(changes, changed.Count);
        Assert.Equal(storedAfter, entry.Get());
        Assert.Equal(storedAfter, store.GetInt("SCORE"));
        Assert.Equal(changes > 0, saves.IsDirty);
    }

    [Fact]
    public void Setting_a_best_directly_does_not_compare_and_does_not_post()
    {
        store.SetInt("DISTANCE", 500);
        var entry = new LeaderboardUserDataEntry(saves, "DISTANCE");
        var updates = new List<int>();
        var changed = new List<int>();
        entry.AddOnUpdateListener(updates.Add);
        entry.AddOnChangeListener(changed.Add);

        // 120 is below the stored 500. UpdateLeaderboard would have kept the 500, but Set
        // overwrites it.
        entry.Set(120);

        Assert.Equal(120, entry.Get());
        Assert.Equal(120, store.GetInt("DISTANCE"));
        Assert.Equal([120], changed);
        Assert.Empty(updates);
    }
}
