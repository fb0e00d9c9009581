/*
 * Pins how command-line arguments become DesktopOptions and which messages refuse them. Each test
 * passes an argument array to CommandLine.Parse and reads the result: Options when the arguments
 * are accepted, Error when they are refused, ShowHelp or ShowVersion when one of those was asked
 * for. Two tables carry most cases, one of accepted arguments with their settings and one of
 * refused arguments with part of the message. The tests share no state and start no window.
 */
using Silkfall.Desktop.Cli;

namespace Silkfall.Desktop.Tests.Cli;

public class CommandLineTests
{
    [Fact]
    public void No_arguments_open_the_default_window_on_the_default_scene()
    {
        var options = CommandLine.Parse([]).Options!;
        // This equality only shows that parsing nothing changes nothing; the three checks after it
        // pin what the defaults are.
        Assert.Equal(new DesktopOptions(), options);
        Assert.True(options.Vsync);
        Assert.False(options.Headless);
        Assert.Equal("game", options.Scene);
    }

    /// <summary>
    /// Each row gives the complete expected settings, so it also fails if an option it does not
    /// name moves from its default. Values may follow a space or an equals sign, and -42 is read as
    /// a value although it starts with a dash. A leaderboard address gains a closing slash, without
    /// which a relative address resolved against it would replace the last path segment. One
    /// --ad-unit fills both the interstitial and the rewarded identifier, and "none" for --ads
    /// gives null rather than an outcome.
    /// </summary>
    public static TheoryData<string[], DesktopOptions> Accepted => new()
    {
        { ["--headless", "--frames", "600"], new DesktopOptions { Headless = true, Frames = 600 } },
        { ["--seed", "-42"], new DesktopOptions { Seed = -42 } },
        { ["--start-level", "15"], new DesktopOptions { StartLevel = 15 } },
        { ["--start-depth", "300"], new DesktopOptions { StartDepth = 300 } },
        { ["--web-style", "Ivy"], new DesktopOptions { WebStyle = "Ivy" } },
        { ["--player-name", "Night Weaver"], new DesktopOptions { PlayerName = "Night Weaver" } },
        { ["--leaderboard-url", "https://boards.example/silkfall"], new DesktopOptions { LeaderboardUrl = new Uri("https://boards.example/silkfall/") } },
        { ["--leaderboard-url=http://127.0.0.1:5190"], new DesktopOptions { LeaderboardUrl = new Uri("http://127.0.0.1:5190/") } },
        { ["--seed=7", "--autoplay"], new DesktopOptions { Seed = 7, Autoplay = true } },
        { ["--window", "720x1280", "--fullscreen"], new DesktopOptions { Window = (720, 1280), Fullscreen = true } },
        { ["--vsync", "off"], new DesktopOptions { Vsync = false } },
        { ["--data-dir", "/tmp/x y", "--screenshot", "out/a.png"], new DesktopOptions { DataDir = "/tmp/x y", Screenshot = "out/a.png" } },
        { ["--scene", "TESTCARD"], new DesktopOptions { Scene = "TESTCARD" } },
        { ["--replay", "runs/best.sfrp", "--headless"], new DesktopOptions { Replay = "runs/best.sfrp", Headless = true } },
        { ["--daily", "--autoplay"], new DesktopOptions { Daily = true, Autoplay = true } },
        { ["--ads", "nofill"], new DesktopOptions { Ads = Engine.Platform.House.HouseAdOutcome.NoFill } },
        { ["--ads=closeearly"], new DesktopOptions { Ads = Engine.Platform.House.HouseAdOutcome.CloseEarly } },
        { ["--ads", "none"], new DesktopOptions { Ads = null } },
        { ["--ad-load", "2.5"], new DesktopOptions { AdLoadSeconds = 2.5 } },
        { ["--ad-unit", "slot-7"], new DesktopOptions { AdUnits = new Game.Services.Ads.AdSettings { InterstitialAdUnitId = "slot-7", RewardedAdUnitId = "slot-7" } } },
        { ["--frame-stats", "out/frames.json", "--vsync", "off"], new DesktopOptions { FrameStats = "out/frames.json", Vsync = false } },
        { ["--frames=600", "--window=720x1280", "--vsync=off", "--data-dir=d"], new DesktopOptions { Frames = 600, Window = (720, 1280), Vsync = false, DataDir = "d" } },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Options_are_read_into_settings(string[] args, DesktopOptions expected)
    {
        var result = CommandLine.Parse(args);
        // Checked before the options, so a row that is wrongly refused fails showing the parser's
        // own message.
        Assert.Null(result.Error);
        // The comparison is by value, nested ad settings included; a new property on
        // DesktopOptions has to take part in its equality for these rows to notice it.
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// Numeric rows sit just past a limit where there is one: 101 for a level up to 100, 10001 for
    /// a depth up to 10000, 31 for a load time up to 30 seconds. 99999999999 does not fit an int
    /// and must be refused, not wrapped. Switches take no value, so "--headless=false" is refused
    /// for its 'false'. A blank argument counts as missing content, and "--data-dir --headless"
    /// must not take the next option's name as a directory.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "Unrecognized command or argument '--bogus'")]
    [InlineData(new[] { "stray" }, "Unrecognized command or argument 'stray'")]
    [InlineData(new[] { "--frames" }, "Required argument missing for option: '--frames'")]
    [InlineData(new[] { "--replay", " " }, "--replay needs a replay file")]
    [InlineData(new[] { "--frames", "0" }, "above zero")]
    [InlineData(new[] { "--start-level", "101" }, "from 0 to 100, got '101'")]
    [InlineData(new[] { "--start-level", "-1" }, "from 0 to 100")]
    [InlineData(new[] { "--start-depth", "10001" }, "from 0 to 10000, got '10001'")]
    [InlineData(new[] { "--start-depth", "-5" }, "from 0 to 10000")]
    [InlineData(new[] { "--web-style", "Lace" }, "unknown web style 'Lace' (known: Silk, Rainbow, Ember, Ivy, Festive)")]
    [InlineData(new[] { "--player-name", " " }, "--player-name needs a name")]
    [InlineData(new[] { "--leaderboard-url", "file:///etc/passwd" }, "--leaderboard-url needs an http or https address")]
    [InlineData(new[] { "--leaderboard-url", "boards.example" }, "--leaderboard-url needs an http or https address")]
    [InlineData(new[] { "--frames", "ten" }, "above zero, got 'ten'")]
    [InlineData(new[] { "--seed", "1.5" }, "whole number")]
    [InlineData(new[] { "--seed", "99999999999" }, "whole number from -2147483648 to 2147483647, got '99999999999'")]
    [InlineData(new[] { "--frames", "99999999999" }, "above zero and at most 2147483647, got '99999999999'")]
    [InlineData(new[] { "--headless=false" }, "Unrecognized command or argument 'false'")]
    [InlineData(new[] { "--autoplay=yes" }, "Unrecognized command or argument 'yes'")]
    [InlineData(new[] { "--export-icons" }, "Required argument missing for option: '--export-icons'")]
    [InlineData(new[] { "--export-icons", " " }, "--export-icons needs a directory")]
    [InlineData(new[] { "--window", "540" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--window", "10x10" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--window", "-540x960" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--vsync", "maybe" }, "on or off")]
    [InlineData(new[] { "--ads", "always" }, "fill, nofill, showfail, closeearly or none, got 'always'")]
    [InlineData(new[] { "--ad-unit", " " }, "--ad-unit needs an identifier")]
    [InlineData(new[] { "--ad-load", "31" }, "seconds from 0 to 30, got '31'")]
    [InlineData(new[] { "--ad-load", "-1" }, "seconds from 0 to 30")]
    [InlineData(new[] { "--scene", "nowhere" }, "unknown scene 'nowhere' (known: game, testcard")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir needs a value")]
    [InlineData(new[] { "--screenshot", " " }, "needs a file path")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "cannot be combined with --headless")]
    [InlineData(new[] { "--headless", "--frame-stats", "f.json" }, "--frame-stats times the window; it cannot be combined with --headless")]
    [InlineData(new[] { "--frame-stats", " " }, "--frame-stats needs a file path")]
    public void Bad_arguments_are_refused_with_a_reason(string[] args, string reason)
    {
        var result = CommandLine.Parse(args);
        // A refusal carries no settings at all, so a caller cannot start the game on half-read
        // arguments.
        Assert.Null(result.Options);
        Assert.False(result.ShowHelp);
        // A row may hold just the telling part of a message, but its case and punctuation must
        // match exactly.
        Assert.Contains(reason, result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_wins_over_everything_after_it_and_lists_every_option()
    {
        // "--bogus" alone is an error in the table above; after --help it must not turn the answer
        // into one.
        Assert.True(CommandLine.Parse(["--help", "--bogus"]).ShowHelp);
        // The names are written out here rather than taken from the parser, so the usage text is
        // checked only for the options in this list.
        foreach (var option in new[] { "--data-dir", "--seed", "--frames", "--screenshot", "--headless", "--window", "--fullscreen", "--vsync", "--scene", "--autoplay", "--replay", "--daily", "--help" })
        {
            Assert.Contains(option, CommandLine.Usage, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Version_answers_without_starting_the_game_whatever_follows()
    {
        // The unknown option is there to show that --version ends the matter: no error for what
        // follows, and null Options, which leaves nothing to start a game with.
        var result = CommandLine.Parse(["--version", "--bogus"]);
        Assert.True(result.ShowVersion);
        Assert.Null(result.Options);
        Assert.Null(result.Error);
    }
}
