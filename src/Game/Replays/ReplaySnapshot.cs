using Silkfall.Engine.Core;
using Silkfall.Engine.Storage;
using Silkfall.Game.Tutorial;

namespace Silkfall.Game.Replays;

/// <summary>The stored values a run starts from that shape its play, read into a replay's header.</summary>
public static class ReplaySnapshot
{
    public const string SELECTED_WEB_KEY = "selectedWebMaterial";

    // The swipe threshold, the double-tap window, whether tutorials run and whether this is the first
    // launch; the bests decide the new-best callouts. Volume and vibration change nothing in play.
    private static readonly string[] IntKeys =
    [
        "tutorials", "releaseDistance", "doubleTapDelay", "alreadyOpenedGame", "hasUnseenUnlockedWeb",
        "SCORE", "DISTANCE", "collectedFireflies",
    ];

    /// <summary>A header for a recording that starts now, in a world about to be made with these values.</summary>
    public static ReplayHeader Take(IPreferences preferences, WorldOptions options, ReplayKind kind, Scenarios.LaunchOptions launch, DateTime utcStart)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(launch);
        var settings = new List<ReplaySetting>(IntKeys.Length + TutorialManager.STEP_NAMES.Count);
        for (var i = 0; i < IntKeys.Length; i++)
        {
            Keep(settings, preferences, IntKeys[i]);
        }

        for (var i = 0; i < TutorialManager.STEP_NAMES.Count; i++)
        {
            Keep(settings, preferences, TutorialManager.STEP_NAMES[i]);
        }

        return new ReplayHeader
        {
            Kind = kind,
            Seed = options.Seed,
            UtcStartTicks = utcStart.Ticks,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            Autoplay = launch.Autoplay,
            Tutorials = launch.Tutorials,
            Daily = launch.Daily,
            StartLevel = launch.StartLevel,
            StartDepth = launch.StartDepth,
            WebStyle = launch.WebStyle ?? string.Empty,
            SelectedWeb = preferences.GetString(SELECTED_WEB_KEY),
            Settings = settings,
        };
    }

    private static void Keep(List<ReplaySetting> settings, IPreferences preferences, string key)
    {
        if (preferences.HasKey(key))
        {
            settings.Add(new ReplaySetting(key, preferences.GetInt(key)));
        }
    }
}
