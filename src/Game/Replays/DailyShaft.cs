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

    /// <summary>
    /// Sets the world's runs to play today's shaft, each from its start; the next run and every restart
    /// play it (a restart on a later day plays that day's), until <see cref="Leave"/>.
    /// </summary>
    public static void Choose(World world, GameManager manager)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(manager);
        var day = DayOf(world.Time.Clock.UtcNow);
        DailyChoice.Of(world).Day = day;
        manager.setup = manager.setup with { ShaftSeed = SeedOf(day) };
    }

    /// <summary>Every run of this world is daily, whatever the title screen picks (a launch for the daily shaft).</summary>
    public static void Pin(World world, GameManager manager)
    {
        Choose(world, manager);
        DailyChoice.Of(world).Pinned = true;
    }

    /// <summary>The normal game again: the next run plays on from the world's seed, unless the world is pinned to the daily shaft.</summary>
    public static void Leave(World world, GameManager manager)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(manager);
        if (DailyChoice.Of(world).Pinned)
        {
            return;
        }

        manager.setup = manager.setup with { ShaftSeed = null };
    }

    /// <summary>Whether the world's runs play the daily shaft.</summary>
    public static bool IsChosen(GameManager manager) => manager.setup.ShaftSeed != null;

    /// <summary>The day whose shaft the world's daily runs play now: its boards and its ghost.</summary>
    public static int DayOfRuns(World world) => DailyChoice.Of(world).Day;
}
