/*
 * Wraps a real ad service so that its answers reach the recorder before they reach the game.
 * Requests go straight to the inner service; its ready result and each ad's events come back
 * through handlers that record first and then pass the answer on. Ads are told apart in the
 * recording by the order of their creation, which ReplayAds repeats by keeping its ads in a list.
 */
using Silkfall.Engine.Platform;

namespace Silkfall.Game.Replays;

/// <summary>The ad service passed through, with each of its answers written down: a replay gives the game the same revive.</summary>
internal sealed class RecordingAds(ReplayRecorder recorder, IAdsPlatform inner) : IAdsPlatform
{
    /// <summary>
    /// Index of the next ad, shared by both kinds: an interstitial, a rewarded ad and another
    /// interstitial get 0, 1 and 2. Counting each kind apart would send replayed events to the
    /// wrong ad.
    /// </summary>
    private int created;

    public void SetRequestConfiguration(AdRequestConfiguration configuration) => inner.SetRequestConfiguration(configuration);

    public void Initialize(Action<AdsInitResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        inner.Initialize(result =>
        {
            // Recorded before the game hears of it, so anything the game does in its callback
            // comes after this answer in the order of calls to the recorder.
            recorder.OnAdsReady(result);
            onDone(result);
        });
    }

    public IAd CreateInterstitial(string adUnitId) => new RecordedAd(recorder, inner.CreateInterstitial(adUnitId), created++);

    public IAd CreateRewarded(string adUnitId) => new RecordedAd(recorder, inner.CreateRewarded(adUnitId), created++);

    private sealed class RecordedAd : IAd
    {
        private readonly IAd inner;

        public RecordedAd(ReplayRecorder recorder, IAd inner, int index)
        {
            this.inner = inner;
            // Subscribed in the constructor, before the game holds the ad and can call Load, so no
            // answer to the game's own calls is missed. An event is recorded even when the game
            // has no handler for it.
            inner.Loaded += () =>
            {
                recorder.OnAdEvent(ReplayRecord.AdLoaded, index);
                Loaded?.Invoke();
            };
            inner.FailedToLoad += failure =>
            {
                recorder.OnAdFailure(ReplayRecord.AdLoadFailed, index, failure);
                FailedToLoad?.Invoke(failure);
            };
            inner.Opened += () =>
            {
                recorder.OnAdEvent(ReplayRecord.AdOpened, index);
                Opened?.Invoke();
            };
            inner.Closed += () =>
            {
                recorder.OnAdEvent(ReplayRecord.AdClosed, index);
                Closed?.Invoke();
            };
            inner.ShowFailed += failure =>
            {
                recorder.OnAdFailure(ReplayRecord.AdShowFailed, index, failure);
                ShowFailed?.Invoke(failure);
            };
            inner.RewardEarned += reward =>
            {
                recorder.OnAdReward(index, reward);
                RewardEarned?.Invoke(reward);
            };
        }

        public event Action? Loaded;

        public event Action<AdFailure>? FailedToLoad;

        public event Action? Opened;

        public event Action? Closed;

        public event Action<AdFailure>? ShowFailed;

        public event Action<AdReward>? RewardEarned;

        public string AdUnitId => inner.AdUnitId;

        public AdKind Kind => inner.Kind;

        public bool IsLoaded => inner.IsLoaded;

        public void Load() => inner.Load();

        public void Show() => inner.Show();

        public void Destroy() => inner.Destroy();
    }
}
