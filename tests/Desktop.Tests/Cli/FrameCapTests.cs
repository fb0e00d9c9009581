/*
 * Pins the frame cap that comes out of the game's request, --vsync and --fps. FrameCap returns the
 * --fps value when one was given, else 0 with vsync off, else the game's request; Parse refuses an
 * --fps outside 1 to 1000.
 */
using Silkfall.Desktop.Cli;

namespace Silkfall.Desktop.Tests.Cli;

public class FrameCapTests
{
    [Theory]
    [InlineData(new string[0], 120)]
    [InlineData(new[] { "--vsync", "on" }, 120)]
    [InlineData(new[] { "--vsync", "off" }, 0)]
    [InlineData(new[] { "--vsync", "off", "--fps", "240" }, 240)]
    [InlineData(new[] { "--fps", "30", "--vsync", "off" }, 30)]
    [InlineData(new[] { "--fps=60" }, 60)]
    [InlineData(new[] { "--fps", "1000" }, 1000)]
    public void The_window_keeps_the_games_request_with_vsync_runs_free_without_it_and_fps_wins(string[] args, int cap)
    {
        var result = CommandLine.Parse(args);

        Assert.Null(result.Error);
        Assert.Equal(cap, result.Options!.FrameCap(gameRequest: 120));
    }

    [Fact]
    public void A_changed_request_of_the_game_reaches_the_window_unless_fps_was_given()
    {
        // The request is an argument of each call, not stored when parsing, so the window can
        // follow the game when it changes its mind.
        Assert.Equal(60, CommandLine.Parse([]).Options!.FrameCap(gameRequest: 60));
        Assert.Equal(90, CommandLine.Parse(["--fps", "90"]).Options!.FrameCap(gameRequest: 60));
    }

    /// <summary>
    /// 0 and 1001 are the nearest whole numbers outside the range.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("1001")]
    [InlineData("-5")]
    [InlineData("fast")]
    [InlineData("60.5")]
    public void A_cap_that_is_no_frame_rate_is_refused_with_the_range(string value)
    {
        var result = CommandLine.Parse(["--fps", value]);

        Assert.Null(result.Options);
        Assert.Contains($"--fps expects a number from 1 to 1000, got '{value}'", result.Error, StringComparison.Ordinal);
    }
}
