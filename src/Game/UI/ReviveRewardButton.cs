using Silkfall.Engine.Diagnostics;
using Silkfall.Game.Core;
using Silkfall.Game.Services.Ads;

namespace Silkfall.Game.UI;

/// <summary>
/// The game-over menu's revive button, and the driver of the revive's ad: it offers the revive, plays a
/// loaded ad or waits for one to load, and remembers that the run's revive is spent.
/// </summary>
public sealed class ReviveRewardButton : OnClickAction
{
    public const string ALREADY_USED = "Already used";
    public const string FAILED_TO_LOAD = "Failed to load";
    public const string FAILED_TO_SHOW = "Ad did not play";
    public const string LOADING_AD = "Loading Ad";

    private static readonly Action Nothing = () => { };

    // Handed over by the menu template rather than looked up.
    public ContinueDisabledTag? disabledTag;
    public ContinueUnavailableTag? unavailableTag;
    public ReviveAdMenuDisplay? reviveAdMenu;
    public LoadingMenuDisplay? loadingMenu;
    public GameOverMenuDisplay? gameOverMenu;

    private bool waitingForAd;
    private bool isUsed;
    private Action? acceptAd;

    public bool IsWaitingForAd => waitingForAd;

    /// <summary>True once this run's revive has been spent.</summary>
    public bool IsLocked() => disabledTag?.Get() ?? isUsed;

    public ReviveAdMenuDisplay? GetRewardMenuDisplay() => reviveAdMenu;

    /// <summary>The accept action the death screen hands the offer: made once, so offering allocates nothing.</summary>
    public Action AcceptAction => acceptAd ??= AcceptAd;

    public override void OnClick()
    {
        if (IsLocked())
        {
            unavailableTag?.Display(ALREADY_USED);
            return;
        }

        // Reopened from the game-over menu: closing only hides the offer.
        reviveAdMenu?.Display(AcceptAction, Nothing);
    }

    public void AcceptAd()
    {
        var ads = AdManager.Find(World);
        if (ads != null && ads.IsAdLoaded())
        {
            PlayAd();
            return;
        }

        loadingMenu?.Display(LOADING_AD);
        waitingForAd = true;
        if (ads != null)
        {
            ads.ReloadAd();
        }
        else
        {
            Log.Warning("=== No ad manager: the revive cannot load an ad");
            FailToLoad();
        }
    }

    public void PlayAd()
    {
        HideLoading();
        SetUsed(true);

        // The run waits first: a network that fails inside the show call must find it waiting.
        GameManager.GetInstance(World)?.WaitCloseAdUnpause();
        AdManager.Find(World)?.ShowAd();
    }

    public void Loaded()
    {
        if (!waitingForAd)
        {
            return;
        }

        waitingForAd = false;
        PlayAd();
    }

    public void FailToLoad()
    {
        if (!waitingForAd)
        {
            return;
        }

        waitingForAd = false;
        HideLoading();
        ReturnToGameOver();
        unavailableTag?.Display(FAILED_TO_LOAD);
    }

    /// <summary>
    /// The ad never covered the screen, so the app will not come back from it: the run goes to the
    /// game-over menu instead of waiting for ever. The revive stays spent.
    /// </summary>
    public void FailToShow()
    {
        var manager = GameManager.GetInstance(World);
        if (manager == null || manager.State.Phase != RunPhase.WatchingAd)
        {
            return;
        }

        ReturnToGameOver();
        unavailableTag?.Display(FAILED_TO_SHOW);
    }

    public void RewardEarned()
    {
    }

    /// <summary>A new run may revive again.</summary>
    public void ResetRewardButton()
    {
        waitingForAd = false;
        SetUsed(false);
    }

    protected override void Awake()
    {
        base.Awake();
        acceptAd ??= AcceptAd;
        disabledTag ??= GetComponentInChildren<ContinueDisabledTag>(includeInactive: true);
        unavailableTag ??= GetComponentInChildren<ContinueUnavailableTag>(includeInactive: true);
    }

    protected override void Start()
    {
        AdManager.Find(World)?.SetCallbacks(RewardEarned, FailToLoad, Loaded, FailToShow);
    }

    private void SetUsed(bool used)
    {
        isUsed = used;
        disabledTag?.Set(used);
    }

    private void HideLoading()
    {
        if (loadingMenu != null && loadingMenu.IsVisible())
        {
            loadingMenu.Hide();
        }
    }

    private void ReturnToGameOver()
    {
        var manager = GameManager.GetInstance(World);
        if (manager != null && manager.State.Phase is RunPhase.ReviveOffer or RunPhase.WatchingAd)
        {
            manager.DeclineRevive();
        }
        else if (gameOverMenu != null && !gameOverMenu.IsVisible())
        {
            gameOverMenu.Display();
        }
    }
}
