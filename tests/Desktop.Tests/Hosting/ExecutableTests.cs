/*
 * Runs the game as a separate process and judges it by its exit status, its printed output and the
 * files it leaves behind. Executable.Run starts it, under xvfb-run for the windowed tests and with
 * no display variables for the headless ones. Screenshots are read back through Png and checked
 * pixel by pixel. xUnit builds a new instance for each test case, so each has its own temporary
 * directory, which Dispose deletes with everything the game wrote there.
 */
using Silkfall.Desktop.Drawing;
using Silkfall.Desktop.Hosting;
using Silkfall.Game.Core;

namespace Silkfall.Desktop.Tests.Hosting;

/// <summary>raylib is one global window per process and Xvfb is heavy: these run alone, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ExecutableCollection
{
    /// <summary>
    /// The quick-click and quit tests carry this name too. xUnit groups classes by this string, and
    /// classes in one collection never run at the same time.
    /// </summary>
    public const string Name = "executable";
}

[Collection(ExecutableCollection.Name)]
public sealed class ExecutableTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("silkfall-exe-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    /// <summary>
    /// Skip works by throwing, and SkippableFact turns that into a skipped result. Under a plain
    /// Fact a machine without xvfb-run would show a failure.
    /// </summary>
    [SkippableFact]
    public void The_test_card_draws_a_full_window_of_pixel_art_and_exits_cleanly()
    {
        Skip.IfNot(Executable.Exists("xvfb-run"), "xvfb-run is not installed (apt-get install xvfb xauth)");
        // Neither "shots" nor "data" exists yet, so the game has to create both directories for
        // the checks below to pass.
        var shot = Path.Combine(directory, "shots", "card.png");

        var (exit, output) = Executable.Run(xvfb: true, "--scene", "testcard", "--data-dir", Path.Combine(directory, "data"), "--frames", "120", "--screenshot", shot);

        // Comparing by hand instead of with Assert.Equal lets a failure show everything the game
        // printed.
        Assert.True(exit == 0, output);
        var png = Png.Read(shot);
        // No --window is passed, so this is also a check of the default size: 180x320 times 3.
        Assert.Equal((540, 960), (png.Width, png.Height));

        // Backdrop tones, sprites, UI and text: a blank or failed frame has a handful of colours at most.
        Assert.True(png.DistinctColors() >= 40, $"only {png.DistinctColors()} colours");

        // The world is drawn at 180x320 and scaled by 3 without smoothing: every 3x3 block is one colour.
        var blocksChecked = 0;
        // Covers the top 200 of the 320 rows of blocks, and every seventh column, which keeps the
        // number of comparisons down.
        for (var by = 0; by < 200; by++)
        {
            for (var bx = 0; bx < 180; bx += 7)
            {
                var first = png.Pixel(bx * 3, by * 3);
                for (var i = 1; i < 9; i++)
                {
                    // The index i walks the block's nine pixels, with i % 3 as the column and i /
                    // 3 as the row: i = 5 is column 2, row 1. It starts at 1 because pixel 0 is
                    // the one compared against.
                    Assert.Equal(first, png.Pixel(bx * 3 + i % 3, by * 3 + i / 3));
                }

                blocksChecked++;
            }
        }

        // 200 rows of 26 columns (0, 7, ... 175) make 5,200 blocks. The check keeps a change to
        // the loops from quietly emptying the test.
        Assert.True(blocksChecked > 5000);
        Assert.True(File.Exists(Path.Combine(directory, "data", "window.json")));
        Assert.True(File.Exists(Path.Combine(directory, "data", "silkfall.log")));
    }

    [SkippableFact]
    public void The_game_plays_itself_in_a_window_and_saves_its_data()
    {
        Skip.IfNot(Executable.Exists("xvfb-run"), "xvfb-run is not installed (apt-get install xvfb xauth)");
        var shot = Path.Combine(directory, "game.png");
        var data = Path.Combine(directory, "data");

        var (exit, output) = Executable.Run(xvfb: true, "--data-dir", data, "--seed", "4", "--autoplay", "--frames", "600", "--screenshot", shot);

        Assert.True(exit == 0, output);
        // A run can log an error and still exit with 0, so the status alone is not enough.
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);

        // Without a sound card the game says so in one line of its own; the sound system's noise stays out.
        Assert.DoesNotContain("ALSA lib", output, StringComparison.Ordinal);
        Assert.DoesNotContain("WARNING: AUDIO", output, StringComparison.Ordinal);

        // The start-up time is measured where the player feels it: the first frame on screen.
        Assert.Matches(@"First frame shown \d+ ms after the process started", output);
        var png = Png.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // The threshold is lower than the test card's 40, since this picture is whatever the
        // played game shows at the end.
        Assert.True(png.DistinctColors() >= 20, $"only {png.DistinctColors()} colours");
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "the preferences were not saved");
    }

    [SkippableFact]
    public void Timed_window_frames_are_written_with_their_parts_and_the_first_presented_frame()
    {
        Skip.IfNot(Executable.Exists("xvfb-run"), "xvfb-run is not installed (apt-get install xvfb xauth)");
        // The "out" directory does not exist before the run, so writing the statistics must create
        // it.
        var stats = Path.Combine(directory, "out", "frames.json");

        var (exit, output) = Executable.Run(xvfb: true, "--data-dir", directory, "--seed", "2", "--autoplay", "--frames", "300", "--vsync", "off", "--frame-stats", stats);

        Assert.True(exit == 0, output);
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(stats));
        var root = json.RootElement;
        Assert.Equal(300, root.GetProperty("frames").GetInt32());
        // Of the 300 frames, 120 are not counted as steady. A change to --frames above changes
        // both numbers.
        Assert.Equal(180, root.GetProperty("steadyFrames").GetInt32());
        var first = root.GetProperty("firstFramePresentedMs").GetDouble();
        // The first frame cannot come later than the whole run lasted. The wall time is in
        // seconds, hence the factor of 1000.
        Assert.InRange(first, 1, root.GetProperty("wallSeconds").GetDouble() * 1000);

        // The parts are inside the frame: together they never exceed it.
        var parts = 0.0;
        foreach (var part in new[] { "logic", "worldDrawing", "uiDrawing", "presenting" })
        {
            var mean = root.GetProperty(part).GetProperty("meanMs").GetDouble();
            // Each part is checked alone because a part left at zero could hide in the sum below.
            Assert.True(mean > 0, $"{part} was not timed");
            parts += mean;
        }

        // The four means must add up to the frame's own mean within 0.01 ms, so frame time that
        // belongs to no part fails here just as time counted twice does.
        Assert.Equal(root.GetProperty("frame").GetProperty("meanMs").GetDouble(), parts, 0.01);
        Assert.True(root.GetProperty("peakWorkingSetMiB").GetDouble() > 10);
    }

    [SkippableTheory]
    [InlineData(900, 640, 5)]
    [InlineData(420, 100, 0)] // under the minimum size, which nothing enforces without a window manager
    public void A_wide_window_letterboxes_the_portrait_view_with_black_bars(int width, int height, int margin)
    {
        Skip.IfNot(Executable.Exists("xvfb-run"), "xvfb-run is not installed (apt-get install xvfb xauth)");
        var shot = Path.Combine(directory, "wide.png");

        // The size is given as WIDTHxHEIGHT, for example 900x640, and the screenshot must come out
        // at exactly that size.
        var (exit, output) = Executable.Run(xvfb: true, "--data-dir", directory, "--window", $"{width}x{height}", "--frames", "30", "--screenshot", shot);

        Assert.True(exit == 0, output);
        var png = Png.Read(shot);
        Assert.Equal((width, height), (png.Width, png.Height));

        // The view is centred; outside it, world and interface alike, only black.
        var view = GameView.Fit(width, height, 540, 960);
        // Every fourth row is enough for bars that run the full height, while each column is read
        // so that the edge of the view is found exactly.
        for (var y = 0; y < height; y += 4)
        {
            for (var x = 0; x < width; x++)
            {
                // Only the bars to the left and right are tested. Columns within the margin of the
                // view's edge are let through: 5 pixels at 900x640, none at 420x100.
                if (x < view.X - margin || x >= view.X + view.Width + margin)
                {
                    // Pixel returns red in the top byte and alpha in the lowest, so 0x000000FF is
                    // opaque black.
                    Assert.True(png.Pixel(x, y) == 0x000000FFu, $"({x}, {y}) is {png.Pixel(x, y):X8}, outside the view {view}");
                }
            }
        }

        // A screenshot that is black all over would pass the loop, so one pixel inside the view,
        // near the top centre, must have another colour.
        Assert.NotEqual(0x000000FFu, png.Pixel(width / 2, height / 16));
    }

    [Fact]
    public void Headless_runs_six_hundred_frames_without_any_display()
    {
        var (exit, output) = Executable.Run(xvfb: false, "--headless", "--frames", "600", "--seed", "3", "--data-dir", directory);

        Assert.True(exit == 0, output);
        // 600 frames in 5.00 s means 120 frames to a second of game time. The text is matched as
        // it stands, decimal point included.
        Assert.Contains("Headless run ended after 600 frames (5.00 s of game time)", output, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_version_is_answered_without_a_display_and_opens_every_log()
    {
        var (exit, output) = Executable.Run(xvfb: false, "--version");
        Assert.Equal(0, exit);
        // The output holds standard output and standard error together, so a stray warning on
        // either fails this. Trim only takes off the line ending.
        Assert.Equal($"silkfall {GameVersion.Full}", output.Trim());

        // A bug report's log says which build wrote it before anything else.
        Assert.Equal(0, Executable.Run(xvfb: false, "--headless", "--frames", "1", "--data-dir", directory).ExitCode);
        // Only the first line counts: anything logged ahead of the version would break the rule.
        var first = File.ReadLines(Path.Combine(directory, "silkfall.log")).First();
        Assert.Contains($"Silkfall {GameVersion.Full}: headless", first, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_log_file_on_a_full_disk_costs_the_lines_not_the_run()
    {
        Skip.IfNot(File.Exists("/dev/full"), "/dev/full exists on Linux only");
        // The link sits where the game opens its log. /dev/full can be opened like a normal file,
        // but each write to it fails with "no space left". Cleaning up removes the link, not the
        // device.
        File.CreateSymbolicLink(Path.Combine(directory, "silkfall.log"), "/dev/full");

        var (exit, output) = Executable.Run(xvfb: false, "--headless", "--frames", "60", "--data-dir", directory);

        Assert.True(exit == 0, output);
        Assert.Contains("Headless run ended after 60 frames", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":917")] // named, but no server answers there
    public void Without_a_display_the_window_refuses_to_start_instead_of_crashing(string? display)
    {
        // This goes without xvfb-run, so it needs no extra tools and is never skipped.
        var (exit, output) = Executable.RunOnDisplay(display, "--frames", "1", "--data-dir", directory);

        Assert.Equal(1, exit);
        // Both cases must end in the same message and nothing else, though one fails for want of a
        // name and the other for want of an answer.
        Assert.Equal($"silkfall: {Display.MissingMessage}", output.Trim());
    }

    /// <summary>
    /// The cases are a negative count, an unknown option and a switch that is given a value. The
    /// params array lets them differ in length.
    /// </summary>
    [Theory]
    [InlineData("--frames", "-3")]
    [InlineData("--what")]
    [InlineData("--headless=false")]
    public void A_bad_command_line_exits_with_status_two_and_says_why(params string[] args)
    {
        var (exit, output) = Executable.Run(xvfb: false, args);

        // Status 2 is for a refused command line; a missing display or a damaged replay gives 1.
        Assert.Equal(2, exit);
        Assert.Contains("silkfall: ", output, StringComparison.Ordinal);
        Assert.Contains("--help", output, StringComparison.Ordinal);
    }
}
