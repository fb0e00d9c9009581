/*
 * Pairs the store displays found under this object with the selector's webs and keeps at most one
 * pressed. Awake gathers the displays, inactive ones included, and Start fills them in order; a
 * press then comes back through the select callback, which releases the others.
 */
using Silkfall.Engine.Core;
using Silkfall.Game.Cosmetics;

namespace Silkfall.Game.UI.Store;

/// <summary>The store's list of items: hands each display its catalogue entry on the first frame, and keeps one pressed.</summary>
public sealed class WebStoreTypesDisplay : Component
{
    private readonly List<WebStoreDisplay> found = new(8);
    private WebStoreDisplay[] webStoreDisplays = [];
    private Action? onSetupListener;
    private Action<WebSelection>? onSelected;
    private bool isSetUp;

    public IReadOnlyList<WebStoreDisplay> Displays => webStoreDisplays;

    public bool IsSetUp => isSetUp;

    /// <summary>
    /// Holds one listener, the latest given. One set after setup runs at once, so a late caller
    /// does not miss it.
    /// </summary>
    public void SetOnSetupListener(Action? action)
    {
        onSetupListener = action;
        if (isSetUp)
        {
            action?.Invoke();
        }
    }

    public bool HasNewItems()
    {
        for (var i = 0; i < webStoreDisplays.Length; i++)
        {
            if (webStoreDisplays[i].IsNewItem())
            {
                return true;
            }
        }

        return false;
    }

    public void OnSelectedWeb(WebSelection record)
    {
        for (var i = 0; i < webStoreDisplays.Length; i++)
        {
            if (!webStoreDisplays[i].Is(record))
            {
                webStoreDisplays[i].Unselect();
            }
        }
    }

    protected override void Awake()
    {
        GameObject.GetComponentsInChildren(found, includeInactive: true);
        webStoreDisplays = [.. found];
        found.Clear();
    }

    protected override void Start()
    {
        var items = CharacterSelector.GetInstance(World)?.GetWebs();
        // The shorter list decides: 8 displays and 5 webs fill five and leave three without an
        // item; no selector gives 0.
        var n = Math.Min(webStoreDisplays.Length, items?.Count ?? 0);
        onSelected = OnSelectedWeb;
        for (var i = 0; i < n; i++)
        {
            // The item goes in before the callback, so a web already selected is shown pressed
            // without calling OnSelectedWeb.
            webStoreDisplays[i].SetWebItem(items![i]);
            webStoreDisplays[i].SetOnSelectAction(onSelected);
        }

        isSetUp = true;
        onSetupListener?.Invoke();
    }
}
