/*
 * Covers what JsonFilePreferences keeps across a close and reopen, and how it treats damaged
 * files, leftover temporary files and a second store on the same directory. Tests usually write
 * through one store, flush and dispose it, then open another on the same directory to see what the
 * file held. The directory and the log capture belong to the test instance, and the capture
 * filters on the directory's path, so warning counts cover this test's stores only. The clock is
 * fixed, which makes the names of files moved aside predictable.
 */
using System.Text;
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Storage;

namespace Silkfall.Engine.Tests.Storage;

public sealed class JsonFilePreferencesTests : IDisposable
{
    /// <summary>
    /// Appears in the names of files moved aside as 20260314T150926Z.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 14, 15, 9, 26, DateTimeKind.Utc);

    private readonly TempDataDirectory dir = new();
    private readonly LogCapture log;

    public JsonFilePreferencesTests()
    {
        // Created here and not in a field initializer, because it needs the path of dir.
        log = new LogCapture(dir.Path);
    }

    public void Dispose()
    {
        // Takes the sink off the shared logger, which would otherwise go on feeding it after this
        // test has ended.
        log.Dispose();
        dir.Dispose();
    }

    private JsonFilePreferences Open() => new(dir.Path, new ManualClock(Now));

    /// <summary>
    /// Counts afresh on each read and includes levels above Warning, so a test can ask again after
    /// a further step.
    /// </summary>
    private int Warnings => log.Lines.Count(l => l.Level >= LogLevel.Warning);

