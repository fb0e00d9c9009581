namespace Silkfall.Engine.Platform;

/// <summary>The device's vibration motor. Desktops have none.</summary>
public interface IVibration
{
    void Vibrate(int milliseconds);
}

/// <summary>A desktop has no motor: vibrating does nothing.</summary>
public sealed class NoVibration : IVibration
{
    public void Vibrate(int milliseconds)
    {
    }
}

/// <summary>Headless vibration: records each request.</summary>
public sealed class RecordingVibration : IVibration
{
    private const int KEPT_CALLS = 1024;

    // Sized up front, so recording stays out of a headless run's allocations.
    private readonly List<int> calls = new(KEPT_CALLS);

    public IReadOnlyList<int> Calls => calls;

    public void Vibrate(int milliseconds)
    {
        if (calls.Count < KEPT_CALLS)
        {
            calls.Add(milliseconds);
        }
    }

    public void Clear() => calls.Clear();
}
