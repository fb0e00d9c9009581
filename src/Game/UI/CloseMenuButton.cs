using Silkfall.Engine.Diagnostics;

namespace Silkfall.Game.UI;

/// <summary>Hides the nearest menu above it, through the menu's own (virtual) hide.</summary>
public sealed class CloseMenuButton : OnClickAction
{
    private MenuDisplay? parentMenu;

    public MenuDisplay? ParentMenu => parentMenu;

    public override void OnClick() => parentMenu?.Hide();

    protected override void Awake()
    {
        base.Awake();
        parentMenu = GetComponentInParent<MenuDisplay>();
        if (parentMenu == null)
        {
            Log.Error("Failed to find parent menu");
        }
    }
}