    [Fact]
    public void Values_survive_a_restart_exactly_as_written()
    {
        using (var prefs = Open())
        {
            prefs.SetInt("min", int.MinValue);
            prefs.SetInt("max", int.MaxValue);
            prefs.SetFloat("tenth", 0.1f);
            prefs.SetFloat("tiny", float.Epsilon);
            // JSON has no number form for NaN or the infinities, so these two check that the store
            // has its own way to write them.
            prefs.SetFloat("nan", float.NaN);
            prefs.SetFloat("inf", float.NegativeInfinity);
            prefs.SetString("empty", "");
            prefs.SetString("tricky", "quote \" back\\slash\nnew line, ünïcødé 🕷");
            prefs.SetString("ключ", "non-ASCII key");
            prefs.Flush();
        }

        using var reopened = Open();
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(0.1f, reopened.GetFloat("tenth"));
        Assert.Equal(float.Epsilon, reopened.GetFloat("tiny"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        Assert.True(reopened.HasKey("empty"));
        // The default differs from the stored value, so an empty answer proves that the key was
        // found and not treated as missing.
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal("quote \" back\\slash\nnew line, ünïcødé 🕷", reopened.GetString("tricky"));
        Assert.Equal("non-ASCII key", reopened.GetString("ключ"));
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void A_missing_file_is_a_first_launch()
    {
        using var prefs = Open();

        Assert.False(prefs.HasKey("SCORE"));
        Assert.Equal(7, prefs.GetInt("SCORE", 7));
        Assert.False(prefs.IsReadOnly);
        Assert.Equal(0, Warnings);
        // Opening alone creates no preferences file; the first one appears with a save.
        Assert.False(File.Exists(dir.PrefsFile));
        Assert.Empty(dir.CorruptFiles());
    }

    [Fact]
    public void Nothing_reaches_the_file_before_a_flush()
    {
        using (var prefs = Open())
        {
            prefs.SetInt("SCORE", 3);
            prefs.Flush();
            // This value is set after the flush and then the store is disposed, so the 3 read back
            // below shows that Dispose does not save.
            prefs.SetInt("SCORE", 9);
        }

        using var reopened = Open();
        Assert.Equal(3, reopened.GetInt("SCORE"));
    }

    public enum Kind
    {
        Int,
        Float,
        String,
        Never,
    }

    [Theory]
    [InlineData(Kind.Int, Kind.Float)]
    [InlineData(Kind.Int, Kind.String)]
    [InlineData(Kind.Float, Kind.Int)]
    [InlineData(Kind.Float, Kind.String)]
    [InlineData(Kind.String, Kind.Int)]
    [InlineData(Kind.String, Kind.Float)]
    [InlineData(Kind.Never, Kind.Int)]
    [InlineData(Kind.Never, Kind.Float)]
    [InlineData(Kind.Never, Kind.String)]
    public void Reading_a_key_as_another_type_answers_the_default(Kind written, Kind read)
    {
        using (var prefs = Open())
        {
            // Kind.Never matches no case, so the key is absent from the file and reading it must
            // give the same default as a wrong type does.
            switch (written)
            {
                case Kind.Int:
                    prefs.SetInt("key", 7);
                    break;
                case Kind.Float:
                    prefs.SetFloat("key", 7f);
                    break;
                case Kind.String:
                    prefs.SetString("key", "7");
                    break;
            }

            prefs.Flush();
        }

        // After a restart, so the rule holds for what the file kept, not just for memory.
        using var reopened = Open();
        // Nothing is converted: 7 stored as an int and read as a string answers "default", not
        // "7".
        switch (read)
        {
            case Kind.Int:
                Assert.Equal(-1, reopened.GetInt("key", -1));
                break;
            case Kind.Float:
                Assert.Equal(-1f, reopened.GetFloat("key", -1f));
                break;
            default:
                Assert.Equal("default", reopened.GetString("key", "default"));
                break;
        }
    }

    [Fact]
    public void Writing_a_key_as_another_type_replaces_its_type_and_deleting_forgets_it()
    {
        using (var prefs = Open())
        {
            prefs.SetInt("retyped", 1);
            prefs.SetString("retyped", "now text");
            prefs.SetInt("deleted", 5);
            prefs.DeleteKey("deleted");
            prefs.Flush();
        }

        using var reopened = Open();
        Assert.Equal("now text", reopened.GetString("retyped"));
        // The old int was 1, so the 0 shows that a key has one type at a time and that the string
        // took its place.
        Assert.Equal(0, reopened.GetInt("retyped"));
        Assert.False(reopened.HasKey("deleted"));
    }

    /// <summary>Each row: the file's content, and the values that must survive it ("i:", "f:", "s:" then key=value).</summary>
    [Theory]
    [InlineData("", new string[0])]
    [InlineData("{\"version\":1,\"ints\":{\"SCORE\":5,\"DISTA", new[] { "i:SCORE=5" })]
    [InlineData("not json at all", new string[0])]
    [InlineData("\u0000\u0001\u00ff\u0002", new string[0])]
    [InlineData("[1,2,3]", new string[0])]
    [InlineData("null", new string[0])]
    [InlineData("\"a string\"", new string[0])]
    [InlineData("{\"SCORE\":5}", new string[0])]
    [InlineData("{\"version\":2,\"ints\":{\"SCORE\":5}}", new string[0])]
    [InlineData("{\"version\":1,\"ints\":{\"SCORE\":5,\"DISTANCE\":1.5}}", new[] { "i:SCORE=5" })]
    [InlineData("{\"version\":1,\"ints\":{\"SCORE\":\"5\",\"DISTANCE\":40}}", new[] { "i:DISTANCE=40" })]
    [InlineData("{\"version\":1,\"ints\":{\"SCORE\":3000000000,\"DISTANCE\":40}}", new[] { "i:DISTANCE=40" })]
    [InlineData("{\"version\":1,\"ints\":{\"SCORE\":true},\"floats\":{\"volume\":0.5}}", new[] { "f:volume=0.5" })]
    [InlineData("{\"version\":1,\"ints\":[1,2],\"floats\":{\"volume\":0.5}}", new[] { "f:volume=0.5" })]
    [InlineData("{\"version\":1,\"floats\":{\"volume\":\"loud\"},\"ints\":{\"SCORE\":4}}", new[] { "i:SCORE=4" })]
    [InlineData("{\"version\":1,\"strings\":{\"selectedCharacter\":null,\"selectedWebMaterial\":\"Silk\"}}", new[] { "s:selectedWebMaterial=Silk" })]
    [InlineData("{\"version\":1,\"strings\":{\"selectedCharacter\":7,\"selectedWebMaterial\":\"Silk\"}}", new[] { "s:selectedWebMaterial=Silk" })]
    [InlineData("{\"version\":1,\"ints\":{\"x\":1},\"floats\":{\"x\":1.5},\"strings\":{\"y\":\"ok\"}}", new[] { "s:y=ok" })]
    [InlineData("{\"version\":1,\"ints\":{\"SCORE\":1,\"SCORE\":2,\"DISTANCE\":3}}", new[] { "i:DISTANCE=3" })]
    [InlineData("{\"version\":1,\"ints\":{\"SCORE\":5},\"extra\":{}}", new[] { "i:SCORE=5" })]
    public void An_unreadable_file_is_moved_aside_and_the_game_goes_on(string content, string[] kept)
    {
        // Values that are wrong or ambiguous are dropped and their neighbours kept. 3000000000 is
        // above int.MaxValue, so SCORE goes and DISTANCE=40 stays; a key given twice, or under two
        // types, is lost altogether. A missing version, or version 2, keeps nothing.
        var original = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(dir.PrefsFile, original);

        using (var prefs = Open())
        {
            Assert.False(prefs.IsReadOnly);
            var warnings = log.Lines.Where(l => l.Level >= LogLevel.Warning).ToArray();
            // One warning per file, however many values were bad, and it must name the moved file
            // so that a reader of the log can find it.
            var line = Assert.Single(warnings).Line;
            Assert.Contains("prefs.corrupt-20260314T150926Z.json", line);

            // Moved, byte for byte, and not overwritten by what we save next.
            Assert.False(File.Exists(dir.PrefsFile));
            var aside = Assert.Single(dir.CorruptFiles());
            Assert.Equal("prefs.corrupt-20260314T150926Z.json", Path.GetFileName(aside));
            Assert.Equal(original, File.ReadAllBytes(aside));

            // This save creates a new preferences file, and the check after it shows that the one
            // moved aside was not touched.
            prefs.SetString("afterwards", "saved");
            prefs.Flush();
            Assert.Equal(original, File.ReadAllBytes(aside));
        }

        using var reopened = Open();
        // The log spans both openings, so a count of still one means that the rewritten file was
        // read without complaint.
        Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning);
        // Both sides are sorted by ordinal key, so the test does not depend on the order in which
        // Parse returns entries. Upper case sorts first, which puts SCORE before afterwards.
        var expected = kept.Select(Parse).Append((Key: "afterwards", Value: PreferenceValue.Of("saved"))).OrderBy(v => v.Key, StringComparer.Ordinal);
        // Parsing the file directly exposes every entry in it, so a damaged value that slipped
        // through would fail the comparison. The getters could only show keys the test thought to
        // ask for.
        var actual = PreferencesFile.Parse(File.ReadAllBytes(dir.PrefsFile), out var problem);
        Assert.Null(problem);
        Assert.Equal(expected, actual.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => (v.Key, v.Value)));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_name()
    {
        File.WriteAllText(dir.PrefsFile, "broken once");
        // Opening moves the broken file aside, and disposing frees the directory for the next
        // store.
        Open().Dispose();
        File.WriteAllText(dir.PrefsFile, "broken twice");
        Open().Dispose();

        var names = dir.CorruptFiles().Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToArray();
        // The hyphen sorts before the dot in ordinal order, so the second file, with -1, comes
        // first and names[0] is the later one.
        Assert.Equal(["prefs.corrupt-20260314T150926Z-1.json", "prefs.corrupt-20260314T150926Z.json"], names);
        Assert.Equal("broken twice", File.ReadAllText(Path.Combine(dir.Path, names[0])));
    }

    [Fact]
    public void A_save_cut_short_leaves_a_temporary_file_that_is_ignored()
    {
        using (var prefs = Open())
        {
            prefs.SetInt("SCORE", 12);
            prefs.Flush();
        }

        var temp = Path.Combine(dir.Path, JsonFilePreferences.TempFileName);
        // Holds a different score, 99, so the 12 read below can only have come from the real file.
        File.WriteAllText(temp, "{\"version\":1,\"ints\":{\"SCORE\":99");

        using var reopened = Open();
        Assert.Equal(12, reopened.GetInt("SCORE"));
        // Opening also removes the leftover, and does so without a warning, since a save cut short
        // is not damage.
        Assert.False(File.Exists(temp));
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void A_second_game_on_the_same_directory_reads_but_never_writes()
    {
        using var first = Open();
        first.SetInt("SCORE", 10);
        first.Flush();
        // Kept as raw bytes, so that a rewrite by the second store would show if it changed
        // anything.
        var saved = File.ReadAllBytes(dir.PrefsFile);

        using (var second = Open())
        {
            Assert.False(first.IsReadOnly);
            Assert.True(second.IsReadOnly);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("Another Silkfall", StringComparison.Ordinal));
            Assert.Equal(10, second.GetInt("SCORE"));

            second.SetInt("SCORE", 99);
            // Flushed twice on purpose: the notice about values not being saved must appear once,
            // not at each flush.
            second.Flush();
            second.Flush();
            // A read-only store still takes new values in memory, so the running game sees its own
            // 99 while the file keeps 10.
            Assert.Equal(99, second.GetInt("SCORE"));
            Assert.Equal(saved, File.ReadAllBytes(dir.PrefsFile));
            Assert.Single(log.Lines, l => l.Line.Contains("are not saved", StringComparison.Ordinal));
        }

        // The owner keeps saving as before.
        first.SetInt("SCORE", 11);
        first.Flush();
        // Must come before the next store opens, or that one would be read-only. The using
        // declaration disposes first again at the end of the test, so a second Dispose has to be
        // harmless.
        first.Dispose();

        using var next = Open();
        Assert.False(next.IsReadOnly);
        Assert.Equal(11, next.GetInt("SCORE"));
    }

    /// <summary>
    /// Turns a row such as "i:SCORE=5" into the key SCORE and the int 5. The first character picks
    /// the type, the key runs from index 2 to the first equals sign, and the rest is the value. Any
    /// letter other than i or f gives a string.
    /// </summary>
    private static (string Key, PreferenceValue Value) Parse(string row)
    {
        var kind = row[0];
        var (key, text) = (row[2..row.IndexOf('=')], row[(row.IndexOf('=') + 1)..]);
        return kind switch
        {
            'i' => (key, PreferenceValue.Of(int.Parse(text, System.Globalization.CultureInfo.InvariantCulture))),
            'f' => (key, PreferenceValue.Of(float.Parse(text, System.Globalization.CultureInfo.InvariantCulture))),
            _ => (key, PreferenceValue.Of(text)),
        };
    }
}
