namespace Silkfall.Engine.Core;

/// <summary>
/// Frame and step timing of one world. Scaled time drives gameplay and physics; unscaled time keeps
/// interface animations running while the game is paused (time scale 0).
/// </summary>
public sealed class GameTime
{
    /// <summary>Physics runs at 50 steps per second whatever the frame rate.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>A frame longer than this (a stall, a debugger) counts as this long.</summary>
    public const float DefaultMaximumDeltaTime = 0.1f;

    private float timeScale = 1f;
    private float maximumDeltaTime = DefaultMaximumDeltaTime;
    private float frameDelta;
    private double startSeconds;
    private double lastSeconds;

    internal GameTime(float fixedDeltaTime, int maxStepsPerFrame)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(fixedDeltaTime);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxStepsPerFrame);
        FixedDeltaTime = fixedDeltaTime;
        MaxStepsPerFrame = maxStepsPerFrame;
    }

    /// <summary>Scaled seconds of this frame; inside a physics step, the step's length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDelta;

    /// <summary>Real seconds of this frame, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime { get; }

    public int MaxStepsPerFrame { get; }

    /// <summary>The longest a frame may count as, in seconds; longer ones (a stall) are cut to this.</summary>
    public float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The longest frame must be a finite time above zero.");
            }

            maximumDeltaTime = value;
        }
    }

    /// <summary>0 holds the game (no steps, no scaled timers), 1 is normal speed.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be finite and not negative.");
            }

            timeScale = value;
        }
    }

    /// <summary>Scaled seconds since the world began.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the world began.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since start-up, read from the clock (changes within a frame too).</summary>
    public double RealtimeSinceStartup => Clock.Seconds - startSeconds;

    /// <summary>Seconds of simulated physics time.</summary>
    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }

    public long StepCount { get; private set; }

    /// <summary>Frames per second the host should aim for.</summary>
    public int TargetFrameRate { get; set; } = 120;

    /// <summary>How far the render is between the last step and the next, 0..1, for interpolation.</summary>
    public float StepAlpha { get; private set; }

    public bool InFixedStep { get; internal set; }

    public IClock Clock { get; internal set; } = new ManualClock();

    internal double Accumulator { get; private set; }

    internal void Start(IClock clock)
    {
        Clock = clock;
        startSeconds = clock.Seconds;
        lastSeconds = startSeconds;
    }

    /// <summary>Reads the clock and returns how many physics steps this frame owes.</summary>
    internal int BeginFrame()
    {
        var now = Clock.Seconds;
        var real = (float)Math.Clamp(now - lastSeconds, 0d, MaximumDeltaTime);
        lastSeconds = now;
        UnscaledDeltaTime = real;
        frameDelta = real * timeScale;
        UnscaledTime += real;
        Time += frameDelta;
        FrameCount++;

        Accumulator += frameDelta;
        var steps = 0;
        while (Accumulator >= FixedDeltaTime)
        {
            if (steps == MaxStepsPerFrame)
            {
                // Behind: drop the debt rather than spiral; the game slows instead of freezing.
                Accumulator = 0d;
                break;
            }

            Accumulator -= FixedDeltaTime;
            steps++;
        }

        StepAlpha = (float)(Accumulator / FixedDeltaTime);
        return steps;
    }

    internal void CountStep()
    {
        StepCount++;
        FixedTime += FixedDeltaTime;
    }
}
