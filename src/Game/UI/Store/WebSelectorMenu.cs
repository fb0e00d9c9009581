using Silkfall.Game.Data;

namespace Silkfall.Game.UI.Store;

/// <summary>The web store: a screen over the title and game-over menus, closed by its button or the back key.</summary>
public sealed class WebSelectorMenu : MenuDisplay, IStoreScreen
{
    public void OpenStore()
    {
        Display();
        UserDataManager.Find(World)?.hasUnseenUnlockedWeb.Set(false);
    }

    protected override void Awake()
    {
        base.Awake();
        World.Services.Set<IStoreScreen>(this);
        World.Services.Set(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        World.Services.Remove<IStoreScreen>(this);
        World.Services.Remove(this);
    }
}
