namespace Silkfall.Game.UI;

/// <summary>
/// The game-over menu's revive button. The rewarded ad that pays for a revive is not in the game yet,
/// so for now a press reports what the ad flow reports when no ad can be loaded.
/// </summary>
public sealed class ReviveRewardButton : OnClickAction
{
    public const string ALREADY_USED = "Already used";
    public const string FAILED_TO_LOAD = "Failed to load";

    private ContinueUnavailableTag? unavailableTag;
    private bool isUsed;

    /// <summary>True once this run's revive has been spent.</summary>
    public bool IsLocked() => isUsed;

    public override void OnClick() => unavailableTag?.Display(isUsed ? ALREADY_USED : FAILED_TO_LOAD);

    /// <summary>A new run may revive again.</summary>
    public void ResetRewardButton() => isUsed = false;

    protected override void Awake()
    {
        base.Awake();
        unavailableTag = GetComponentInChildren<ContinueUnavailableTag>(includeInactive: true);
    }
}
