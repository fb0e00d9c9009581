namespace Silkfall.Game.Replays;

/// <summary>Which shaft a run played: the seed the player got, or the day's shared one.</summary>
public enum ReplayKind : byte
{
    Normal = 0,
    Daily = 1,
}

/// <summary>A stored value the run started with, by key: the settings and tutorial steps that shape play.</summary>
public readonly record struct ReplaySetting(string Key, int Value);

/// <summary>What a run claims it reached: the last result the game recorded in it.</summary>
public readonly record struct ReplayClaim(int RunId, int Level, int Distance, bool ReviveUsed);

/// <summary>
/// Everything a fresh world needs to play a recorded run again, and what the run claims it reached.
/// Positions and time are not here: they come from the frames.
/// </summary>
public sealed record ReplayHeader
{
    public string GameVersion { get; init; } = Core.GameVersion.Current;

    public ReplayKind Kind { get; init; }

    public int Seed { get; init; }

    /// <summary>When the recording clock read zero, in UTC ticks: the calendar the run saw.</summary>
    public long UtcStartTicks { get; init; }

    /// <summary>The screen the swipe threshold was measured against, in pixels.</summary>
    public int ScreenWidth { get; init; }

    public int ScreenHeight { get; init; }

    public bool Autoplay { get; init; }

    public bool Tutorials { get; init; }

    /// <summary>The run had an ad service whose answers are in the frames; without one the game's own stand-in answers.</summary>
    public bool HasAds { get; init; }

    /// <summary>Launched straight into the day's shaft.</summary>
    public bool Daily { get; init; }

    public int StartLevel { get; init; }

    public int StartDepth { get; init; }

    /// <summary>A web style tried for the session, or empty.</summary>
    public string WebStyle { get; init; } = string.Empty;

    /// <summary>The selected web style from the store, or empty.</summary>
    public string SelectedWeb { get; init; } = string.Empty;

    public IReadOnlyList<ReplaySetting> Settings { get; init; } = [];

    public ReplayClaim Claim { get; init; }

    /// <summary>The frame the claimed run started in: a ghost of that run plays from there.</summary>
    public int RunStartFrame { get; init; }

    /// <summary>Frames the recording holds.</summary>
    public int Frames { get; init; }
}
