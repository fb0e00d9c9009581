/*
 * Puts awkward things where the preferences file belongs, such as devices, pipes, link loops,
 * oversized or truncated text, and checks what JsonFilePreferences does on opening. Two outcomes
 * are told apart: the file is moved aside and the store stays writable, or the store turns
 * read-only, gives a reason and leaves the folder alone. Tests that save and reopen dispose the
 * first store before the second opens, because an open store holds its directory.
 */
using System.Diagnostics;
using System.Text;
using Silkfall.Engine.Core;
using Silkfall.Engine.Storage;

namespace Silkfall.Engine.Tests.Storage;

/// <summary>A prefs.json that is not a plain small file must never hang, exhaust memory or be saved over blindly.</summary>
public sealed class HostileFileTests : IDisposable
{
    private const string GoodFile = """{"version":1,"ints":{"SCORE":12,"DISTANCE":345},"floats":{"volume":0.5},"strings":{"selectedWebMaterial":"Silk"}}""";

    private readonly TempDataDirectory dir = new();

    public void Dispose() => dir.Dispose();

    private JsonFilePreferences Open() => new(dir.Path, new ManualClock(new DateTime(2026, 3, 14, 0, 0, 0, DateTimeKind.Utc)));

    /// <summary>Opens on a worker, so a store that hangs fails the test instead of the whole run.</summary>
    private JsonFilePreferences OpenWithin(TimeSpan limit)
    {
        // A timeout leaves the worker running and fails the assertion; an exception from Open
        // comes out of Wait instead.
        var open = Task.Run(Open);
        Assert.True(open.Wait(limit), "opening the preferences hung");
        return open.Result;
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("fifo")]
    public void A_link_to_a_device_or_a_pipe_is_set_aside_unread_and_a_fresh_file_follows(string target)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        if (target == "fifo")
        {
            target = Path.Combine(dir.Path, "pipe");
            // Opening a pipe for reading blocks until something opens it for writing, and nothing
            // here does, so a store that tried to read it would hang.
            Process.Start("mkfifo", target)!.WaitForExit();
        }

        File.CreateSymbolicLink(dir.PrefsFile, target);
        using (var prefs = OpenWithin(TimeSpan.FromSeconds(10)))
        {
            Assert.False(prefs.IsReadOnly);
            Assert.False(prefs.HasKey("SCORE"));
            prefs.SetInt("SCORE", 3);
            prefs.Flush();
        }

