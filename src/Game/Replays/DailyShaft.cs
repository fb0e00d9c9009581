using Silkfall.Engine.Core;
using Silkfall.Game.Core;
using Silkfall.Leaderboards;

namespace Silkfall.Game.Replays;

/// <summary>
/// The day's shared shaft: its seed comes from the leaderboards' day (UTC−7, the day of the daily firefly
/// count), so every player gets the same shaft that day and the day's distance lines mark it.
/// </summary>
public static class DailyShaft
{
    // Spreads consecutive days over the seeds, so neighbouring days share nothing.
    private const uint DAY_MIX = 2654435761u;
    private const uint SALT = 0x5A17F00Du;

    /// <summary>The leaderboards' day of <paramref name="utc"/>, as year × 1000 + day of the year.</summary>
    public static int DayOf(DateTime utc) => LeaderboardDay.Of(utc);

    public static int SeedOf(int day) => unchecked((int)(((uint)day * DAY_MIX) ^ SALT));

    public static int SeedOf(DateTime utc) => SeedOf(DayOf(utc));

    /// <summary>Sets the world's runs to play today's shaft, each from its start; the next run (and every restart) plays it.</summary>
    public static void Choose(World world, GameManager manager)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(manager);
        manager.setup = manager.setup with { ShaftSeed = SeedOf(world.Time.Clock.UtcNow) };
    }
}
