using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Platform;

namespace Silkfall.Game.Services.Ads;

/// <summary>
/// The world's connection to the ad network: keeps one ad loaded ahead of the revive and tells its one
/// client (the revive button) when an ad loaded, failed to load, failed to show, or finished. Lives on the
/// persistent "AdManager" object from start-up to the end.
/// </summary>
public sealed class AdManager : Component
{
    public const string OBJECT_NAME = "AdManager";

    private static readonly Action Nothing = () => { };
    private static readonly Action<AdsInitResult> IgnoreInit = _ => { };

    private AbsAdFactory? adFactory;
    private IAdWrapper? ad;
    private Action onRewardEarnedCallback = Nothing;
    private Action onFailCallback = Nothing;
    private Action onLoadedCallback = Nothing;
    private Action onShowFailCallback = Nothing;

    // A network that answers inside the load call reports before the new ad is held: the report waits for it.
    private bool creating;
    private bool loadedWhileCreating;
    private bool failedWhileCreating;

    /// <summary>A timed reload is pending; nothing in the game sets it yet.</summary>
    public bool retryLoading;

    public float retryTimeLeft;

    /// <summary>Creates the world's persistent "AdManager", unless it has one.</summary>
    public static void Initialize(World world) => Of(world);

    public static AdManager? Find(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.Find<AdManager>() is { IsDestroyed: false } live ? live : null;
    }

    public static AdManager Of(World world)
    {
        if (Find(world) is { } live)
        {
            return live;
        }

        var obj = world.CreateObject(OBJECT_NAME);
        var created = obj.AddComponent<AdManager>();
        world.MakePersistent(obj);
        world.Services.Set(created);
        return created;
    }

    /// <summary>The one client's callbacks, replaced wholesale.</summary>
    public void SetCallbacks(Action onRewardEarned, Action onFail, Action onLoaded, Action? onShowFail = null)
    {
        onRewardEarnedCallback = onRewardEarned ?? Nothing;
        onFailCallback = onFail ?? Nothing;
        onLoadedCallback = onLoaded ?? Nothing;
        onShowFailCallback = onShowFail ?? Nothing;
    }

    public bool IsAdLoaded() => ad != null && ad.IsLoaded();

    public void ShowAd()
    {
        if (ad == null)
        {
            Log.Warning("=== AdManager.ShowAd without an ad");
            OnShowFail();
            return;
        }

        ad.Show();
    }

    /// <summary>Throws away the current ad, loading or failed, and asks for a fresh one.</summary>
    public void ReloadAd()
    {
        ad?.Destroy();
        ad = null;
        LoadAd();
    }

    /// <summary>The ad the manager holds now: for tests and tools.</summary>
    public IAdWrapper? CurrentAd => ad;

    protected override void Awake()
    {
        adFactory = new InterstitialAdFactory(World.Ads, AdSettings.Of(World).InterstitialAdUnitId);
        adFactory.SetCallbacks(OnSuccess, OnDiscard, OnLoaded, OnFail, OnShowFail);
    }

    protected override void Start()
    {
        try
        {
            World.Ads.SetRequestConfiguration(new AdRequestConfiguration(SameAppKey: false));

            // The outcome is not waited for: the first load's own events say whether there are ads.
            World.Ads.Initialize(IgnoreInit);
        }
        catch (Exception ex)
        {
            Log.Warning($"=== Ad network did not start: {ex.Message}");
        }

        LoadAd();
    }

    protected override void Update()
    {
        if (!retryLoading)
        {
            return;
        }

        retryTimeLeft -= Time.UnscaledDeltaTime;
        if (retryTimeLeft <= 0f)
        {
            retryLoading = false;
            retryTimeLeft = 0f;
            LoadAd();
        }
    }

    protected override void OnDestroy()
    {
        ad?.Destroy();
        ad = null;
        World.Services.Remove(this);
    }

    private void LoadAd()
    {
        if (adFactory == null)
        {
            return;
        }

        creating = true;
        loadedWhileCreating = false;
        failedWhileCreating = false;
        try
        {
            ad = adFactory.LoadAd();
        }
        catch (Exception ex)
        {
            // A network that refuses to make an ad leaves the revive reporting a failed load, not a crash.
            Log.Warning($"=== Ad could not be created: {ex.Message}");
            ad = null;
            failedWhileCreating = true;
        }
        finally
        {
            creating = false;
        }

        if (loadedWhileCreating)
        {
            loadedWhileCreating = false;
            onLoadedCallback();
        }
        else if (failedWhileCreating)
        {
            failedWhileCreating = false;
            onFailCallback();
        }
    }

    // The spent ad is let go before the next one loads: it fires nothing more either way.
    private void ReplaceSpentAd()
    {
        ad?.Destroy();
        ad = null;
        LoadAd();
    }

    private void OnSuccess()
    {
        onRewardEarnedCallback();
        ReplaceSpentAd();
    }

    private void OnDiscard() => ReplaceSpentAd();

    private void OnLoaded()
    {
        if (creating)
        {
            loadedWhileCreating = true;
            return;
        }

        onLoadedCallback();
    }

    private void OnFail()
    {
        if (creating)
        {
            failedWhileCreating = true;
            return;
        }

        onFailCallback();
    }

    private void OnShowFail()
    {
        onShowFailCallback();
        ReplaceSpentAd();
    }
}
