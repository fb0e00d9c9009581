using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Engine.UI;
using Silkfall.Game.UI;

namespace Silkfall.Game.Fireflies;

/// <summary>
/// Builds the progression's pieces of the interface where the menus leave room for them: the row of
/// ability icons on the HUD, the upgrade flash over the whole screen, and the firefly balance on the
/// player-information panel.
/// </summary>
public static class ProgressionHud
{
    #region Layout

    /// <summary>Canvas units from one icon's centre to the next: a 9-unit icon and a 3-unit gap.</summary>
    public const float ICON_SPACING = 12f;

    /// <summary>Letter heights of the balance: the figure as the HUD's numbers, the pending part smaller.</summary>
    public const int BALANCE_FONT = 12;

    public const int ADDITIONAL_FONT = 8;

    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Left = new(0f, 0.5f);

    /// <summary>The pending part glows in the fireflies' own light.</summary>
    private static readonly Color Additional = FireflyTemplates.NormalColor;

    #endregion

    /// <summary>
    /// The four ability icons in unlock order, left to right, inside <paramref name="row"/> (the HUD's
    /// "AbilityIcons" node). Each starts hidden and lights up when the run reaches it.
    /// </summary>
    public static void BuildAbilityIcons(Transform row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var icons = ProgressionArt.Icons;
        AddIcon<LaserAbilityIcon>(row, icons["LASER"], 0);
        AddIcon<TimerAbilityIcon>(row, icons["TIMER"], 1);
        AddIcon<FireflyCatcherAbilityIcon>(row, icons["CATCHER"], 2);
        AddIcon<SafestopAbilityIcon>(row, icons["SAFESTOP"], 3);
    }

    /// <summary>The upgrade flash: a full-screen veil under <paramref name="canvas"/>, clear until a catch brings an ability.</summary>
    public static UpgradeFlashController BuildFlashOverlay(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var obj = canvas.GameObject.World.CreateObject("UpgradeFlash", canvas);
        obj.AddComponent<UiRect>().Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Center);
        var group = obj.AddComponent<UiGroup>();
        group.Alpha = 0f;

        // A veil the finger goes through: it must never eat a swipe.
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var image = obj.AddComponent<UiImage>();
        image.Color = ProgressionArt.FlashColor;
        image.RaycastTarget = false;
        return obj.AddComponent<UpgradeFlashController>();
    }

    /// <summary>The balance display inside <paramref name="slot"/> (the panel's "Balance" node): a firefly, the figure and the pending "+n".</summary>
    public static CollectedFirefliesManager BuildBalance(Transform slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        var world = slot.GameObject.World;
        var display = slot.GameObject.AddComponent<CollectedFirefliesManager>();

        var firefly = MenuArt.Get("FIREFLY");
        var icon = world.CreateObject("Icon", slot).AddComponent<UiImage>();
        icon.Sprite = firefly;
        icon.RaycastTarget = false;
        icon.Rect.Set(Left, Left, new Vector2(firefly.Width / 2f, 0f), new Vector2(firefly.Width, firefly.Height), Center);

        var value = Text(slot, "Value", BALANCE_FONT, MenuArt.TextWhite, new Vector2(11f, 2f), new Vector2(30f, 14f));
        value.GameObject.AddComponent<CollectedFirefliesValue>().SetValue(CollectedFirefliesManager.GetManagerInstance(world).GetValue());
        var pending = Text(slot, "Additional", ADDITIONAL_FONT, Additional, new Vector2(41f, 2f), new Vector2(22f, 10f));
        pending.GameObject.AddComponent<CollectedFirefliesAdditional>();
        return display;
    }

    private static void AddIcon<T>(Transform row, Sprite sprite, int index) where T : AbsAbilityIcon, new()
    {
        var obj = row.GameObject.World.CreateObject(typeof(T).Name, row);
        var image = obj.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        image.Color = Color.White.WithAlpha(0f);
        image.Rect.Set(Left, Left, new Vector2(sprite.Width / 2f + index * ICON_SPACING, 0f), new Vector2(sprite.Width, sprite.Height), Center);
        obj.AddComponent<T>();
    }

    private static UiText Text(Transform parent, string name, int fontSize, Color color, Vector2 leftOffset, Vector2 size)
    {
        var text = parent.GameObject.World.CreateObject(name, parent).AddComponent<UiText>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = UiTextAlignment.MiddleLeft;
        text.Wrap = false;
        text.Rect.Set(Left, Left, leftOffset + new Vector2(size.X / 2f, 0f), size, Center);
        return text;
    }
}