        // The link went aside, never its target; the new file is a plain one of our own.
        Assert.Single(dir.CorruptFiles());
        Assert.Null(new FileInfo(dir.PrefsFile).LinkTarget);
        using var reopened = Open();
        Assert.Equal(3, reopened.GetInt("SCORE"));
    }

    [Fact]
    public void A_file_beyond_the_size_cap_is_set_aside_like_a_damaged_one()
    {
        // Dropping the closing brace makes room for one more member. The padding alone is
        // MaxFileBytes long, so the file passes the cap while still being well-formed JSON.
        var huge = new StringBuilder(GoodFile[..^1]).Append(",\"pad\":\"").Append('x', (int)JsonFilePreferences.MaxFileBytes).Append("\"}").ToString();
        File.WriteAllText(dir.PrefsFile, huge);

        using var prefs = Open();
        Assert.False(prefs.IsReadOnly);
        // SCORE stands before the padding, so its absence shows that nothing was salvaged, unlike
        // a truncated file, which keeps its early values.
        Assert.False(prefs.HasKey("SCORE"));
        Assert.Single(dir.CorruptFiles());
    }

    [Fact]
    public void A_file_just_under_the_cap_is_read()
    {
        var body = new StringBuilder("{\"version\":1,\"ints\":{\"SCORE\":12},\"strings\":{\"pad\":\"");
        // Subtracting 4 leaves room for the three closing characters and one spare, so the file is
        // MaxFileBytes - 1 long. The text is ASCII, so characters and bytes count the same.
        body.Append('x', (int)JsonFilePreferences.MaxFileBytes - body.Length - 4).Append("\"}}");
        File.WriteAllText(dir.PrefsFile, body.ToString());

        using var prefs = Open();
        Assert.Equal(12, prefs.GetInt("SCORE"));
        Assert.Empty(dir.CorruptFiles());
    }

    [Theory]
    [InlineData("directory")]
    [InlineData("loop")]
    public void A_file_that_cannot_be_used_runs_read_only_and_says_why(string kind)
    {
        if (kind == "directory")
        {
            Directory.CreateDirectory(dir.PrefsFile);
        }
        else
        {
            // Each link points at the other, so following them never reaches a file.
            var other = Path.Combine(dir.Path, "other.json");
            File.CreateSymbolicLink(dir.PrefsFile, other);
            File.CreateSymbolicLink(other, dir.PrefsFile);
        }

        using (var prefs = OpenWithin(TimeSpan.FromSeconds(10)))
        {
            Assert.True(prefs.IsReadOnly);
            Assert.Contains(JsonFilePreferences.FileName, prefs.ReadOnlyReason);
            // Writing and flushing must be harmless in read-only mode: no exception, no temporary
            // file and nothing moved aside.
            prefs.SetInt("SCORE", 3);
            prefs.Flush();
        }

        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
        Assert.Empty(dir.CorruptFiles());
    }

    [Fact]
    public void A_linked_file_is_saved_through_the_link_beside_its_target()
    {
        // The target lives in a folder of its own, so a temporary file left beside it can be told
        // from one in the data directory.
        var dotfiles = Directory.CreateTempSubdirectory("silkfall-dotfiles-").FullName;
        try
        {
            var target = Path.Combine(dotfiles, "silkfall-prefs.json");
            File.WriteAllText(target, GoodFile);
            File.CreateSymbolicLink(dir.PrefsFile, target);

            using (var prefs = Open())
            {
                Assert.Equal(12, prefs.GetInt("SCORE"));
                prefs.SetInt("SCORE", 40);
                prefs.Flush();
            }

            // A save that put a plain file in place of the link would leave LinkTarget null here.
            Assert.Equal(target, new FileInfo(dir.PrefsFile).LinkTarget);
            Assert.Contains("40", File.ReadAllText(target));
            Assert.Empty(Directory.GetFiles(dotfiles, "*.tmp"));
            using var reopened = Open();
            Assert.Equal(40, reopened.GetInt("SCORE"));
            Assert.Equal("Silk", reopened.GetString("selectedWebMaterial"));
        }
        finally
        {
            Directory.Delete(dotfiles, recursive: true);
        }
    }

    [Theory]
    [InlineData("\"DISTANCE\":345}", 12, 345, 0f)] // the cut falls in the next section
    [InlineData("\"DISTANCE\":3", 12, -1, 0f)] // a number cut short is not kept
    [InlineData("\"DISTANCE\"", 12, -1, 0f)]
    [InlineData("\"DISTANCE\":345},\"floats\":{\"volume\":0.5}", 12, 345, 0.5f)]
    public void A_truncated_file_keeps_every_value_before_the_cut(string end, int score, int distance, float volume)
    {
        // The first row gives ints closed but the outer object still open, so both ints count as
        // complete. In the second, DISTANCE stops at 3, which could be the start of 345, so it is
        // dropped.
        File.WriteAllText(dir.PrefsFile, "{\"version\":1,\"ints\":{\"SCORE\":12," + end);

        using var prefs = Open();
        // A default of -1 tells a lost int from a stored zero.
        Assert.Equal(score, prefs.GetInt("SCORE", -1));
        Assert.Equal(distance, prefs.GetInt("DISTANCE", -1));
        Assert.Equal(volume, prefs.GetFloat("volume", 0f));
        Assert.Single(dir.CorruptFiles());
    }

    [Fact]
    public void A_data_directory_that_cannot_be_made_runs_on_defaults_without_throwing()
    {
        // A plain file stands where the parent folder should be, so creating the data folder below
        // it has to fail.
        var blocker = Path.Combine(dir.Path, "a-file");
        File.WriteAllText(blocker, "");

        using var prefs = new JsonFilePreferences(Path.Combine(blocker, "data"));
        prefs.SetInt("SCORE", 3);
        prefs.Flush();

        Assert.True(prefs.IsReadOnly);
        Assert.Equal("the data folder cannot be made", prefs.ReadOnlyReason);
    }

    [Fact]
    public void A_second_store_on_a_held_directory_says_another_game_has_it()
    {
        // Both stores live in one process, so the hold on the directory has to work between stores
        // and not only between processes.
        using var first = Open();
        using var second = Open();

        Assert.False(first.IsReadOnly);
        Assert.Equal("another Silkfall is open on the same data", second.ReadOnlyReason);
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.probe-*"));
    }
}
