using Silkfall.Engine.Core;

namespace Silkfall.Game.Data;

/// <summary>
/// Where the daily firefly count reads today's date, when that is not the world's clock: a host whose
/// world runs on a fixed-step clock (headless) still dates the count by the calendar.
/// </summary>
public sealed class DailyCalendar(IClock clock)
{
    public IClock Clock { get; } = clock ?? throw new ArgumentNullException(nameof(clock));
}
