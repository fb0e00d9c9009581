using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Silkfall.Engine.Platform.House;
using Silkfall.Game.Scenarios;
using Silkfall.Game.Services.Ads;

namespace Silkfall.Desktop.Cli;

/// <summary>What the player, a test or the benchmark asked the executable for.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>An absolute http or https address, as the service's base; null for anything else.</summary>
    public static Uri? ParseServiceUrl(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var url)
            || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
        {
            return null;
        }

        // The service's paths go under the base, which must end with a slash to keep its own path.
        return url.AbsolutePath.EndsWith('/') ? url : new Uri(url.AbsoluteUri + "/");
    }

    public string? DataDir { get; init; }

    /// <summary>The run's random seed; null picks one and logs it.</summary>
    public int? Seed { get; init; }

    /// <summary>Quit after this many frames; null runs until closed.</summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public bool Headless { get; init; }

    /// <summary>Window size in pixels; null uses the remembered one, else 540x960.</summary>
    public (int Width, int Height)? Window { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Vertical sync as asked on the command line; null when not asked, so the settings file decides.</summary>
    public bool? VsyncChoice { get; init; }

    public bool Vsync
    {
        get => VsyncChoice ?? true;
        init => VsyncChoice = value;
    }

    /// <summary>Frames per second the window is held to; null keeps the game's own request (or none, without vsync).</summary>
    public int? Fps { get; init; }

    /// <summary>
    /// The cap to hand the window, 0 for none: --fps wins; else the game's request, but only with vsync:
    /// vsync off is asked for to see the frames run free.
    /// </summary>
    public int FrameCap(int gameRequest) => Fps ?? (Vsync ? gameRequest : 0);

    public string Scene { get; init; } = Scenes.DefaultName;

    public bool Autoplay { get; init; }

    /// <summary>Every run starts at this run level, abilities unlocked: for trying them out.</summary>
    public int StartLevel { get; init; }

    /// <summary>Every run starts this deep in the shaft: for seeing the later biomes.</summary>
    public int StartDepth { get; init; }

    /// <summary>A web style worn for this session without buying it.</summary>
    public string? WebStyle { get; init; }

    /// <summary>The name other players see on the leaderboards; null keeps the one chosen before.</summary>
    public string? PlayerName { get; init; }

    /// <summary>A replay file to watch (or, headless, to play again and report on) instead of playing.</summary>
    public string? Replay { get; init; }

    /// <summary>Every run plays the day's shared shaft.</summary>
    public bool Daily { get; init; }

    /// <summary>The leaderboard service to play against; null for the settings file's, else the local boards.</summary>
    public Uri? LeaderboardUrl { get; init; }

    /// <summary>When set, every window frame is timed and the figures written here as JSON at exit (the window benchmark).</summary>
    public string? FrameStats { get; init; }

    /// <summary>What the house ad network does with the revive's ads; null for no ad network at all.</summary>
    public HouseAdOutcome? Ads { get; init; } = HouseAdOutcome.Fill;

    /// <summary>Seconds a house ad takes to load.</summary>
    public double AdLoadSeconds { get; init; } = new HouseAdOptions().LoadSeconds;

    /// <summary>The ad units the game asks the network for.</summary>
    public AdSettings AdUnits { get; init; } = AdSettings.Default;
}

/// <summary>
/// The outcome of reading the arguments: options, a request for help or the version, a directory to write
/// the icons into, or what was wrong.
/// </summary>
public readonly record struct ParseResult(DesktopOptions? Options, bool ShowHelp, string? Error, bool ShowVersion = false, string? ExportIcons = null);

public static class CommandLine
{
    /// <summary>Smallest and largest window side we accept: a playable view, and no typo like 54000.</summary>
    public const int MinWindowSide = 90;
    public const int MaxWindowSide = 16384;

    /// <summary>Past the last ability there is nothing more to unlock.</summary>
    public const int MaxStartLevel = 100;

    /// <summary>Longer than any player waits on a loading screen.</summary>
    public const int MaxAdLoadSeconds = 30;

