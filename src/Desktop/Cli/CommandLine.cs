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

    public string? DataDir { get; init; }

    /// <summary>The run's random seed; null picks one and logs it.</summary>
    public int? Seed { get; init; }

    /// <summary>Quit after this many frames; null runs until closed.</summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>A replay file to watch (or, headless, to play again and report on) instead of playing.</summary>
    public string? Replay { get; init; }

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

    /// <summary>Every run plays the day's shared shaft.</summary>
    public bool Daily { get; init; }

    /// <summary>Every run starts at this run level, abilities unlocked: for trying them out.</summary>
    public int StartLevel { get; init; }

    /// <summary>Every run starts this deep in the shaft: for seeing the later biomes.</summary>
    public int StartDepth { get; init; }

    /// <summary>A web style worn for this session without buying it.</summary>
    public string? WebStyle { get; init; }

    /// <summary>The name other players see on the leaderboards; null keeps the one chosen before.</summary>
    public string? PlayerName { get; init; }
    /// <summary>What the house ad network does with the revive's ads; null for no ad network at all.</summary>
    public HouseAdOutcome? Ads { get; init; } = HouseAdOutcome.Fill;

    /// <summary>Seconds a house ad takes to load.</summary>
    public double AdLoadSeconds { get; init; } = new HouseAdOptions().LoadSeconds;

    /// <summary>The ad units the game asks the network for.</summary>
    public AdSettings AdUnits { get; init; } = AdSettings.Default;
}

