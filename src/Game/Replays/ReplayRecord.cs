namespace Silkfall.Game.Replays;

/// <summary>The kinds of record in a replay's frames, one byte each, followed by their values.</summary>
internal enum ReplayRecord : byte
{
    Frame = 0,
    Clock = 1,
    Pointer = 2,
    Back = 3,
    Pause = 4,
    Navigation = 5,
    Focus = 6,
    AppPause = 7,
    AdsReady = 8,
    AdLoaded = 9,
    AdLoadFailed = 10,
    AdOpened = 11,
    AdClosed = 12,
    AdShowFailed = 13,
    AdReward = 14,
    Screen = 15,
}

/// <summary>Real time in whole microseconds: the recorded clock and its replay turn a count into seconds the same way.</summary>
internal static class ReplayTime
{
    public const double MICROS_PER_SECOND = 1_000_000.0;

    public static double ToSeconds(long micros) => micros / MICROS_PER_SECOND;
}