    /// <summary>A frame cap past this is no cap any screen shows.</summary>
    public const int MaxFps = 1000;

    /// <summary>Far past every biome band, and near enough to the origin that positions keep their precision.</summary>
    public const int MaxStartDepth = 10000;

    /// <summary>The options' help, as the parser writes it.</summary>
    public static string Usage
    {
        get
        {
            var grammar = new Grammar();
            using var text = new StringWriter(CultureInfo.InvariantCulture);
            grammar.Root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = text });
            return text.ToString().TrimEnd();
        }
    }

    public static bool IsWindowSide(int pixels) => pixels is >= MinWindowSide and <= MaxWindowSide;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var g = new Grammar();
        var result = g.Root.Parse(args);

        // Help and the version answer whatever else is on the line.
        if (result.Action is HelpAction)
        {
            return new ParseResult(null, true, null);
        }

        if (result.GetValue(g.Version))
        {
            return new ParseResult(null, false, null, ShowVersion: true);
        }

        if (result.Errors.Count > 0)
        {
            return new ParseResult(null, false, result.Errors[0].Message);
        }

        if (result.GetValue(g.ExportIcons) is { } icons)
        {
            return new ParseResult(null, false, null, ExportIcons: icons);
        }

        var defaults = new DesktopOptions();
        var options = defaults with
        {
            DataDir = result.GetValue(g.DataDir),
            Seed = result.GetValue(g.Seed),
            Frames = result.GetValue(g.Frames),
            Screenshot = result.GetValue(g.Screenshot),
            Headless = result.GetValue(g.Headless),
            Window = result.GetValue(g.Window),
            Fullscreen = result.GetValue(g.Fullscreen),
            VsyncChoice = result.GetValue(g.Vsync) is { } vsync ? vsync == "on" : null,
            Fps = result.GetValue(g.Fps),
            Scene = result.GetValue(g.Scene) ?? defaults.Scene,
            Autoplay = result.GetValue(g.Autoplay),
            StartLevel = result.GetValue(g.StartLevel),
            StartDepth = result.GetValue(g.StartDepth),
            WebStyle = result.GetValue(g.WebStyle),
            PlayerName = result.GetValue(g.PlayerName),
            FrameStats = result.GetValue(g.FrameStats),
            LeaderboardUrl = result.GetValue(g.LeaderboardUrl),
            Replay = result.GetValue(g.Replay),
            Daily = result.GetValue(g.Daily),
            Ads = result.GetValue(g.Ads) is { } ads ? (HouseAdOptions.TryParseOutcome(ads, out var outcome) ? outcome : null) : defaults.Ads,
            AdLoadSeconds = result.GetValue(g.AdLoad) ?? defaults.AdLoadSeconds,
            AdUnits = result.GetValue(g.AdUnit) is { } unit ? defaults.AdUnits with { InterstitialAdUnitId = unit, RewardedAdUnitId = unit } : defaults.AdUnits,
        };

        if (options.Headless && options.Screenshot != null)
        {
            return new ParseResult(null, false, "--screenshot needs a window; it cannot be combined with --headless");
        }

        if (options.Headless && options.FrameStats != null)
        {
            return new ParseResult(null, false, "--frame-stats times the window; it cannot be combined with --headless");
        }

        return new ParseResult(options, false, null);
    }

    private static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        size = default;
        var x = text.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        if (x <= 0
            || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var height))
        {
            return false;
        }

        size = (width, height);
        return IsWindowSide(width) && IsWindowSide(height);
    }

    private static bool IsDigits(string text) => text.Length > 0 && text.AsSpan().IndexOfAnyExceptInRange('0', '9') < 0;

    /// <summary>The executable's options, with the checks and messages each value gets.</summary>
    private sealed class Grammar
    {
        public readonly RootCommand Root = new("Silkfall: swing down the endless shaft on threads of silk.");
        public readonly HelpOption Help;
        public readonly Option<bool> Version = Flag("--version", "print the game's version");
        public readonly Option<string?> DataDir = Text("--data-dir", "DIR", "where preferences, window state and the log live", "a directory");
        public readonly Option<int?> Seed = Value<int?>("--seed", "N", "the run's random seed (same seed, same inputs: same run)", text =>
            (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed), seed),
            text => $"--seed expects a whole number from {int.MinValue} to {int.MaxValue}, got '{text}'");

        public readonly Option<int?> Frames = Value<int?>("--frames", "N", "quit after N frames", text =>
            (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0, frames),
            text => IsDigits(text)
                ? $"--frames expects a number above zero and at most {int.MaxValue}, got '{text}'"
                : $"--frames expects a number above zero, got '{text}'");

        public readonly Option<string?> Screenshot = Text("--screenshot", "PATH", "save the last frame as a PNG", "a file path");
        public readonly Option<bool> Headless = Flag("--headless", "no window and no audio: fixed 1/120 s frames, as fast as possible");
        public readonly Option<(int Width, int Height)?> Window = Value<(int Width, int Height)?>("--window", "WxH", $"window size in pixels (default {DesktopOptions.DefaultWidth}x{DesktopOptions.DefaultHeight})", text =>
            (TryParseSize(text, out var size), size),
            text => $"--window expects WIDTHxHEIGHT between {MinWindowSide} and {MaxWindowSide}, got '{text}'");

        public readonly Option<bool> Fullscreen = Flag("--fullscreen", "start fullscreen (F11 or Alt+Enter toggles)");
        // Read as a word: the parser would take only true or false for a yes-or-no option.
        public readonly Option<string?> Vsync = Value<string?>("--vsync", "on|off", "vertical sync (default on); off runs the window uncapped unless --fps is given", text =>
            (text is "on" or "off", text),
            text => $"--vsync expects on or off, got '{text}'");

        public readonly Option<int?> Fps = Value<int?>("--fps", "N", $"hold the window to N frames a second (1 to {MaxFps}; default: the game's 120 with vsync)", text =>
            (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var fps) && fps is >= 1 and <= MaxFps, fps),
            text => $"--fps expects a number from 1 to {MaxFps}, got '{text}'");

        public readonly Option<string?> Scene = Value<string?>("--scene", "NAME", $"start another scene: {string.Join(", ", Scenes.Names)}", text =>
            (Scenes.ByName(text) != null, text),
            text => $"unknown scene '{text}' (known: {string.Join(", ", Scenes.Names)})");

        public readonly Option<bool> Autoplay = Flag("--autoplay", "a bot plays through the same gestures a player uses");
        public readonly Option<int> StartLevel = Value<int>("--start-level", "N", $"every run starts at run level N, its abilities unlocked (0 to {MaxStartLevel})", text =>
            (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level <= MaxStartLevel, level),
            text => $"--start-level expects a number from 0 to {MaxStartLevel}, got '{text}'");

        public readonly Option<int> StartDepth = Value<int>("--start-depth", "N", $"every run starts N deep in the shaft (0 to {MaxStartDepth})", text =>
            (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var depth) && depth <= MaxStartDepth, depth),
            text => $"--start-depth expects a number from 0 to {MaxStartDepth}, got '{text}'");

        public readonly Option<string?> WebStyle = Value<string?>("--web-style", "NAME", $"wear a web style this session without buying it ({string.Join(", ", Game.Cosmetics.WebStyles.Names)})", text =>
            (Array.IndexOf(Game.Cosmetics.WebStyles.Names, text) >= 0, text),
            text => $"unknown web style '{text}' (known: {string.Join(", ", Game.Cosmetics.WebStyles.Names)})");

        public readonly Option<string?> PlayerName = Text("--player-name", "NAME", "the name others see on the leaderboards (kept from then on)", "a name");
        public readonly Option<string?> Ads = Value<string?>("--ads", "MODE", "the revive's house ads: fill (default), nofill, showfail, closeearly, or none", text =>
            (text == "none" || HouseAdOptions.TryParseOutcome(text, out _), text),
            text => $"--ads expects fill, nofill, showfail, closeearly or none, got '{text}'");

        public readonly Option<double?> AdLoad = Value<double?>("--ad-load", "S", $"seconds a house ad takes to load (0 to {MaxAdLoadSeconds}, default {new HouseAdOptions().LoadSeconds:0.0})", text =>
            (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var load) && load <= MaxAdLoadSeconds, load),
            text => $"--ad-load expects seconds from 0 to {MaxAdLoadSeconds}, got '{text}'");

        public readonly Option<string?> AdUnit = Text("--ad-unit", "ID", "the ad unit the revive asks for", "an identifier");
        public readonly Option<Uri?> LeaderboardUrl = Value<Uri?>("--leaderboard-url", "URL", "play against this leaderboard service (http or https) instead of the local boards", text =>
            DesktopOptions.ParseServiceUrl(text) is { } url ? (true, url) : (false, null),
            _ => "--leaderboard-url needs an http or https address");

        public readonly Option<string?> Replay = Text("--replay", "FILE", "watch a recorded run (Space pauses, 1/2/3 play at x0.5/x1/x4); with --headless, play it again and print its result", "a replay file");
        public readonly Option<bool> Daily = Flag("--daily", "every run plays the day's shared shaft, its best run beside you as a ghost");
        public readonly Option<string?> FrameStats = Text("--frame-stats", "PATH", "time every window frame and its parts; write the figures to PATH as JSON at exit", "a file path");
        public readonly Option<string?> ExportIcons = Text("--export-icons", "DIR", "write the game's icon as PNGs at 16 to 256 pixels into DIR (for desktop entries)", "a directory");

        public Grammar()
        {
            Help = FindHelp(Root);

            // Our --version prints the game's version and commit, not the executable's file version.
            for (var i = Root.Options.Count - 1; i >= 0; i--)
            {
                if (Root.Options[i] is VersionOption)
                {
                    Root.Options.RemoveAt(i);
                }
            }

            Option[] all =
            [
                DataDir, Seed, Frames, Screenshot, Headless, Window, Fullscreen, Vsync, Fps, Scene, Autoplay, StartLevel,
                StartDepth, WebStyle, PlayerName, LeaderboardUrl, Replay, Daily, Ads, AdUnit, AdLoad, FrameStats, Version, ExportIcons,
            ];
            foreach (var option in all)
            {
                Root.Options.Add(option);
            }
        }

        private static HelpOption FindHelp(RootCommand root)
        {
            foreach (var option in root.Options)
            {
                if (option is HelpOption help)
                {
                    return help;
                }
            }

            var added = new HelpOption();
            root.Options.Add(added);
            return added;
        }

        /// <summary>A switch is on by being there: "--headless=false" is refused, not read as the opposite.</summary>
        private static Option<bool> Flag(string name, string description) =>
            new(name) { Description = description, Arity = ArgumentArity.Zero };

        private static Option<string?> Text(string name, string helpName, string description, string what) =>
            Value<string?>(name, helpName, description, text => (text.Trim().Length > 0, text), _ => $"{name} needs {what}");

        /// <summary>
        /// An option with one value, read by <paramref name="read"/>, or refused with the reason
        /// <paramref name="refusal"/> gives. A value that is itself an option means the value was left out.
        /// </summary>
        private static Option<T> Value<T>(string name, string helpName, string description, Func<string, (bool Ok, T Value)> read, Func<string, string> refusal) =>
            new(name)
            {
                Description = description,
                HelpName = helpName,
                Arity = ArgumentArity.ExactlyOne,
                CustomParser = result =>
                {
                    var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
                    if (text.StartsWith("--", StringComparison.Ordinal))
                    {
                        result.AddError($"{name} needs a value");
                        return default!;
                    }

                    var (ok, value) = read(text);
                    if (!ok)
                    {
                        result.AddError(refusal(text));
                    }

                    return value;
                },
            };
    }
}
