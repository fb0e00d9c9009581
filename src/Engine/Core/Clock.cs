using System.Diagnostics;

namespace Silkfall.Engine.Core;

/// <summary>Real time as the host sees it. Gameplay never reads the system clock directly.</summary>
public interface IClock
{
    /// <summary>Seconds since some fixed start; only differences matter.</summary>
    double Seconds { get; }

    /// <summary>The current date and time in UTC.</summary>
    DateTime UtcNow { get; }
}

/// <summary>The machine's clock, for the desktop host.</summary>
public sealed class SystemClock : IClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(start).TotalSeconds;

    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that moves only when told: tests and the headless host.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime? utcStart = null)
    {
        UtcStart = utcStart ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    }

    public double Seconds { get; private set; }

    /// <summary>The date and time at <see cref="Seconds"/> 0.</summary>
    public DateTime UtcStart { get; set; }

    public DateTime UtcNow => UtcStart.AddSeconds(Seconds);

    /// <summary>Moves the clock on; it never goes back.</summary>
    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Seconds += seconds;
    }
}
