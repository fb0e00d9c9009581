/*
 * Stands in for the ad service during a replay, without contacting one. The game's calls only
 * store its ready callback, add ads to a list or change an ad's flags; nothing is answered from
 * inside them. The answers come when the replaying code calls Ready and Raise, and both return
 * false when the game has not made the request that the recorded answer belongs to.
 */
using Silkfall.Engine.Platform;

namespace Silkfall.Game.Replays;

/// <summary>An ad service that says only what the recorded one said, when it said it.</summary>
internal sealed class ReplayAds : IAdsPlatform
{
    private readonly List<ReplayAd> ads = [];
    /// <summary>
    /// The callback waiting for the recorded ready answer; null before Initialize and again once
    /// answered. A second Initialize before the answer replaces the first callback.
    /// </summary>
    private Action<AdsInitResult>? onReady;

    public void SetRequestConfiguration(AdRequestConfiguration configuration)
    {
    }

    public void Initialize(Action<AdsInitResult> onDone) => onReady = onDone;

    public IAd CreateInterstitial(string adUnitId) => Add(adUnitId, AdKind.Interstitial);

    public IAd CreateRewarded(string adUnitId) => Add(adUnitId, AdKind.Rewarded);

    /// <summary>The recorded service was ready; false when the game never asked, which means play went another way.</summary>
    public bool Ready(AdsInitResult result)
    {
        if (onReady is not { } done)
        {
            return false;
        }

        // Cleared before the call, so a callback that calls Initialize again leaves its new
        // request waiting instead of having it wiped here.
        onReady = null;
        done(result);
        return true;
    }

    /// <summary>Raises a recorded event on ad <paramref name="index"/>; false when the game never made that ad.</summary>
    public bool Raise(ReplayRecord kind, int index, AdFailure failure = default, AdReward reward = default)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends:
        // with two ads, -1 and 2 fail while 0 and 1 pass.
        if ((uint)index >= (uint)ads.Count)
        {
            return false;
        }

        ads[index].Raise(kind, failure, reward);
        return true;
    }

    private ReplayAd Add(string adUnitId, AdKind kind)
    {
        var ad = new ReplayAd(adUnitId ?? string.Empty, kind);
        // Both kinds share this list, so an ad's position equals the number RecordingAds gave it
        // as long as the game creates its ads in the recorded order. Destroyed ads stay in it,
        // since removing one would shift the later indices.
        ads.Add(ad);
        return ad;
    }

    private sealed class ReplayAd(string adUnitId, AdKind kind) : IAd
    {
        private bool destroyed;

        public event Action? Loaded;

        public event Action<AdFailure>? FailedToLoad;

        public event Action? Opened;

        public event Action? Closed;

        public event Action<AdFailure>? ShowFailed;

        public event Action<AdReward>? RewardEarned;

        public string AdUnitId { get; } = adUnitId;

        public AdKind Kind { get; } = kind;

        public bool IsLoaded { get; private set; }

        // Asking changes nothing here: the answers come from the recording.
        public void Load() => IsLoaded = false;

        /// <summary>
        /// Showing uses up the loaded ad; the opened, closed, failed and reward events wait for
        /// Raise.
        /// </summary>
        public void Show() => IsLoaded = false;

        public void Destroy()
        {
            destroyed = true;
            IsLoaded = false;
        }

        public void Raise(ReplayRecord kind, AdFailure failure, AdReward reward)
        {
            // An event for a destroyed ad is dropped without a word to the game, yet the outer
            // Raise still returns true because the ad was made.
            if (destroyed)
            {
                return;
            }

            switch (kind)
            {
                case ReplayRecord.AdLoaded:
                    // Set before the event, so a handler that checks IsLoaded or calls Show at
                    // once finds the ad loaded.
                    IsLoaded = true;
                    Loaded?.Invoke();
                    break;
                case ReplayRecord.AdLoadFailed:
                    FailedToLoad?.Invoke(failure);
                    break;
                case ReplayRecord.AdOpened:
                    Opened?.Invoke();
                    break;
                case ReplayRecord.AdClosed:
                    Closed?.Invoke();
                    break;
                case ReplayRecord.AdShowFailed:
                    ShowFailed?.Invoke(failure);
                    break;
                case ReplayRecord.AdReward:
                    RewardEarned?.Invoke(reward);
                    break;
            }
        }
    }
}
