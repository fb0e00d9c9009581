namespace Silkfall.Engine.Platform.Testing;

/// <summary>
/// An ad service a test scripts: loads succeed unless told otherwise, shows open and stay open until the
/// test closes them, and every answer goes through <see cref="Callbacks"/>.
/// </summary>
public sealed class FakeAdsPlatform : IAdsPlatform
{
    private readonly List<FakeAd> ads = [];
    private readonly Queue<AdFailure> loadFailures = new();
    private readonly Queue<AdFailure> showFailures = new();

    public PendingCallbacks Callbacks { get; } = new();

    /// <summary>What <see cref="Initialize"/> answers.</summary>
    public AdsInitResult InitResult { get; set; } = AdsInitResult.Ready;

    /// <summary>When false, loads wait for <see cref="FakeAd.FinishLoading"/> or <see cref="FakeAd.FailLoading"/>.</summary>
    public bool CompleteLoads { get; set; } = true;

    /// <summary>The last configuration set, or null.</summary>
    public AdRequestConfiguration? RequestConfiguration { get; private set; }

    public int InitializeCount { get; private set; }

    /// <summary>Every ad created, oldest first.</summary>
    public IReadOnlyList<FakeAd> Ads => ads;

    public FakeAd? LastAd => ads.Count > 0 ? ads[^1] : null;

    /// <summary>The next load of any ad fails with this reason.</summary>
    public void FailNextLoad(string reason, AdFailureKind kind = AdFailureKind.NoFill) => loadFailures.Enqueue(new AdFailure(kind, reason));

    /// <summary>The next show of any ad fails with this reason.</summary>
    public void FailNextShow(string reason, AdFailureKind kind = AdFailureKind.InternalError) => showFailures.Enqueue(new AdFailure(kind, reason));

    public void SetRequestConfiguration(AdRequestConfiguration configuration) => RequestConfiguration = configuration;

    public void Initialize(Action<AdsInitResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        InitializeCount++;
        var result = InitResult;
        Callbacks.Run(() => onDone(result));
    }

    public IAd CreateInterstitial(string adUnitId) => Create(adUnitId, AdKind.Interstitial);

    public IAd CreateRewarded(string adUnitId) => Create(adUnitId, AdKind.Rewarded);

    internal bool TakeLoadFailure(out AdFailure failure) => loadFailures.TryDequeue(out failure);

    internal bool TakeShowFailure(out AdFailure failure) => showFailures.TryDequeue(out failure);

    private FakeAd Create(string adUnitId, AdKind kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        var ad = new FakeAd(this, adUnitId, kind);
        ads.Add(ad);
        return ad;
    }
}

/// <summary>One scripted ad. Its state changes when its event is delivered, as a real ad's would.</summary>
public sealed class FakeAd : IAd
{
    private readonly FakeAdsPlatform platform;

    internal FakeAd(FakeAdsPlatform platform, string adUnitId, AdKind kind)
    {
        this.platform = platform;
        AdUnitId = adUnitId;
        Kind = kind;
    }

    public event Action? Loaded;

    public event Action<AdFailure>? FailedToLoad;

    public event Action? Opened;

    public event Action? Closed;

    public event Action<AdFailure>? ShowFailed;

    public event Action<AdReward>? RewardEarned;

    public string AdUnitId { get; }

    public AdKind Kind { get; }

    public bool IsLoaded { get; private set; }

    /// <summary>Opened and not yet closed.</summary>
    public bool IsShowing { get; private set; }

    public bool IsDestroyed { get; private set; }

    public int LoadCount { get; private set; }

    public int ShowCount { get; private set; }

    public void Load()
    {
        LoadCount++;
        if (IsDestroyed)
        {
            return;
        }

        if (platform.TakeLoadFailure(out var failure))
        {
            FailLoading(failure.Reason, failure.Kind);
        }
        else if (platform.CompleteLoads)
        {
            FinishLoading();
        }
    }

    public void Show()
    {
        ShowCount++;
        if (IsDestroyed)
        {
            return;
        }

        if (platform.TakeShowFailure(out var failure))
        {
            FailShowing(failure.Reason, failure.Kind);
        }
        else if (!IsLoaded)
        {
            FailShowing("not loaded", AdFailureKind.NotReady);
        }
        else
        {
            // A shown ad is spent at once: asking again before it opens must not show it twice.
            IsLoaded = false;
            Raise(() =>
            {
                IsShowing = true;
                Opened?.Invoke();
            });
        }
    }

    public void Destroy()
    {
        IsDestroyed = true;
        IsLoaded = false;
        IsShowing = false;
    }

    /// <summary>The service delivers the ad's content.</summary>
    public void FinishLoading() => Raise(() =>
    {
        IsLoaded = true;
        Loaded?.Invoke();
    });

    /// <summary>The service gives up on the ad's content.</summary>
    public void FailLoading(string reason, AdFailureKind kind = AdFailureKind.NoFill) => Raise(() =>
    {
        IsLoaded = false;
        FailedToLoad?.Invoke(new AdFailure(kind, reason));
    });

    /// <summary>The player closes the ad.</summary>
    public void Close() => Raise(() =>
    {
        IsShowing = false;
        Closed?.Invoke();
    });

    /// <summary>The service cannot show the ad.</summary>
    public void FailShowing(string reason, AdFailureKind kind = AdFailureKind.InternalError) => Raise(() =>
    {
        IsShowing = false;
        ShowFailed?.Invoke(new AdFailure(kind, reason));
    });

    /// <summary>The player has watched enough for the reward.</summary>
    public void EarnReward(string type, int amount) => Raise(() => RewardEarned?.Invoke(new AdReward(type, amount)));

    // A destroyed ad stays silent, even about what it owed before.
    private void Raise(Action raise) => platform.Callbacks.Run(() =>
    {
        if (!IsDestroyed)
        {
            raise();
        }
    });
}
