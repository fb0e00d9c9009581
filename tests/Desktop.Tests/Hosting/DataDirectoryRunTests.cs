/*
 * Starts the real executable as a separate process and judges it by its exit code, its output and
 * the files it leaves. Each case has its own temporary directory, and the shared xUnit collection
 * keeps these tests from running in parallel with others in it.
 */
using Silkfall.Engine.Storage;

namespace Silkfall.Desktop.Tests.Hosting;

/// <summary>Which data directory a run uses, and that a directory it cannot use never stops the game.</summary>
[Collection(ExecutableCollection.Name)]
public sealed class DataDirectoryRunTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("silkfall-run-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    /// <summary>A home of the test's own, so "the player's real data directory" is one we can look in.</summary>
    private Dictionary<string, string> Home() => new()
    {
        ["HOME"] = Path.Combine(directory, "home"),
        ["XDG_CONFIG_HOME"] = Path.Combine(directory, "home", ".config"),
    };

    [Theory]
    [InlineData("--headless")]
    [InlineData("--headless", "--autoplay")]
    public void The_bot_without_a_data_dir_leaves_the_players_data_alone(params string[] mode)
    {
        // Both home variables point into the temporary directory, so a run that saved to the
        // player's usual place would create home/.config/silkfall there.
        var (exit, output) = Executable.Run(Home(), xvfb: false, [.. mode, "--frames", "240", "--seed", "2"]);

        Assert.True(exit == 0, output);
        Assert.False(Directory.Exists(Path.Combine(directory, "home", ".config", "silkfall")), output);
        Assert.Contains("thrown away at exit", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_directory_that_cannot_be_made_still_plays_and_says_nothing_is_saved()
    {
        // A plain file stands where a parent directory is needed, so creating "a-file/data" fails
        // whatever rights the user has.
        var blocker = Path.Combine(directory, "a-file");
        File.WriteAllText(blocker, "");

        var (exit, output) = Executable.Run(xvfb: false, "--headless", "--frames", "120", "--data-dir", Path.Combine(blocker, "data"));

        Assert.True(exit == 0, output);
        Assert.Contains("nothing is saved", output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_second_window_on_a_held_directory_writes_nothing_there()
    {
        Skip.IfNot(Executable.Exists("xvfb-run"), "xvfb-run is not installed (apt-get install xvfb xauth)");
        var data = Path.Combine(directory, "data");
        // Stays open until the method ends, so the directory is held for the whole of the second
        // process's run.
        using var first = new JsonFilePreferences(data);
        // Taken after the hold, so files that opening it made are not blamed on the second window.
        var before = Directory.GetFiles(data).Select(Path.GetFileName).Order().ToArray();

        var (exit, output) = Executable.Run(xvfb: true, "--data-dir", data, "--frames", "30", "--scene", "testcard");

        Assert.True(exit == 0, output);
        Assert.Contains("read-only settings", output, StringComparison.Ordinal);
        var after = Directory.GetFiles(data).Select(Path.GetFileName).Order().ToArray();
        // The log is the one new name allowed; Distinct covers its being there already. Both lists
        // are sorted because GetFiles promises no order.
        Assert.Equal(before.Append("silkfall.log").Distinct().Order(), after);
    }
}
