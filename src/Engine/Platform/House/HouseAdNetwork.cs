using Silkfall.Engine.Diagnostics;

namespace Silkfall.Engine.Platform.House;

/// <summary>
/// Our own ad network for the desktop: it fills every slot with a house ad for the game itself, which the
/// host draws over the game. Loads take a short time; what happens to them is the host's setting. The
/// host calls <see cref="Tick"/> on the main thread between frames, and every event fires there, never
/// inside the call that asked.
/// </summary>
public sealed class HouseAdNetwork : IAdsPlatform
{
    private readonly List<HouseAd> loading = new(2);
    private readonly List<Action> due = new(4);
    private readonly List<Action> running = new(4);
    private readonly List<HouseAdShown> shown = [];
    private HouseAd? showing;
    private bool initialized;

    public HouseAdNetwork(HouseAdOptions? options = null)
    {
        Options = options ?? new HouseAdOptions();
    }

    public HouseAdOptions Options { get; }

    public AdRequestConfiguration? RequestConfiguration { get; private set; }

    /// <summary>The ad on screen, or null.</summary>
    public HouseAdView? Showing => showing?.View;

    /// <summary>Every ad that was on screen, oldest first.</summary>
    public IReadOnlyList<HouseAdShown> Shown => shown;

    public void SetRequestConfiguration(AdRequestConfiguration configuration) => RequestConfiguration = configuration;

    public void Initialize(Action<AdsInitResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        if (!initialized)
        {
            initialized = true;
            Log.Info($"House ads: {Options.Outcome}, loads take {Options.LoadSeconds:0.##} s, close after {Options.CountdownSeconds:0.##} s");
        }

        due.Add(() => onDone(AdsInitResult.Ready));
    }

    public IAd CreateInterstitial(string adUnitId) => new HouseAd(this, adUnitId, AdKind.Interstitial);

    public IAd CreateRewarded(string adUnitId) => new HouseAd(this, adUnitId, AdKind.Rewarded);

    /// <summary>Moves the network on by <paramref name="seconds"/> of real time and fires what came due.</summary>
    public void Tick(double seconds)
    {
        for (var i = loading.Count - 1; i >= 0; i--)
        {
            var ad = loading[i];
            ad.LoadLeft -= seconds;
            if (ad.LoadLeft <= 0)
            {
                loading.RemoveAt(i);
                ad.FinishLoad();
            }
        }

        if (showing is { } open)
        {
            open.View!.Elapsed += seconds;
            if (Options.Outcome == HouseAdOutcome.CloseEarly && open.View.Elapsed >= Options.CloseEarlySeconds && !open.View.CanClose)
            {
                Close(open, early: true);
            }
            else if (open.View.CanClose)
            {
                open.PayOnce();
            }
        }

        if (due.Count == 0)
        {
            return;
        }

        // What these fire may ask for more; that waits for the next tick.
        running.AddRange(due);
        due.Clear();
        for (var i = 0; i < running.Count; i++)
        {
            try
            {
                running[i]();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "A house ad event failed");
            }
        }

        running.Clear();
    }

    /// <summary>The player's close (the button or the back key): only once the countdown is over.</summary>
    public bool TryClose()
    {
        if (showing is not { View.CanClose: true } open)
        {
            return false;
        }

        Close(open, early: false);
        return true;
    }

    private void Close(HouseAd ad, bool early)
    {
        showing = null;
        shown.Add(new HouseAdShown(ad.AdUnitId, ad.Kind, ad.View!.Elapsed, early));
        Log.Info($"House ad {ad.AdUnitId} closed after {ad.View.Elapsed:0.0} s{(early ? ", early" : "")}");
        ad.RaiseClosed();
    }

    private sealed class HouseAd(HouseAdNetwork network, string adUnitId, AdKind kind) : IAd
    {
        private bool destroyed;
        private bool paid;

        public event Action? Loaded;

        public event Action<AdFailure>? FailedToLoad;

        public event Action? Opened;

        public event Action? Closed;

        public event Action<AdFailure>? ShowFailed;

        public event Action<AdReward>? RewardEarned;

        public string AdUnitId { get; } = adUnitId ?? "";

        public AdKind Kind { get; } = kind;

        public bool IsLoaded { get; private set; }

        public double LoadLeft { get; set; }

        public HouseAdView? View { get; private set; }

        public void Load()
        {
            if (destroyed || network.loading.Contains(this))
            {
                return;
            }

            IsLoaded = false;
            LoadLeft = network.Options.LoadSeconds;
            network.loading.Add(this);
        }

        public void Show()
        {
            if (destroyed)
            {
                return;
            }

            if (!IsLoaded || network.showing != null)
            {
                Raise(() => ShowFailed?.Invoke(new AdFailure(AdFailureKind.NotReady, IsLoaded ? "another ad is on screen" : "not loaded")));
                return;
            }

            // Spent at once: a second show must not put it up twice.
            IsLoaded = false;
            if (network.Options.Outcome == HouseAdOutcome.ShowFail)
            {
                Raise(() => ShowFailed?.Invoke(new AdFailure(AdFailureKind.InternalError, "the house ad could not be shown")));
                return;
            }

            View = new HouseAdView(AdUnitId, Kind, network.Options.CountdownSeconds);
            network.showing = this;
            Log.Info($"House ad {AdUnitId} shown ({Kind})");
            Raise(() => Opened?.Invoke());
        }

        public void Destroy()
        {
            destroyed = true;
            IsLoaded = false;
            network.loading.Remove(this);
        }

        public void FinishLoad()
        {
            if (network.Options.Outcome == HouseAdOutcome.NoFill)
            {
                Raise(() => FailedToLoad?.Invoke(new AdFailure(AdFailureKind.NoFill, "no house ad to offer")));
                return;
            }

            Raise(() =>
            {
                IsLoaded = true;
                Loaded?.Invoke();
            });
        }

        public void PayOnce()
        {
            if (paid || Kind != AdKind.Rewarded)
            {
                return;
            }

            paid = true;
            Raise(() => RewardEarned?.Invoke(new AdReward("revive", 1)));
        }

        public void RaiseClosed() => Raise(() => Closed?.Invoke());

        // A destroyed ad stays silent, even about what it owed.
        private void Raise(Action raise) => network.due.Add(() =>
        {
            if (!destroyed)
            {
                raise();
            }
        });
    }
}
