using Silkfall.Engine.Core;

namespace Silkfall.Engine.Platform;

/// <summary>
/// No ad service (the desktop, headless runs): initialising answers not ready, every load fails and every
/// show fails, so a caller waiting on an outcome always gets one. Given a queue, the answers come in the
/// next frame rather than inside the call, as a real service's would.
/// </summary>
public sealed class NoAds : IAdsPlatform
{
    private static readonly AdFailure NotAvailable = new(AdFailureKind.NotAvailable, "no ad service on this platform");

    private readonly MainThreadQueue? answers;

    public NoAds(MainThreadQueue? answers = null)
    {
        this.answers = answers;
    }

    public void SetRequestConfiguration(AdRequestConfiguration configuration)
    {
    }

    public void Initialize(Action<AdsInitResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        Answer(() => onDone(AdsInitResult.NotAvailable));
    }

    public IAd CreateInterstitial(string adUnitId) => new NoAd(this, adUnitId, AdKind.Interstitial);

    public IAd CreateRewarded(string adUnitId) => new NoAd(this, adUnitId, AdKind.Rewarded);

    private void Answer(Action answer)
    {
        if (answers != null)
        {
            answers.Post(answer);
        }
        else
        {
            answer();
        }
    }

    private sealed class NoAd(NoAds platform, string adUnitId, AdKind kind) : IAd
    {
        private bool destroyed;

        public event Action? Loaded
        {
            add { }
            remove { }
        }

        public event Action<AdFailure>? FailedToLoad;

        public event Action? Opened
        {
            add { }
            remove { }
        }

        public event Action? Closed
        {
            add { }
            remove { }
        }

        public event Action<AdFailure>? ShowFailed;

        public event Action<AdReward>? RewardEarned
        {
            add { }
            remove { }
        }

        public string AdUnitId { get; } = adUnitId ?? "";

        public AdKind Kind { get; } = kind;

        public bool IsLoaded => false;

        public void Load() => platform.Answer(() =>
        {
            if (!destroyed)
            {
                FailedToLoad?.Invoke(NotAvailable);
            }
        });

        public void Show() => platform.Answer(() =>
        {
            if (!destroyed)
            {
                ShowFailed?.Invoke(NotAvailable);
            }
        });

        public void Destroy() => destroyed = true;
    }
}
