namespace Silkfall.Game.UI;

/// <summary>
/// The revive offer: watch an ad to carry on from where the spider died. Accepting runs its accept action
/// and fades out; closing fades out and runs its close action.
/// </summary>
public sealed class ReviveAdMenuDisplay : MenuDisplay
{
    private static readonly Action Nothing = () => { };

    private readonly List<WatchAdConfirmationButton> confirmButtons = new(1);
    private Action onAccept = Nothing;
    private Action onClose = Nothing;
    private Action? accept;

    public void Display(Action onAccept, Action onClose)
    {
        this.onAccept = onAccept ?? Nothing;
        this.onClose = onClose ?? Nothing;
        Display();
    }

    public void Accept()
    {
        onAccept();
        base.Hide();
    }

    public override void Hide()
    {
        base.Hide();
        onClose();
    }

    protected override void Awake()
    {
        accept = Accept;
        GameObject.GetComponentsInChildren(confirmButtons, includeInactive: true);
        for (var i = 0; i < confirmButtons.Count; i++)
        {
            confirmButtons[i].onClick = accept;
        }
    }
}
