namespace Silkfall.Engine.Platform.House;

/// <summary>What the house network does with every ad: for demos and tests, set by the host.</summary>
public enum HouseAdOutcome
{
    /// <summary>Every load fills; the ad plays its countdown and waits for the player to close it.</summary>
    Fill,

    /// <summary>Every load fails with no ad to offer.</summary>
    NoFill,

    /// <summary>Loads fill, but the ad cannot be put on screen.</summary>
    ShowFail,

    /// <summary>Loads fill, and the player leaves the ad before its countdown ends.</summary>
    CloseEarly,
}

/// <summary>The house network's behaviour and timings.</summary>
public sealed record HouseAdOptions
{
    public HouseAdOutcome Outcome { get; init; } = HouseAdOutcome.Fill;

    /// <summary>Seconds a load takes, as a real network's round trip would.</summary>
    public double LoadSeconds { get; init; } = 0.8;

    /// <summary>Seconds the ad runs before its close button appears (and a rewarded ad pays).</summary>
    public double CountdownSeconds { get; init; } = 5.0;

    /// <summary>With <see cref="HouseAdOutcome.CloseEarly"/>: when the player walks out.</summary>
    public double CloseEarlySeconds { get; init; } = 1.5;

    /// <summary>The outcome for a setting's word: fill, nofill, showfail or closeearly.</summary>
    public static bool TryParseOutcome(string text, out HouseAdOutcome outcome)
    {
        switch (text)
        {
            case "fill":
                outcome = HouseAdOutcome.Fill;
                return true;
            case "nofill":
                outcome = HouseAdOutcome.NoFill;
                return true;
            case "showfail":
                outcome = HouseAdOutcome.ShowFail;
                return true;
            case "closeearly":
                outcome = HouseAdOutcome.CloseEarly;
                return true;
            default:
                outcome = HouseAdOutcome.Fill;
                return false;
        }
    }
}

/// <summary>The ad on screen, as the host draws it.</summary>
public sealed class HouseAdView
{
    internal HouseAdView(string adUnitId, AdKind kind, double countdown)
    {
        AdUnitId = adUnitId;
        Kind = kind;
        Countdown = countdown;
    }

    public string AdUnitId { get; }

    public AdKind Kind { get; }

    /// <summary>Seconds on screen so far, real time.</summary>
    public double Elapsed { get; internal set; }

    public double Countdown { get; }

    /// <summary>Whole seconds left before the close button shows (0 once it shows).</summary>
    public int SecondsLeft => CanClose ? 0 : (int)Math.Ceiling(Countdown - Elapsed);

    public bool CanClose => Elapsed >= Countdown;
}

/// <summary>One ad the house network put on screen, and how it left it.</summary>
public readonly record struct HouseAdShown(string AdUnitId, AdKind Kind, double Seconds, bool ClosedEarly);
