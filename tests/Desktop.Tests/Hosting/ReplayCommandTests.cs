/*
 * Records a run inside the test process, then has the game executable replay the file and compares
 * the level and distance it prints. The two processes share only that file, so a match shows that
 * it holds all the run needs. Damaged files must be refused with a message. Everything runs
 * headless, so no test is skipped.
 */
using Silkfall.Game.Scenarios;

namespace Silkfall.Desktop.Tests.Hosting;

public sealed class ReplayCommandTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("silkfall-replay-").FullName;

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 20)]
    public void A_run_recorded_here_plays_again_in_another_process_to_the_same_result(int seed, int startLevel)
    {
        var path = Path.Combine(directory, $"seed-{seed}.sfrp");
        int level, distance;
        using (var game = new RecordedGame(seed, new LaunchOptions { Autoplay = true, StartLevel = startLevel }))
        {
            game.Frames(1800);
            // The restart comes before LastResult is read, because reading Value throws while
            // there is no result.
            game.RestartFromPause();
            (level, distance) = (game.LastResult!.Value.Level, game.LastResult.Value.Distance);
            File.WriteAllBytes(path, game.Replay());
        }

        var (exit, output) = Executable.Run(false, "--replay", path, "--headless");

        Assert.True(exit == 0, output);
        Assert.Contains($"level {level}, distance {distance}", output);
    }

    [Theory]
    [InlineData("SFRP")]
    [InlineData("not a replay at all")]
    public void A_damaged_replay_is_reported_and_the_game_exits_cleanly(string content)
    {
        var path = Path.Combine(directory, "damaged.sfrp");
        File.WriteAllText(path, content);

        var (exit, output) = Executable.Run(false, "--replay", path, "--headless");

        Assert.Equal(1, exit);
        Assert.Contains($"replay '{path}':", output);
        // A crash would print the exception's type name, which tells it from a handled refusal.
        Assert.DoesNotContain("Exception", output);
    }

    public void Dispose() => Directory.Delete(directory, recursive: true);
}