/// <summary>The outcome of reading the arguments: options, a request for help, or what was wrong.</summary>
public readonly record struct ParseResult(DesktopOptions? Options, bool ShowHelp, string? Error);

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

    public static string Usage => $"""
        Usage: silkfall [options]

          --data-dir DIR      where preferences, window state and the log live
          --seed N            the run's random seed (same seed, same inputs: same run)
          --frames N          quit after N frames
          --screenshot PATH   save the last frame as a PNG
          --replay FILE       watch a recorded run (Space pauses, 1/2/3 play at x0.5/x1/x4); with --headless, play it again and print its result
          --headless          no window and no audio: fixed 1/120 s frames, as fast as possible
          --window WxH        window size in pixels (default {DesktopOptions.DefaultWidth}x{DesktopOptions.DefaultHeight})
          --fullscreen        start fullscreen (F11 or Alt+Enter toggles)
          --vsync on|off      vertical sync (default on); off runs the window uncapped unless --fps is given
          --fps N             hold the window to N frames a second (1 to {MaxFps}; default: the game's 120 with vsync)
          --scene NAME        start another scene: {string.Join(", ", Scenes.Names)}
          --autoplay          a bot plays through the same gestures a player uses
          --daily             every run plays the day's shared shaft, its best run beside you as a ghost
          --start-level N     every run starts at run level N, its abilities unlocked (0 to 100)
          --start-depth N     every run starts N deep in the shaft (0 to 10000)
          --web-style NAME    wear a web style this session without buying it ({string.Join(", ", Game.Cosmetics.WebStyles.Names)})
          --player-name NAME  the name others see on the leaderboards (kept from then on)
          --ads MODE          the revive's house ads: fill (default), nofill, showfail, closeearly, or none
          --ad-unit ID        the ad unit the revive asks for
          --ad-load S         seconds a house ad takes to load (0 to {MaxAdLoadSeconds}, default {new HouseAdOptions().LoadSeconds:0.0})
          --help              show this text
        """;

    public static bool IsWindowSide(int pixels) => pixels is >= MinWindowSide and <= MaxWindowSide;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            string? error = null;
            string Value()
            {
                if (inline != null)
                {
                    return inline;
                }

                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return args[++i];
                }

                error = $"{arg} needs a value";
                return string.Empty;
            }

            // A switch is on by being there: "--headless=false" must not quietly mean the opposite.
            bool Switch()
            {
                error = inline == null ? null : $"{arg} takes no value, got '{args[i]}'";
                return error == null;
            }

            switch (arg)
            {
                case "--help" or "-h":
                    if (Switch())
                    {
                        return new ParseResult(null, true, null);
                    }

                    break;
                case "--headless":
                    options = options with { Headless = Switch() };
                    break;
                case "--fullscreen":
                    options = options with { Fullscreen = Switch() };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = Switch() };
                    break;
                case "--daily":
                    options = options with { Daily = Switch() };
                    break;
                case "--data-dir":
                    var dir = Value();
                    options = options with { DataDir = dir };
                    error ??= dir.Trim().Length == 0 ? "--data-dir needs a directory" : null;
                    break;
                case "--player-name":
                    var playerName = Value();
                    options = options with { PlayerName = playerName };
                    error ??= playerName.Trim().Length == 0 ? "--player-name needs a name" : null;
                    break;
                case "--replay":
                    var replay = Value();
                    options = options with { Replay = replay };
                    error ??= replay.Trim().Length == 0 ? "--replay needs a replay file" : null;
                    break;
                case "--screenshot":
                    var shot = Value();
                    options = options with { Screenshot = shot };
                    error ??= shot.Trim().Length == 0 ? "--screenshot needs a file path" : null;
                    break;
                case "--seed":
                    var seedText = Value();
                    if (error == null && int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        options = options with { Seed = seed };
                    }
                    else
                    {
                        error ??= $"--seed expects a whole number from {int.MinValue} to {int.MaxValue}, got '{seedText}'";
                    }

                    break;
                case "--frames":
                    var framesText = Value();
                    if (error == null && int.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0)
                    {
                        options = options with { Frames = frames };
                    }
                    else
                    {
                        error ??= IsDigits(framesText)
                            ? $"--frames expects a number above zero and at most {int.MaxValue}, got '{framesText}'"
                            : $"--frames expects a number above zero, got '{framesText}'";
                    }

                    break;
                case "--window":
                    var sizeText = Value();
                    if (error == null && TryParseSize(sizeText, out var size))
                    {
                        options = options with { Window = size };
                    }
                    else
                    {
                        error ??= $"--window expects WIDTHxHEIGHT between {MinWindowSide} and {MaxWindowSide}, got '{sizeText}'";
                    }

                    break;
                case "--vsync":
                    var vsync = Value();
                    options = vsync switch
                    {
                        "on" => options with { Vsync = true },
                        "off" => options with { Vsync = false },
                        _ => options,
                    };
                    error ??= vsync is "on" or "off" ? null : $"--vsync expects on or off, got '{vsync}'";
                    break;
                case "--fps":
                    var fpsText = Value();
                    if (error == null && int.TryParse(fpsText, NumberStyles.None, CultureInfo.InvariantCulture, out var fps) && fps is >= 1 and <= MaxFps)
                    {
                        options = options with { Fps = fps };
                    }
                    else
                    {
                        error ??= $"--fps expects a number from 1 to {MaxFps}, got '{fpsText}'";
                    }

                    break;
                case "--start-level":
                    var levelText = Value();
                    if (error == null && int.TryParse(levelText, NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level <= MaxStartLevel)
                    {
                        options = options with { StartLevel = level };
                    }
                    else
                    {
                        error ??= $"--start-level expects a number from 0 to {MaxStartLevel}, got '{levelText}'";
                    }

                    break;
                case "--start-depth":
                    var depthText = Value();
                    if (error == null && int.TryParse(depthText, NumberStyles.None, CultureInfo.InvariantCulture, out var depth) && depth <= MaxStartDepth)
                    {
                        options = options with { StartDepth = depth };
                    }
                    else
                    {
                        error ??= $"--start-depth expects a number from 0 to {MaxStartDepth}, got '{depthText}'";
                    }

                    break;
                case "--web-style":
                    var style = Value();
                    options = options with { WebStyle = style };
                    error ??= Array.IndexOf(Game.Cosmetics.WebStyles.Names, style) < 0
                        ? $"unknown web style '{style}' (known: {string.Join(", ", Game.Cosmetics.WebStyles.Names)})"
                        : null;
                    break;
                case "--ads":
                    var ads = Value();
                    if (error == null && ads == "none")
                    {
                        options = options with { Ads = null };
                    }
                    else if (error == null && HouseAdOptions.TryParseOutcome(ads, out var outcome))
                    {
                        options = options with { Ads = outcome };
                    }
                    else
                    {
                        error ??= $"--ads expects fill, nofill, showfail, closeearly or none, got '{ads}'";
                    }

                    break;
                case "--ad-load":
                    var loadText = Value();
                    if (error == null && double.TryParse(loadText, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var load) && load <= MaxAdLoadSeconds)
                    {
                        options = options with { AdLoadSeconds = load };
                    }
                    else
                    {
                        error ??= $"--ad-load expects seconds from 0 to {MaxAdLoadSeconds}, got '{loadText}'";
                    }

                    break;
                case "--ad-unit":
                    var unit = Value();
                    options = options with { AdUnits = options.AdUnits with { InterstitialAdUnitId = unit, RewardedAdUnitId = unit } };
                    error ??= unit.Trim().Length == 0 ? "--ad-unit needs an identifier" : null;
                    break;
                case "--scene":
                    var scene = Value();
                    options = options with { Scene = scene };
                    error ??= Scenes.ByName(scene) == null
                        ? $"unknown scene '{scene}' (known: {string.Join(", ", Scenes.Names)})"
                        : null;
                    break;
                default:
                    error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                    break;
            }

            if (error != null)
            {
                return new ParseResult(null, false, error);
            }
        }

        if (options.Headless && options.Screenshot != null)
        {
            return new ParseResult(null, false, "--screenshot needs a window; it cannot be combined with --headless");
        }

        return new ParseResult(options, false, null);
    }

    private static bool IsDigits(string text) => text.Length > 0 && text.AsSpan().IndexOfAnyExceptInRange('0', '9') < 0;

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
}
